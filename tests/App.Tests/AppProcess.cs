using System.Diagnostics;
using Engine;
using TestSupport;

namespace App.Tests;

/// <summary>Runs the built program (App.dll next to the tests) and captures what it prints.</summary>
public static class AppProcess
{
    /// <summary>What a run of the program left: its exit code, its output and error text, how long it took.</summary>
    /// <param name="ExitCode">The program's exit status.</param>
    /// <param name="Output">Everything it wrote to standard output.</param>
    /// <param name="Error">Everything it wrote to standard error.</param>
    /// <param name="Elapsed">Wall time from start to exit.</param>
    /// <param name="PeakMemoryBytes">The most resident memory the process had (Linux; 0 where it cannot be read).</param>
    public sealed record Result(int ExitCode, string Output, string Error, TimeSpan Elapsed, long PeakMemoryBytes = 0);

    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "App.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peak = 0;
        while (!p.WaitForExit(20))
        {
            peak = Math.Max(peak, PeakResident(p.Id));
            if (sw.Elapsed.TotalSeconds < timeoutSeconds) continue;
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"App did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        // The child's error lines count for the test that started it, as its own log lines would.
        foreach (var line in stderr.Result.Split('\n'))
            if (line.StartsWith("error: ", StringComparison.Ordinal)) LogGuard.Observe(LogType.Error, line.TrimEnd('\r'));
        return new Result(p.ExitCode, stdout.Result, stderr.Result, sw.Elapsed, peak);
    }

    /// <summary>The high-water mark of resident memory (VmHWM) of a running process, or 0.</summary>
    private static long PeakResident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kib = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kib, System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }

    /// <summary>A new folder holding a copy of the shipped resources, for a run with HUSHGO_RESOURCE_DIR.</summary>
    public static string CopyOfResources()
    {
        var from = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        var to = TempDir();
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        return to;
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Copies a folder and everything below it.</summary>
    public static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }
}
