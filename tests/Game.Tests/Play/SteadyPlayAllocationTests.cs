using Bench;
using Xunit;

namespace Game.Tests.Play;

/// <summary>
/// Steady play allocates nothing: every shipped level being played with the HUD, and level 2
/// crowded with 20 enemies, through the benchmarks' own scenario. A frame that allocates makes
/// the collector run during play sooner or later, which players see as a stutter.
/// </summary>
public sealed class SteadyPlayAllocationTests
{
    public static TheoryData<int, int> Cases()
    {
        var cases = new TheoryData<int, int>();
        foreach (var level in PlayScenario.ShippedLevels) cases.Add(level, -1);
        cases.Add(2, 20);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_warm_frame_of_play_allocates_no_bytes(int level, int enemies)
    {
        using var play = new PlayScenario().Enter(level, enemies >= 0 ? enemies : null);
        Assert.Equal(enemies >= 0 ? enemies : play.EnemyCount, play.EnemyCount);
        Assert.Equal(0.0, play.AllocatedBytesPerFrame(300));
    }
}
