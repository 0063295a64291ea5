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
[Collection(InProcessCollection.Name)]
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
        AppProcess.CopyFolder(Resources.Root, resources);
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
}
