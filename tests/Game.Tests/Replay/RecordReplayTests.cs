/*
 * Tests that a recording of input alone is enough to repeat a run frame by frame. One test records
 * a scripted win and replays it with checkpoints compared, one plays two soaks from one seed and
 * compares their files, and one lets a soak break an invariant and looks for the same break in the
 * replay. Recorder and replayer are attached in beforeScene, so that they cover the game from its
 * first frame. Recordings go to the temp folder under a fresh GUID and are deleted at the end of a
 * test that passes.
 */
using Engine;
using TestSupport;
using Xunit;

namespace Game.Tests.Replay;

/// <summary>A run recorded through its input alone comes out the same when replayed; one that cannot, says where.</summary>
public sealed class RecordReplayTests
{
    /// <summary>
    /// Gives the current frame number while a settlement window shows its win image, and null with
    /// no window or after a loss. It stays non-null on later frames, so the caller has to keep the
    /// first value.
    /// </summary>
    private static int? WonOn(HeadlessHost host) =>
        GameObject.FindObjectOfType<UISettlement>() is { iswinImg.ActiveSelf: true } ? host.World.Clock.FrameCount : null;

    [Fact]
    public void A_win_of_level_1_driven_through_input_replays_headless_to_the_same_win_on_the_same_frame()
    {
        var file = Path.Combine(Path.GetTempPath(), "win-" + Guid.NewGuid().ToString("N") + ".hgrec");
        // A checkpoint on each frame makes a replay that drifts fail where the drift begins, not
        // some frames later.
        var wonOn = ReplayRun.Record(file, ScriptedPlay.WinLevel1, checkpointEvery: 1);
        Assert.True(wonOn > 0, "the scripted player did not win level 1");

        int? replayWonOn = null;
        // The ??= keeps the first frame on which the win shows and ignores the later ones.
        var outcome = ReplayRun.Play(file, compare: true, afterEachFrame: host => replayWonOn ??= WonOn(host));
        Assert.Null(outcome.Replayer.Failure);
        Assert.Equal(wonOn, replayWonOn);
        // The script returns on the winning frame, so that frame is also the last one recorded.
        Assert.Equal(wonOn, outcome.Replayer.FramesPlayed);
        // A checkpoint after every frame and one before the first, each one the same.
        Assert.Equal(outcome.Replayer.FrameCount + 1, outcome.Replayer.CheckpointsMatched);
        Assert.Empty(outcome.Errors);

        // From a data folder whose stored level differs, the replay says so at once.
        var elsewhere = ReplayRun.Play(file, compare: true, storedLevel: 2);
        Assert.NotNull(elsewhere.Replayer.Failure);
        Assert.StartsWith("at the start the recording shows \"stored level 1; ", elsewhere.Replayer.Failure);
        Assert.Contains("this run shows \"stored level 2; ", elsewhere.Replayer.Failure);
        // The mismatch is found at the start, but the game run steps one frame before the replay
        // loop first looks at the request to quit.
        Assert.True(elsewhere.Replayer.FramesPlayed <= 1);
        File.Delete(file);
    }

    [Fact]
    public void Two_soaks_with_one_seed_play_the_same_frames_and_the_heap_stays_flat_while_they_play()
    {
        FlowChecks.Register();
        SoakRun.Result Soak(string file)
        {
            SoakRun? soak = null;
            using var run = new Flow.GameRun(beforeScene: world =>
            {
                InputRecorder.Start(world, file, new RecordingHeader { Seed = 99 });
                // The soak takes the same seed as the recording header. The heap watch warms up
                // for 4,000 frames, which leaves 8,000 of the 12,000 to be watched.
                soak = new SoakRun(world, 99) { Heap = new HeapWatch { Interval = 2_000, WarmUpFrames = 4_000 } };
            });
            var result = soak!.Run(seconds: 120, maxFrames: 12_000);
            run.End();
            return result;
        }
        var a = Path.Combine(Path.GetTempPath(), "soak-a-" + Guid.NewGuid().ToString("N") + ".hgrec");
        var b = Path.Combine(Path.GetTempPath(), "soak-b-" + Guid.NewGuid().ToString("N") + ".hgrec");
        var first = Soak(a);
        var second = Soak(b);
        Assert.Null(first.Violation);
        // The frame limit has to be what ended the soak; stopped by the seconds, two runs could
        // differ in length and so in their files.
        Assert.Equal(12_000, first.Frames);
        Assert.True(first.Inputs > 300, $"only {first.Inputs} inputs");
        Assert.Equal(first.Inputs, second.Inputs);
        // Same seed, same input, same checkpoints: the two files are byte for byte the same.
        string First(string f) { using var r = RecordingReader.Open(f); r.TryNext(out _); return r.Checkpoint.ToString(); }
        // On failure the message shows the first checkpoint of both files, which tells whether the
        // runs differed from the start or drifted apart later.
        Assert.True(File.ReadAllBytes(a).SequenceEqual(File.ReadAllBytes(b)), First(a) + " / " + First(b));
        File.Delete(a);
        File.Delete(b);
    }

    /// <summary>An invariant random play soon breaks: it clicks the start screen's play button.</summary>
    private sealed class StartScreenStays : SoakCheck
    {
        public override string Name => "the start screen stays";

        /// <summary>
        /// Null means that the invariant holds; a text is joined to the name, giving "the start
        /// screen stays: it closed".
        /// </summary>
        public override string? Check(World world) => GameObject.FindObjectOfType<UIStartWindow>() is null ? "it closed" : null;
    }

    [Fact]
    public void A_soak_that_breaks_an_invariant_leaves_a_recording_whose_replay_breaks_it_on_the_same_frame()
    {
        var file = Path.Combine(Path.GetTempPath(), "soak-broken-" + Guid.NewGuid().ToString("N") + ".hgrec");
        SoakRun.Result result;
        using (var run = new Flow.GameRun(beforeScene: world => InputRecorder.Start(world, file, new RecordingHeader { Seed = 3 })))
        {
            result = new SoakRun(run.Host.World, 3) { Checks = [new StartScreenStays()] }.Run(seconds: 60, maxFrames: 20_000);
            run.End();
        }
        Assert.Equal("the start screen stays: it closed", result.Violation);

        using var run2 = new Flow.GameRun(beforeScene: world => InputReplayer.Start(world, RecordingReader.Open(file), [new StartScreenStays()]));
        var replayer = (InputReplayer)run2.Host.World.FrameFeed!;
        while (!run2.Host.World.QuitRequested) run2.Host.Step();
        // Failure and Violation are separate results: the replay must match its recording and
        // still break the invariant.
        Assert.Null(replayer.Failure);
        // The game run stepped one frame before the soak began; the recording holds it too.
        Assert.Equal($"after frame {result.ViolationFrame + 1}: the start screen stays: it closed", replayer.Violation);
        run2.End();
        // The replayer was given the open reader, so it is disposed before the file is deleted.
        replayer.Dispose();
        File.Delete(file);
    }
}
