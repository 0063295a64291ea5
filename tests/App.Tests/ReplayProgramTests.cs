using App;
using Engine;
using InformationCollection.Clients;
using TestSupport;
using Xunit;

namespace App.Tests;

/// <summary>
/// --replay as a player's bug report would use it: a win of level 1 recorded through input alone,
/// replayed by the program headless and in a window, checked frame by frame; and the replays that
/// cannot work saying why.
/// </summary>
public sealed class ReplayProgramTests
{
    /// <summary>Records, in this process as the program would run it, a scripted win of level 1 and one more second.</summary>
    private static string RecordWin(out int frames)
    {
        var folder = AppProcess.TempDir();
        var file = Path.Combine(AppProcess.TempDir(), "win.hgrec");
        InProcessGame.Prepare(folder);
        var host = HeadlessHost.Create();
        try
        {
            var recorder = InputRecorder.Start(host.World, file, Playback.Header(ProgramOptions.Current, 2024));
            recorder.CheckpointEvery = 1;
            Assert.NotNull(SceneLoader.Load("Main"));
            Assert.True(ScriptedPlay.WinLevel1(host) > 0, "the scripted player did not win level 1");
            host.Advance(1f);
            frames = recorder.Frames;
        }
        finally
        {
            host.World.Shutdown();
            ClientRecorder.CloseAll();
            SettingsStore.CloseCurrent();
            UserData.Forget();
        }
        return file;
    }

    [Fact]
    public void A_recorded_win_replays_frame_by_frame_headless_and_in_the_window_and_a_different_start_is_refused()
    {
        var file = RecordWin(out var frames);
        var matched = $"Replayed {frames} frames; all {frames + 1} checkpoints matched the recording.";

        var headless = AppProcess.Run(["--headless", "--data-dir", AppProcess.TempDir(), "--replay", file], timeoutSeconds: 120);
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}: {headless.Output}{headless.Error}");
        Assert.Contains(matched, headless.Output);

        // Another stored level: the replay stops at the first checkpoint and names both.
        var folder = AppProcess.TempDir();
        using (var store = SettingsStore.Open(Path.Combine(folder, SettingsStore.FileName))) store.SetInt("PlayerData_curLevel", 2);
        using var mismatch = LogGuard.Expect("error: the replay no longer matches the recording");
        var other = AppProcess.Run(["--headless", "--data-dir", folder, "--replay", file], timeoutSeconds: 120);
        Assert.Equal(Playback.ReplayMismatchExit, other.ExitCode);
        Assert.Contains("error: the replay no longer matches the recording: at the start the recording shows \"stored level 1;", other.Error);
        Assert.Contains("this run shows \"stored level 2;", other.Error);

        // A resource folder without level 1: the level is missing where the recording had it.
        var resources = Path.Combine(AppProcess.TempDir(), "Resources");
        CopyFolder(Resources.Root, resources);
        File.Delete(Path.Combine(resources, "Level", "Level_1.prefab.json"));
        using (LogGuard.Expect("No level could be built for level 1"))
        {
            var missing = AppProcess.Run(["--headless", "--data-dir", AppProcess.TempDir(), "--replay", file],
                new Dictionary<string, string> { ["HUSHGO_RESOURCE_DIR"] = resources }, timeoutSeconds: 120);
            Assert.Equal(Playback.ReplayMismatchExit, missing.ExitCode);
            Assert.Contains("the recording shows \"stored level 1; level 1 Hall;", missing.Error);
            Assert.Contains("this run shows \"stored level 1; no level;", missing.Error);
        }

        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var shot = Path.Combine(AppProcess.TempDir(), "replayed-win.png");
        var window = AppProcess.Run(["--data-dir", AppProcess.TempDir(), "--replay", file, "--screenshot", shot], timeoutSeconds: 180);
        Assert.True(window.ExitCode == 0, $"exit {window.ExitCode}: {window.Output}{window.Error}");
        Assert.Contains(matched, window.Output);
        Assert.True(File.Exists(shot), "no screenshot of the replayed win");
    }

    [Fact]
    public void Two_window_runs_with_one_seed_and_a_fixed_frame_time_play_the_same_frames()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        List<Checkpoint> Run()
        {
            var file = Path.Combine(AppProcess.TempDir(), "fixed.hgrec");
            var r = AppProcess.Run(["--data-dir", AppProcess.TempDir(), "--frames", "150", "--frame-time", "0.02", "--seed", "5", "--record", file], timeoutSeconds: 120);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output}{r.Error}");
            using var reader = RecordingReader.Open(file);
            Assert.Equal(0.02f, reader.Header.FrameSeconds);
            var checkpoints = new List<Checkpoint>();
            while (reader.TryNext(out var record))
            {
                if (record == RecordingReader.Record.Frame) Assert.Equal(0.02f, reader.Frame.Seconds);
                if (record == RecordingReader.Record.Checkpoint) checkpoints.Add(reader.Checkpoint);
            }
            return checkpoints;
        }
        var first = Run();
        Assert.Equal(4, first.Count); // before the first frame, after frames 60 and 120, after the last
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_short_clean_soak_reports_its_figures_and_leaves_no_folder_behind()
    {
        var r = AppProcess.Run(["--soak", "30", "--seed", "7", "--frames", "3000"], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Output}{r.Error}");
        Assert.Contains("Soak: 3,000 frames and ", r.Output);
        Assert.Contains("heap after collection ", r.Output);
        Assert.Contains("No invariant broke.", r.Output);
        var folder = r.Output.Split(" in ")[1].Split(", recording to ")[0];
        Assert.False(Directory.Exists(folder), $"the soak left {folder}");
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
    }

    public static TheoryData<string, byte[]?, string> BadRecordings => new()
    {
        { "missing.hgrec", null, "cannot be replayed: Could not find file" },
        { "picture.hgrec", "\u0089PNG\r\n\u001a\n0000"u8.ToArray(), "cannot be replayed: it is not a recording (it does not start with HGRC)" },
        { "future.hgrec", [(byte)'H', (byte)'G', (byte)'R', (byte)'C', 2, 0, 0], "cannot be replayed: it was made in recording format 2" },
    };

    [Theory]
    [MemberData(nameof(BadRecordings))]
    public void A_recording_that_cannot_be_read_is_refused_with_its_reason_and_status_1(string name, byte[]? content, string message)
    {
        var file = Path.Combine(AppProcess.TempDir(), name);
        if (content is not null) File.WriteAllBytes(file, content);
        using var refused = LogGuard.Expect("cannot be replayed");
        var r = AppProcess.Run(["--headless", "--data-dir", AppProcess.TempDir(), "--replay", file]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains(message, r.Error);
    }
}
