using Engine;
using Xunit;

namespace App.Tests;

/// <summary>The real program in a real window (under Xvfb in CI), judged by its screenshot.</summary>
public sealed class WindowTests
{
    /// <summary>Runs a scene for some frames and returns the decoded screenshot.</summary>
    public static (int width, int height, byte[] rgba) Screenshot(string? scene, int frames = 60, string? dataDir = null)
    {
        var file = Path.Combine(AppProcess.TempDir(), "shot.png");
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", file, "--data-dir", dataDir ?? AppProcess.TempDir() };
        if (scene is not null) { args.Add("--scene"); args.Add(scene); }
        var r = AppProcess.Run(args, timeoutSeconds: 90);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output}{r.Error}");
        Assert.True(File.Exists(file), "no screenshot was written: " + r.Output + r.Error);
        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
        return (w, h, rgba);
    }

    public static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4 * 7) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    [Fact]
    public void A_3d_scene_is_drawn_shaded_and_the_main_scene_shows_its_start_screen()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var (w, h, rgba) = Screenshot("Demo/Motion");
        Assert.Equal((1280, 720), (w, h));
        // Lit faces give many tones of each material; a blank or flat-coloured frame has a handful.
        Assert.True(DistinctColours(rgba) > 200, $"only {DistinctColours(rgba)} colours");

        var (_, _, main) = Screenshot(null);
        Assert.True(DistinctColours(main) > 20, $"the main scene shows only {DistinctColours(main)} colours");
    }

    [Fact]
    public void The_frame_cap_flag_sets_the_pace_of_the_window()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        // 40 frames at 20 per second cannot take less than about two seconds, however fast the
        // machine; 0 is the uncapped run the benchmarks use.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var capped = AppProcess.Run(["--frames", "40", "--max-fps", "20", "--data-dir", AppProcess.TempDir()], timeoutSeconds: 90);
        var cappedSeconds = clock.Elapsed.TotalSeconds;
        Assert.True(capped.ExitCode == 0, capped.Error);
        Assert.True(cappedSeconds > 1.9, $"40 frames capped at 20 fps took {cappedSeconds:0.00} s");
        var uncapped = AppProcess.Run(["--frames", "40", "--max-fps", "0", "--data-dir", AppProcess.TempDir()], timeoutSeconds: 90);
        Assert.True(uncapped.ExitCode == 0, uncapped.Error);
    }
}
