/*
 * Runs GameFps on HeadlessHost's simulated clock, so the expected rates follow from the chosen
 * frame length and not from the speed of the machine. Each test advances the host by set amounts
 * and then reads either the Fps value or the GUI commands of the frame. GuiProbe components made
 * before and after the counter show what it does to the shared GUI state.
 */
using Engine;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Utilities;

public sealed class GameFpsTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_steady_rate_shows_after_the_first_half_second(int rate)
    {
        var host = HeadlessHost.Create(1f / rate);
        var fps = new GameObject("Fps").AddComponent<GameFps>();
        // 0.45 s stops short of the half second, so Fps must still be 0; the next 0.1 s carries
        // the time to 0.55 s.
        host.Advance(0.45f);
        Assert.Equal(0, fps.Fps);
        host.Advance(0.1f);
        Assert.InRange(fps.Fps, rate - 2, rate + 2);
        host.Advance(2f);
        Assert.InRange(fps.Fps, rate - 2, rate + 2);
    }

    [Fact]
    public void A_counter_added_late_measures_from_when_it_came_and_recovers_from_a_stall()
    {
        var host = HeadlessHost.Create();
        // A counter that divided by the world's whole age would show about 1 here: some 33 frames
        // over 30.55 s.
        host.Advance(30f);
        var fps = new GameObject("Fps").AddComponent<GameFps>();
        host.Advance(0.55f);
        Assert.InRange(fps.Fps, 58, 62);
        // One frame of 5 s is the stall; the 1.05 s of normal frames after it must be enough to
        // bring the reading back to 60.
        host.World.Tick(5f);
        host.Advance(1.05f);
        Assert.InRange(fps.Fps, 58, 62);
    }

    private sealed class GuiProbe : Component
    {
        public bool Set;
        public (Color color, int size) Seen;

        protected override void OnGUI()
        {
            if (Set)
            {
                GUI.Color = Color.Red;
                GUI.FontSize = 25;
            }
            else Seen = (GUI.Color, GUI.FontSize);
        }
    }

    [Fact]
    public void The_rate_is_drawn_black_at_size_40_near_the_right_edge_and_the_gui_state_is_restored()
    {
        var host = HeadlessHost.Create();
        host.World.ScreenWidth = 800;
        // The three objects draw in the order they are made: the first probe leaves red and 25
        // behind, the counter draws, and the last probe reads what is left.
        new GameObject("Before").AddComponent<GuiProbe>().Set = true;
        new GameObject("Fps").AddComponent<GameFps>();
        var after = new GameObject("After").AddComponent<GuiProbe>();
        host.Advance(0.6f);
        var label = Assert.Single(World.Current.Gui.Commands);
        Assert.Equal((GuiCommandKind.Label, new Rect(740, 0, 200, 200), "60", Color.Black, 40), (label.Kind, label.Rect, label.Text, label.Color, label.FontSize));
        Assert.Equal((Color.Red, 25), after.Seen);
    }
}
