/*
 * Drives a JoysticksPanel with simulated pointer, gamepad and keyboard input and checks the
 * directions, angle and knob position it yields. Make builds a canvas and a stick in fixed or
 * floating mode and hooks the stick's callbacks to lists in a Rig, so a test can assert the order
 * of events as well as their values. Gamepad and keyboard changes need a host step before they are
 * asserted, whereas pointer calls are mostly checked straight after.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The on-screen joystick driven through the event system, and the keyboard feeding the same callbacks.</summary>
public sealed class JoystickTests
{
    /// <summary>
    /// Anchored position shared by base, knob and marker; since the panel sits at the canvas origin
    /// at one unit per pixel, it also serves as a screen point for pointer events.
    /// </summary>
    private static readonly Vector2 Rest = new(200, 190);

    private sealed class Rig
    {
        public required HeadlessHost Host;
        public required JoysticksPanel Stick;
        public required RectTransform Panel;
        public readonly List<Vector2> Dirs = [];
        /// <summary>
        /// True is logged when steering begins and false when it ends, so a held direction must add
        /// no further entry.
        /// </summary>
        public readonly List<bool> Inputs = [];
        /// <summary>
        /// Axis callbacks as text, H or V plus the value, which keeps the order between the two
        /// axes visible.
        /// </summary>
        public readonly List<string> Axes = [];
    }

    /// <summary>A canvas at one unit per pixel with a lower-left panel holding the base (radius 100), the knob and the marker.</summary>
    private static Rig Make(bool floating)
    {
        var host = HeadlessHost.Create();
        host.World.ScreenWidth = 1280;
        host.World.ScreenHeight = 720;
        var canvasGo = GameObject.CreateUI("Canvas", null);
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        var panel = GameObject.CreateUI("Panel", canvasGo.Transform);
        var pr = (RectTransform)panel.Transform;
        pr.AnchorMin = pr.AnchorMax = pr.Pivot = Vector2.Zero;
        pr.SizeDelta = new Vector2(520, 440);
        pr.AnchoredPosition = Vector2.Zero;
        panel.AddComponent<RaycastGraphic>();
        RectTransform Node(string name, float size, bool hit)
        {
            var go = GameObject.CreateUI(name, panel.Transform);
            var rt = (RectTransform)go.Transform;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f);
            rt.SizeDelta = new Vector2(size);
            rt.AnchoredPosition = Rest;
            if (hit) go.AddComponent<RaycastGraphic>();
            return rt;
        }
        // In floating mode the panel is the only raycast target, so a press at (400, 300), far
        // from the base, can start a drag; a fixed stick is pressed on its base.
        var bas = Node("Base", 200, !floating);
        var knob = Node("Knob", 80, false);
        var marker = Node("Marker", 8, false);
        // Built inactive so the mode is known when it first chains its handlers.
        bas.GameObject.SetActive(false);
        var stick = bas.GameObject.AddComponent<JoysticksPanel>();
        stick.isMove = floating;
        stick.rectTransform = bas;
        stick.barRect = knob;
        stick.handlerbarRect = marker;
        bas.GameObject.SetActive(true);
        var rig = new Rig { Host = host, Stick = stick, Panel = pr };
        stick.UpdateDir = rig.Dirs.Add;
        stick.BeginJoysticks = rig.Inputs.Add;
        stick.UpdateHorizontal = h => rig.Axes.Add("H" + h.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        stick.UpdateVertical = v => rig.Axes.Add("V" + v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        host.Step();
        Canvas.ForceUpdateCanvases();
        return rig;
    }

    /// <summary>
    /// Angles run clockwise from up, and straight up is expected as 360, not 0. An offset of (300,
    /// 0) points right, giving 90 with Horizontal 1 and Vertical 0.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Directions => new()
    {
        // pointer offset (x, y) → angle, Horizontal, Vertical
        { 300, 0, 90, 1, 0 },
        { -300, 0, 270, -1, 0 },
        { 0, 300, 360, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_drag_turns_the_knob_clockwise_from_up_and_caps_it_at_the_radius(float dx, float dy, float angle, float h, float v)
    {
        var rig = Make(floating: false);
        var stick = rig.Stick;
        Assert.Equal(100, stick.radius);
        rig.Host.PointerDown(Rest);
        // The marker starts where the drag began, so the first drag already points the way the pointer went.
        rig.Host.PointerMove(Rest + Vector2.Normalize(new Vector2(dx, dy)) * 20);
        // Twenty units is well inside the radius of 100, so this first move tests direction
        // without reaching the cap; for (300, 0) the pointer went from (200, 190) to (220, 190).
        Assert.Equal([true], rig.Inputs);
        Assert.Equal(h, rig.Dirs[0].X, 3);
        Assert.Equal(v, rig.Dirs[0].Y, 3);
        Assert.Equal(angle, stick.Angle, 3);
        Assert.False(float.IsNaN(stick.barRect!.AnchoredPosition.X));
        // Three radii away: the direction is the marker's previous offset, the knob sits exactly one radius out.
        rig.Host.PointerMove(Rest + new Vector2(dx, dy));
        Assert.Equal(angle, stick.Angle, 3);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        // The pointer is 300 units out, yet the knob stops at 100: for (300, 0) that is (300,
        // 190).
        Assert.Equal(100, Vector2.Distance(stick.barRect.AnchoredPosition, Rest), 3);
        Assert.Equal(h, rig.Dirs[^1].X, 3);
        Assert.Equal(v, rig.Dirs[^1].Y, 3);

        rig.Host.PointerUp(Rest + new Vector2(dx, dy));
        Assert.Equal([true, false], rig.Inputs);
        // Release reports zero on both axes, vertical first; the last two entries are compared
        // because the drag may have logged others before.
        Assert.Equal(["V0", "H0"], rig.Axes[^2..]);
        Assert.Equal(0, stick.Horizontal);
        Assert.Equal(0, stick.Vertical);
    }

    [Fact]
    public void A_floating_joystick_jumps_under_the_first_touch_and_returns_to_its_place()
    {
        var rig = Make(floating: true);
        var stick = rig.Stick;
        var touch = new Vector2(400, 300);
        rig.Host.PointerDown(touch);
        rig.Host.PointerMove(touch + new Vector2(30, 0));
        Assert.True(stick.isEnter);
        // The base lands where the press began; the knob already leans the way the pointer went.
        Assert.Equal(touch, stick.rectTransform!.AnchoredPosition);
        Assert.Equal([true], rig.Inputs);
        Assert.Equal(new Vector2(1, 0), rig.Dirs[0]);
        // Thirty units is under the radius, so the knob follows the pointer uncapped to (430,
        // 300).
        Assert.Equal(touch + new Vector2(30, 0), stick.barRect!.AnchoredPosition);
        // The direction follows the marker left by the previous drag event.
        rig.Host.PointerMove(touch + new Vector2(60, 0));
        rig.Host.PointerMove(touch + new Vector2(90, 0));
        Assert.Equal(1, rig.Dirs[^1].X, 3);
        rig.Host.PointerUp(touch + new Vector2(90, 0));
        Assert.False(stick.isEnter);
        Assert.Equal([true, false], rig.Inputs);
        Assert.Equal(["V0", "H0"], rig.Axes[^2..]);
        // Release must undo the jump for all three nodes, or the stick would stay where the last
        // touch left it.
        Assert.Equal(Rest, stick.rectTransform.AnchoredPosition);
        Assert.Equal(Rest, stick.barRect.AnchoredPosition);
        Assert.Equal(Rest, stick.handlerbarRect!.AnchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quick_drag_that_covers_its_way_in_one_frame_steers_as_a_slow_one_does(bool floating)
    {
        var rig = Make(floating);
        var stick = rig.Stick;
        var from = floating ? new Vector2(400, 300) : Rest;
        rig.Host.PointerDown(from);
        rig.Host.PointerMove(from + new Vector2(0, -150)); // the whole way at once, then the pointer rests
        // Ten idle frames with the pointer held must neither add a second begin nor turn the
        // direction.
        rig.Host.Step(10);
        Assert.Equal([true], rig.Inputs);
        Assert.Equal(new Vector2(0, -1), rig.Dirs[^1]);
        Assert.Equal(180, stick.Angle, 3);
        Assert.Equal(-1, stick.Vertical, 3); // the knob points down, the way the pointer went, not up
        // The 150-unit pull is capped at 100, so a fixed knob at (200, 190) ends at (200, 90); the
        // tolerance absorbs rounding.
        Assert.True(Vector2.Distance(from + new Vector2(0, -100), stick.barRect!.AnchoredPosition) < 0.01f);
    }

    [Fact]
    public void The_gamepad_steers_through_the_same_callbacks_and_nothing_steers_while_the_game_is_paused()
    {
        var rig = Make(floating: true);
        rig.Host.SetLeftStick(0.1f, 0.1f); // inside the dead zone
        rig.Host.Step(2);
        Assert.Empty(rig.Inputs);
        rig.Host.SetLeftStick(0.6f, 0f);
        rig.Host.Step();
        Assert.Equal([true], rig.Inputs);
        Assert.Equal(new Vector2(1, 0), rig.Dirs[^1]);
        rig.Host.SetLeftStick(0f, 0f);
        // The left stick is centred before the d-pad goes down, so the new direction can come only
        // from the button; down maps to (0, -1).
        rig.Host.World.Input.SetGamepadButton(GamepadButton.DpadDown, true);
        rig.Host.Step();
        Assert.Equal(new Vector2(0, -1), rig.Dirs[^1]);

        Time.TimeScale = 0f;
        rig.Host.Step();
        Assert.Equal([true, false], rig.Inputs); // let go while paused, though the d-pad is still held
        Time.TimeScale = 1f;
        rig.Host.Step();
        // The held d-pad begins a new steer once time runs again, with no fresh press needed.
        Assert.Equal([true, false, true], rig.Inputs);
    }

    [Fact]
    public void A_deactivated_joystick_ignores_drags_and_each_activation_chains_the_click_once_more()
    {
        var rig = Make(floating: true);
        var clicks = 0;
        rig.Stick.OnPointEnter = _ => clicks++;
        rig.Stick.GameObject.SetActive(false);
        rig.Host.Drag(new Vector2(400, 300), new Vector2(460, 300), 3);
        Assert.Empty(rig.Inputs);
        Assert.Empty(rig.Dirs);
        Assert.Equal(1, clicks); // the click handler stays chained while inactive
        rig.Stick.GameObject.SetActive(true);
        rig.Host.Click(new Vector2(400, 300));
        // The drag while inactive made the count 1; reactivation chains the handler a second time,
        // so this click adds 2 and gives 3.
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Arrow_keys_and_wasd_steer_through_the_same_callbacks_while_no_drag_is_going_on()
    {
        var rig = Make(floating: true);
        var input = rig.Host.World.Input;
        input.SetKey(KeyCode.D, true);
        input.SetKey(KeyCode.UpArrow, true);
        rig.Host.Step(2);
        Assert.Equal([true], rig.Inputs);
        // Right plus up is (1, 1) scaled to length one: each part is the square root of 0.5, about
        // 0.707.
        Assert.Equal(new Vector2(MathF.Sqrt(0.5f)), rig.Dirs[^1]);
        input.SetKey(KeyCode.UpArrow, false);
        input.SetKey(KeyCode.A, true);
        rig.Host.Step();
        // D and A are both down and cancel to zero, which counts as letting go and so logs false.
        Assert.Equal(Vector2.Zero, JoysticksPanel.KeyboardVector());
        Assert.Equal([true, false], rig.Inputs);
        input.SetKey(KeyCode.D, false);
        input.SetKey(KeyCode.A, false);
        input.SetKey(KeyCode.S, true);
        rig.Host.Step();
        Assert.Equal([true, false, true], rig.Inputs);
        Assert.Equal(new Vector2(0, -1), rig.Dirs[^1]);
        input.SetKey(KeyCode.S, false);
        rig.Host.Step();
        Assert.Equal([true, false, true, false], rig.Inputs);
    }
}
