using System.Diagnostics;
using System.Globalization;
using App;
using Engine;
using Engine.Desktop;

namespace Bench;

/// <summary>
/// Frame rate of the real game in a window, each level being played with the HUD, against an
/// empty window through the same host. Every configuration runs in a process of its own (a
/// fresh window and GL context), the configurations interleaved over a few rounds so that each
/// round's ratios share the machine's load of the moment. Needs a display; without one the
/// group runs itself again under xvfb-run.
/// </summary>
public static class WindowBenchmarks
{
    public const string ChildFlag = "--window-run";

    private sealed record Config(string Name, int Level, int? Enemies, int Cap);

    private sealed record Sample(double Fps, double P50, double P99, double DrawCalls, double Cpu, double Alloc);

    private const int Rounds = 3;

    public static void Run()
    {
        if (!Display.Ensure("window")) return;
        Measure.Report("window_load_average", Display.LoadAverage(), "");
        var uncapped = new List<Config> { new("empty", 0, null, 0) };
        foreach (var level in PlayScenario.ShippedLevels) uncapped.Add(new($"level{level}", level, null, 0));
        uncapped.Add(new("level2_20_enemies", 2, 20, 0));

        var samples = uncapped.ToDictionary(c => c, _ => new List<Sample>());
        var ratios = uncapped.ToDictionary(c => c, _ => new List<double>());
        var cpuRatios = uncapped.ToDictionary(c => c, _ => new List<double>());
        for (var round = 0; round < Rounds; round++)
        {
            var results = new Dictionary<Config, Sample>();
            foreach (var c in uncapped)
            {
                var s = RunChild(c);
                if (s is null) return;
                results[c] = s;
                samples[c].Add(s);
            }
            var floor = 1000.0 / results[uncapped[0]].Fps;
            foreach (var c in uncapped) ratios[c].Add(1000.0 / results[c].Fps / floor);
            foreach (var c in uncapped) cpuRatios[c].Add(results[c].Cpu / results[uncapped[0]].Cpu);
        }
        var floorMs = 1000.0 / Median(samples[uncapped[0]].Select(s => s.Fps));
        foreach (var c in uncapped)
        {
            var fps = Median(samples[c].Select(s => s.Fps));
            Measure.Report($"window_fps_{c.Name}", fps, "fps");
            Measure.Report($"window_cpu_{c.Name}", Median(samples[c].Select(s => s.Cpu)), "ms/frame");
            if (c.Level == 0) continue;
            Measure.Report($"window_cpu_{c.Name}_vs_empty", Median(cpuRatios[c]), "x");
            Measure.Report($"window_frame_{c.Name}_vs_empty", Median(ratios[c]), "x");
            Measure.Report($"window_cost_{c.Name}_over_empty", 1000.0 / fps - floorMs, "ms");
            Measure.Report($"window_draw_calls_{c.Name}", Median(samples[c].Select(s => s.DrawCalls)), "calls");
            Measure.Report($"window_alloc_{c.Name}", samples[c].Max(s => s.Alloc), "B/frame");
        }
        foreach (var level in PlayScenario.ShippedLevels)
        {
            var s = RunChild(new($"level{level}_capped", level, null, 100));
            if (s is null) return;
            Measure.Report($"window_capped100_p99_level{level}", s.P99, "ms");
            Measure.Report($"window_capped100_fps_level{level}", s.Fps, "fps");
        }
        Measure.Report("window_load_average_after", Display.LoadAverage(), "");
    }

    private static double Median(IEnumerable<double> values)
    {
        var a = values.Order().ToArray();
        return a.Length == 0 ? double.NaN : a[a.Length / 2];
    }

    private static Sample? RunChild(Config c)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(WindowBenchmarks).Assembly.Location, ChildFlag, Num(c.Level), Num(c.Enemies ?? -1), Num(c.Cap) }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var values = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) values[parts[0]] = v;
        }
        if (p.ExitCode != 0 || !values.TryGetValue("fps", out _))
        {
            Console.Error.WriteLine($"window: the {c.Name} run failed (exit {p.ExitCode}): {output}{error.Result}");
            return null;
        }
        return new Sample(values["fps"], values["p50"], values["p99"], values["draws"], values["cpu"], values["alloc"]);
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Frames a screenshot run plays (at a fixed 1/60 s each) before its picture is taken.</summary>
    private const int ScreenshotFrames = 120;

    /// <summary>
    /// One configuration in this process: <c>--window-run LEVEL ENEMIES CAP</c> (level 0 is the
    /// empty window, enemies -1 keeps the level's own, cap 0 is uncapped), printing "key value"
    /// lines. Followed by a PNG file, it measures nothing: it plays <see cref="ScreenshotFrames"/>
    /// frames of fixed length and saves the last, the same picture on every run of one build.
    /// </summary>
    public static int Child(string[] args)
    {
        var level = int.Parse(args[1], CultureInfo.InvariantCulture);
        var enemies = int.Parse(args[2], CultureInfo.InvariantCulture);
        var cap = int.Parse(args[3], CultureInfo.InvariantCulture);
        Startup.RegisterGameTypes();
        using var scenario = new PlayScenario();
        using var desktop = new DesktopHost(scenario.World, GameIdentity.WindowTitle) { FrameRateCap = cap };
        Startup.AttachDesktop(desktop);
        if (level > 0) scenario.Enter(level, enemies >= 0 ? enemies : null, warmupFrames: 60);
        if (args.Length > 4)
        {
            // A picture to compare with another build's: the same frames at the same game time.
            scenario.World.FixedFrameSeconds = 1f / 60f;
            desktop.Run(ScreenshotFrames, args[4]);
            return desktop.Renderer.LastScreenshot is null ? 1 : 0;
        }
        var recorder = new GameObject("Frame recorder").AddComponent<FrameRecorder>();
        recorder.DrawCalls = () => desktop.Renderer.DrawCalls;
        desktop.Run(null, null);
        var frames = recorder.FrameMilliseconds.Order().ToArray();
        if (frames.Length == 0) return 1;
        var total = frames.Sum();
        Print("frames", frames.Length);
        Print("fps", frames.Length * 1000.0 / total);
        Print("p50", frames[frames.Length / 2]);
        Print("p99", frames[Math.Min(frames.Length - 1, (int)(frames.Length * 0.99))]);
        Print("draws", recorder.DrawCallsAverage);
        Print("cpu", recorder.CpuMillisecondsPerFrame);
        Print("alloc", recorder.AllocatedBytesPerFrame);
        return 0;
    }

    private static void Print(string key, double value) => Console.WriteLine(FormattableString.Invariant($"{key} {value:0.###}"));
}
