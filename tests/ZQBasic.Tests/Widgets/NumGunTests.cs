/*
 * Checks UINumGun, which rolls a shown number from a start to an end value over a time. SetData
 * stores the roll and shows the start, GunDong sets it going, and each host frame then moves the
 * value until open turns false. The tests read the result from a UINumBase on the same object.
 */
using Xunit;
using ZQBasic.UI;

namespace ZQBasic.Tests.Widgets;

public sealed class NumGunTests
{
    private readonly WidgetFixture _f = new();
    private readonly UINumGun _gun;
    private readonly UINumBase _shown;

    public NumGunTests()
    {
        var go = _f.Node("Gun");
        _gun = go.AddComponent<UINumGun>();
        _gun.num = _shown = go.AddComponent<UINumBase>();
    }

    [Fact]
    public void A_roll_shows_the_start_at_once_waits_for_GunDong_then_moves_linearly_and_stops_at_the_end()
    {
        _gun.SetData(0, 100, 2f);
        Assert.Equal(0, _shown.Value);
        _f.Host.Advance(0.5f);
        Assert.Equal(0, _shown.Value);
        Assert.False(_gun.open);

        _gun.GunDong();
        Assert.True(_gun.open);
        _f.Host.Advance(1f);
        // Half of the 2 s gives 50; 49 is let through for rounding in the summed frame times.
        Assert.InRange(_shown.Value, 49, 50);
        _f.Host.Advance(1.5f);
        Assert.Equal(100, _shown.Value);
        Assert.False(_gun.open);
        // A value written by hand must survive the next frame, which shows that a finished roll no
        // longer writes.
        _shown.Value = 7;
        _f.Host.Step();
        Assert.Equal(7, _shown.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_roll_without_a_duration_shows_the_end_value_at_once_and_stops(float time)
    {
        // NaN is false in every ordering comparison, so a plain test for zero or less would let it
        // through.
        _gun.SetData(10, -40, time);
        _gun.GunDong();
        _f.Host.Step();
        Assert.Equal(-40, _shown.Value);
        Assert.False(_gun.open);
    }

    [Fact]
    public void A_duration_of_minus_one_keeps_the_previous_one_and_a_roll_can_go_down()
    {
        _gun.time = 4f;
        _gun.SetData(100, 0, -1f);
        Assert.Equal(4f, _gun.time);
        _gun.GunDong();
        _f.Host.Advance(1f);
        // A quarter of the kept 4 s brings 100 down to 75, with 76 allowed for rounding.
        Assert.InRange(_shown.Value, 75, 76);
    }
}
