using Engine;

namespace Bench;

/// <summary>The heap after a forced collection before and after 100,000 frames of random play (the soak's player, seed 1).</summary>
public static class SoakBenchmarks
{
    public const int Frames = 100_000;

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "bench-soak-" + Guid.NewGuid().ToString("N"));
        DataFolder.Path = folder;
        SettingsStore.Current = SettingsStore.Open(DataFolder.File(SettingsStore.FileName));
        try
        {
            FlowChecks.Register();
            var host = HeadlessHost.Create();
            SceneLoader.Load("Main");
            host.Step();
            // Only the player and the frames: the heap is reported here, not judged.
            var player = new RandomPlayer(seed: 1);
            var before = HeapWatch.Measure();
            for (var i = 0; i < Frames; i++)
            {
                player.Play(host.World);
                host.Step();
            }
            var after = HeapWatch.Measure();
            Measure.Report("random_play_heap_before", before / 1048576.0, "MB");
            Measure.Report("random_play_heap_after_100k_frames", after / 1048576.0, "MB");
            host.World.Shutdown();
        }
        finally
        {
            SettingsStore.CloseCurrent();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
