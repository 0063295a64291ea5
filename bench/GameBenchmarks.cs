using Engine;

namespace Bench;

/// <summary>The real game, headless: the lobby, each shipped level being played, and the cost of its enemies.</summary>
public static class GameBenchmarks
{
    public static void Run()
    {
        using (var lobby = new PlayScenario())
        {
            SettingsStore.Current!.SetInt("PlayerData_curLevel", 1);
            SceneLoader.Load(App.GameIdentity.MainScene);
            var host = lobby.Host;
            host.Step(120);
            Measure.Report("game_frame_lobby", Measure.MedianNanoseconds(host.Step, 200, 9, warmupSeconds: 1.5) / 1000.0, "us");
            Measure.Report("game_frame_lobby_alloc", Measure.AllocatedBytesPerCall(host.Step, 1000), "B/frame");
        }
        foreach (var level in PlayScenario.ShippedLevels)
        {
            using var play = new PlayScenario().Enter(level);
            var host = play.Host;
            Measure.Report($"game_frame_level{level}", Measure.MedianNanoseconds(host.Step, 200, 9) / 1000.0, "us");
            Measure.Report($"game_frame_level{level}_alloc", play.AllocatedBytesPerFrame(1000), "B/frame");
        }
    }

    /// <summary>
    /// Level 2 with its enemies removed, then with 2, 20 and 50: what one enemy adds to a frame
    /// (its route, animation, cone rays and search), and the allocation with 20.
    /// </summary>
    public static void Enemies()
    {
        double Frame(int enemies, out double alloc)
        {
            using var play = new PlayScenario().Enter(2, enemies);
            var us = Measure.MedianNanoseconds(play.Host.Step, 200, 21, warmupSeconds: 1) / 1000.0;
            alloc = play.AllocatedBytesPerFrame(600);
            return us;
        }
        // A first run compiles the enemies' code at its final tier, so no figure below pays for it.
        Frame(20, out _);
        var none = Frame(0, out _);
        Measure.Report("enemies_level2_frame_0", none, "us");
        foreach (var n in new[] { 2, 20, 50 })
        {
            var us = Frame(n, out var alloc);
            Measure.Report($"enemies_level2_frame_{n}", us, "us");
            Measure.Report($"enemies_per_enemy_{n}", (us - none) / n, "us");
            Measure.Report($"enemies_level2_alloc_{n}", alloc, "B/frame");
        }
    }
}
