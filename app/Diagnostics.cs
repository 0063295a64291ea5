using Engine;
using ZQBasic.Common;

namespace App;

/// <summary>
/// The diagnostics switches: which of the framework's tagged lines print (<c>--log-tags</c>, else
/// the environment variable), and whether a collector copies every log line to a file of its own
/// (<c>--collect-log</c>). Both are off by default.
/// </summary>
internal static class Diagnostics
{
    /// <summary>Sets the tagged log's mask; called once the log file is open, before any scene loads.</summary>
    public static void SetMask(ProgramOptions options)
    {
        var text = options.LogTags ?? Environment.GetEnvironmentVariable(LogTags.EnvironmentVariable);
        var mask = LogTags.Parse(text, out var unknown);
        // A flag was checked before the run; a stray environment setting only costs its bad names.
        if (unknown.Count > 0) Log.Warning($"{LogTags.EnvironmentVariable}: {Describe(unknown)}; the other names are used.");
        LogHelper.Init(mask);
        if (mask == LogHelper.NOLOG) return;
        var used = text!.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Except(unknown);
        Log.Info($"Tagged diagnostics on: {string.Join(",", used)}");
    }

    /// <summary>Starts the collector when asked for; called once the data folder is this program's.</summary>
    public static void OpenCollector(ProgramOptions options)
    {
        if (!options.CollectLog || XDebug.WriteOut is not null) return;
        var collector = LogHelper.OpenWriteOut();
        Log.Info($"Collecting the log in {collector.FilePath}");
    }

    /// <summary>Releases the collector (the game's own shutdown may have done so already).</summary>
    public static void Stop() => LogHelper.OnGameOver();

    internal static string Describe(IReadOnlyList<string> unknown)
    {
        // Shown back to the user, so kept short whatever was typed.
        var shown = unknown.Take(5).Select(n => "'" + (n.Length > 32 ? n[..32] + "..." : n) + "'");
        var more = unknown.Count > 5 ? $" and {unknown.Count - 5} more" : "";
        return $"unknown tag{(unknown.Count > 1 ? "s" : "")} {string.Join(", ", shown)}{more} (tags: {LogTags.Known})";
    }
}
