using Engine;
using Game.Tests.Flow;

namespace Game.Tests.Replay;

/// <summary>
/// Replays a recording into the real game, headless, from a fresh data folder, with the soak's
/// checks after every frame; and records a scripted run the same way. Destroyed object trees are
/// watched, so a test can ask how many are still held after a collection.
/// </summary>
public static class ReplayRun
{
    public static string RecordingPath(string name) => Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings", name);

    public sealed record Outcome(InputReplayer Replayer, List<string> Errors, int DestroyedTreesStillHeld);

    /// <summary>Plays every frame of the recording; <paramref name="compare"/> off replays the input into a game that has changed since.</summary>
    public static Outcome Play(string file, bool compare, Action<HeadlessHost>? afterEachFrame = null, int? storedLevel = null)
    {
        FlowChecks.Register();
        InputReplayer? replayer = null;
        var destroyed = new List<WeakReference<Transform>>();
        void Watch(GameObject root) => destroyed.Add(new WeakReference<Transform>(root.Transform));
        using var run = new GameRun(storedLevel: storedLevel, beforeScene: world =>
        {
            replayer = InputReplayer.Start(world, RecordingReader.Open(file), SoakChecks.Create(), compare);
            world.ObjectDestroyed += Watch;
        });
        using (replayer)
        {
            // The game run stepped one frame already; the replayer asks to stop after its last one.
            afterEachFrame?.Invoke(run.Host);
            while (!run.Host.World.QuitRequested)
            {
                run.Host.Step();
                afterEachFrame?.Invoke(run.Host);
            }
            run.Host.World.ObjectDestroyed -= Watch;
            var held = StillHeld(destroyed);
            return new Outcome(replayer!, run.Errors, held);
        }
    }

    /// <summary>Records <paramref name="play"/> (driven through input) into <paramref name="file"/>, with a checkpoint every <paramref name="checkpointEvery"/> frames.</summary>
    public static T Record<T>(string file, Func<HeadlessHost, T> play, int seed = 12345, int checkpointEvery = InputRecorder.CheckpointInterval, int? storedLevel = null)
    {
        FlowChecks.Register();
        using var run = new GameRun(storedLevel: storedLevel, beforeScene: world =>
            InputRecorder.Start(world, file, new RecordingHeader { Seed = seed, Created = "test" }).CheckpointEvery = checkpointEvery);
        var result = play(run.Host);
        run.End();
        return result;
    }

    private static int StillHeld(List<WeakReference<Transform>> trees)
    {
        for (var i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return trees.Count(w => w.TryGetTarget(out _));
    }
}
