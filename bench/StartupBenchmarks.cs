using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>Time from starting the program to its first frame in the window (needs a display, e.g. xvfb-run).</summary>
public static partial class StartupBenchmarks
{
    [GeneratedRegex(@"First frame shown (\d+) ms")]
    private static partial Regex FirstFrame();

    public static void FirstFrameShown()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: skipped, no display (run under xvfb-run)");
            return;
        }
        var app = Path.Combine(AppContext.BaseDirectory, "App.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"startup: skipped, {app} is missing (the bench project references the program)");
            return;
        }
        var samples = new List<double>();
        for (var i = 0; i < 7; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "bench-start-" + Guid.NewGuid().ToString("N"));
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { app, "--frames", "1", "--data-dir", data }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var m = FirstFrame().Match(output);
            if (m.Success) samples.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        }
        if (samples.Count == 0) { Console.Error.WriteLine("startup: the program printed no first-frame line"); return; }
        samples.Sort();
        Measure.Report("startup_first_frame_median", samples[samples.Count / 2], "ms");
        Measure.Report("startup_first_frame_max", samples[^1], "ms");
    }
}
