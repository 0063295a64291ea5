using Engine;

namespace Bench;

/// <summary>The real game, headless: the lobby over level 1, then the level being played.</summary>
public static class GameBenchmarks
{
    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bench-game-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = folder;
        SettingsStore.Current = SettingsStore.Open(DataFolder.File(SettingsStore.FileName));
        try
        {
            var host = HeadlessHost.Create();
            SceneLoader.Load(App.GameIdentity.MainScene);
            host.Step(120);
            Measure.Report("game_frame_lobby", Measure.MedianNanoseconds(host.Step, 200, 9) / 1000.0, "us");
            Measure.Report("game_frame_lobby_alloc", Measure.AllocatedBytesPerCall(host.Step, 1000), "B/frame");
            HushgoGameMgr.Instance.GoGameByLevel(1, GameState.Gameing, false);
            host.Step(120);
            Measure.Report("game_frame_playing", Measure.MedianNanoseconds(host.Step, 200, 9) / 1000.0, "us");
            Measure.Report("game_frame_playing_alloc", Measure.AllocatedBytesPerCall(host.Step, 1000), "B/frame");
            host.World.Shutdown();
        }
        finally
        {
            SettingsStore.CloseCurrent();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
