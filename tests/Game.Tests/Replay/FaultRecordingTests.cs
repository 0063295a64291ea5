using Engine;
using Xunit;

namespace Game.Tests.Replay;

/// <summary>
/// Recordings that reproduced a fault before it was mended (each row names the stored level it
/// starts from and what it broke, and where), replayed into today's game with the soak's checks:
/// every one now plays through.
/// </summary>
public sealed class FaultRecordingTests
{
    public static TheoryData<string, int, string> Recordings => new()
    {
        // Soak, seed 1: two restarts overlapped; the second replaced the level built by the first
        // while that level's cones still waited in the same pass of step routines, so they waited
        // (and searched) for ever and held the whole destroyed level: the growing heap.
        { "soak-seed1-cone-routines-outlive-their-level.hgrec", 1, "after frame 4570: nothing destroyed is still stepped: a step routine of FieldOfView on 'Level_1/FatherUnit/Father'" },
        // The child walks into the father's cone just after the HUD's restart: the catch ended the
        // level under the curtain, and its settlement window stayed over the level built behind it.
        { "level1-caught-under-the-restart-curtain.hgrec", 1, "after frame 1094: the settlement window shows only over an ended level: it is open over level 1 in state Gameing" },
    };

    [Theory]
    [MemberData(nameof(Recordings))]
    public void A_recording_that_found_a_fault_now_plays_through_every_invariant_holding(string file, int storedLevel, string foundBeforeTheMend)
    {
        var outcome = ReplayRun.Play(ReplayRun.RecordingPath(file), compare: false, storedLevel: storedLevel);
        Assert.True(outcome.Replayer.Violation is null, $"{outcome.Replayer.Violation} (before the mend: {foundBeforeTheMend})");
        Assert.Equal(outcome.Replayer.FrameCount, outcome.Replayer.FramesPlayed);
        Assert.Empty(outcome.Errors);
        // The HUD may still point at the child of the level it last saw; nothing older is held.
        Assert.InRange(outcome.DestroyedTreesStillHeld, 0, 2);
    }

    /// <summary>
    /// A build that copies the resources next to the program while it runs (a rebuild after a
    /// merge) deletes each changed file and writes it again, a few milliseconds apart. The HUD's
    /// restart lands in that gap here: the level file is away while the curtain is opaque, which is
    /// when the level is rebuilt. The game used to ask the disk whether level 1 existed and, finding
    /// no file, built nothing: the level was gone, the HUD stayed, and its restart had no level to restart.
    /// </summary>
    [Fact]
    public void A_restart_while_a_build_rewrites_the_level_file_builds_the_level_loaded_before()
    {
        using var resources = new Flow.ResourceCopy();
        var level = resources.FileOf("Level/Level_1", ".prefab.json");
        var away = level + ".copying";
        var framesAway = 0;
        var outcome = ReplayRun.Play(ReplayRun.RecordingPath("level1-restart-while-its-file-is-copied.hgrec"), compare: false, afterEachFrame: _ =>
        {
            var curtain = GameObject.FindObjectOfType<UICutTo>()?.curtain;
            var opaque = curtain is not null && curtain.Color.A >= 1f;
            if (opaque && File.Exists(level)) File.Move(level, away);
            else if (!opaque && File.Exists(away)) File.Move(away, level);
            if (File.Exists(away)) framesAway++;
        });
        Assert.True(framesAway > 0, "the curtain never came down over the restart");
        Assert.True(File.Exists(level), "the level file was never put back: the curtain never went up");
        Assert.True(outcome.Replayer.Violation is null, $"{outcome.Replayer.Violation} (before the mend: after frame 162: a level is loaded or a transition is running: no level is loaded and no transition window is open)");
        Assert.Equal(outcome.Replayer.FrameCount, outcome.Replayer.FramesPlayed);
        Assert.Empty(outcome.Errors);
    }

    [Fact]
    public void A_restart_takes_the_level_out_of_play_so_nothing_catches_the_child_under_the_curtain()
    {
        using var run = new Flow.GameRun();
        var settlementUnderCurtain = FaultScripts.CaughtUnderTheRestartCurtain(run.Host, restartAt: 7f);
        Assert.False(settlementUnderCurtain, "the level ended with a loss while the restart's curtain came down");
        Assert.Null(run.Window<UISettlement>());
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);
        Assert.Equal(0, run.CallsNamed("Level_Failed"));
        Assert.Empty(run.Errors);
    }
}
