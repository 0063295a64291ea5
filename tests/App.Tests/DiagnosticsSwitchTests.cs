using Xunit;

namespace App.Tests;

/// <summary>The diagnostics switches of the real program: the tagged log's mask and the collector.</summary>
public sealed class DiagnosticsSwitchTests
{
    // The message channel's line when no statistics server is configured; every start writes it under "net".
    private const string NetLine = "[net]No statistics server address";

    private static (string gameLog, string? collected) Run(string[] flags, string? environment)
    {
        var data = AppProcess.TempDir();
        var env = new Dictionary<string, string> { ["HUSHGO_LOG_TAGS"] = environment ?? "", ["HUSHGO_SERVER_BASE"] = "" };
        var r = AppProcess.Run(["--headless", "--frames", "20", "--data-dir", data, .. flags], env);
        Assert.True(r.ExitCode == 0, r.Error);
        var collected = Path.Combine(data, "logs", "collected.log");
        return (File.ReadAllText(Path.Combine(data, "logs", "game.log")), File.Exists(collected) ? File.ReadAllText(collected) : null);
    }

    public static TheoryData<string[], string?, bool> Switches => new()
    {
        { [], null, false },                        // off by default
        { ["--log-tags", "net,sys"], null, true },
        { [], "net", true },                        // the environment, when no flag is given
        { ["--log-tags", "sys"], "net", false },    // the flag wins over the environment
        { ["--log-tags", "none"], "all", false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_tag_flag_or_the_environment_switches_the_frameworks_diagnostics_on(string[] flags, string? environment, bool shown)
    {
        var (log, collected) = Run(flags, environment);
        Assert.Equal(shown, log.Contains(NetLine, StringComparison.Ordinal));
        Assert.Null(collected);
    }

    [Fact]
    public void The_collector_copies_the_run_into_the_data_folder_and_a_bad_environment_name_is_reported()
    {
        var (log, collected) = Run(["--collect-log"], "all,bogus");
        Assert.Contains("HUSHGO_LOG_TAGS: unknown tag 'bogus'", log);
        Assert.Contains(NetLine, log);
        Assert.NotNull(collected);
        // The collector's own line format: local time, severity, message.
        Assert.Matches(@"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Log\] \[net\]No statistics server address", collected);
    }
}
