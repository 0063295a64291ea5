using System.Diagnostics;
using Engine;
using TestSupport;

namespace App.Tests;

/// <summary>Runs the built program (App.dll next to the tests) and captures what it prints.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error, TimeSpan Elapsed);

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
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"App did not finish within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        // The child's error lines count for the test that started it, as its own log lines would.
        foreach (var line in stderr.Result.Split('\n'))
            if (line.StartsWith("error: ", StringComparison.Ordinal)) LogGuard.Observe(LogType.Error, line.TrimEnd('\r'));
        return new Result(p.ExitCode, stdout.Result, stderr.Result, sw.Elapsed);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "app-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
