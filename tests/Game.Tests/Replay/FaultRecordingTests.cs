using Xunit;

namespace Game.Tests.Replay;

/// <summary>
/// Recordings that reproduced a fault before it was mended (each one names the invariant it broke
/// and where), replayed into today's game with the soak's checks: every one now plays through.
/// </summary>
public sealed class FaultRecordingTests
{
    public static TheoryData<string, string> Recordings => new()
    {
        // Soak, seed 1: two restarts overlapped; the second replaced the level built by the first
        // while that level's cones still waited in the same pass of step routines, so they waited
        // (and searched) for ever and held the whole destroyed level: the growing heap.
        { "soak-seed1-cone-routines-outlive-their-level.hgrec", "after frame 4570: nothing destroyed is still stepped: a step routine of FieldOfView on 'Level_1/FatherUnit/Father'" },
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recording_that_found_a_fault_now_plays_through_every_invariant_holding(string file, string foundBeforeTheMend)
    {
        var outcome = ReplayRun.Play(ReplayRun.RecordingPath(file), compare: false);
        Assert.True(outcome.Replayer.Violation is null, $"{outcome.Replayer.Violation} (before the mend: {foundBeforeTheMend})");
        Assert.Equal(outcome.Replayer.FrameCount, outcome.Replayer.FramesPlayed);
        Assert.Empty(outcome.Errors);
        // The HUD may still point at the child of the level it last saw; nothing older is held.
        Assert.InRange(outcome.DestroyedTreesStillHeld, 0, 2);
    }
}
