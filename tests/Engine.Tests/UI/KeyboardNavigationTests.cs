using System.Numerics;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>Keyboard and gamepad navigation through the event system: focus, the ring, move, Tab, submit, cancel, windows.</summary>
public sealed class KeyboardNavigationTests
{
    /// <summary>A window's root: a focus scope and a cancel handler that counts Esc and B.</summary>
    private sealed class Window : Component, ICancelHandler
    {
        public int Cancels;

        public void OnCancel(NavigationEventData eventData) => Cancels++;
    }

    private static (HeadlessHost host, Canvas canvas) Make()
    {
        var host = HeadlessHost.Create();
        var canvas = UiFixture.RootCanvas();
        host.Step();
        return (host, canvas);
    }

    private static RectTransform NewWindow(Transform parent, string name, bool cancels = true, int? sortingOrder = null)
    {
        var rt = UiFixture.Stretch(name, parent);
        if (sortingOrder is { } order)
        {
            var c = rt.GameObject.AddComponent<Canvas>();
            c.OverrideSorting = true;
            c.SortingOrder = order;
        }
        rt.GameObject.AddComponent<FocusScope>();
        if (cancels) rt.GameObject.AddComponent<Window>();
        return rt;
    }

    private static Button NewButton(Transform parent, string name, float x, float y, List<string>? clicks = null)
    {
        var img = UiFixture.Box(name, parent, x, y, 200, 80);
        img.CornerRadius = 20;
        var b = img.GameObject.AddComponent<Button>();
        if (clicks is not null) b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    private static string? Focused => EventSystem.Current.CurrentSelectedGameObject?.Name;

    [Fact]
    public void Arrows_and_tab_move_the_focus_the_way_the_controls_lie_and_the_ring_shows_until_a_pointer_press()
    {
        var (host, canvas) = Make();
        var window = NewWindow(canvas.Transform, "Window");
        // A B      (top row)
        // C   D    (D lower right, a little further down)
        var a = NewButton(window, "A", 100, 500);
        NewButton(window, "B", 400, 500);
        NewButton(window, "C", 100, 300);
        NewButton(window, "D", 500, 260);
        host.Step();
        Assert.Equal("A", Focused); // the first control in reading order has the focus at once
        Assert.False(EventSystem.Current.FocusVisible);
        Assert.Equal(a.NormalColor, a.TargetGraphic!.TintColor);

        // The first arrow only shows where the focus is.
        host.Tap(KeyCode.DownArrow);
        Assert.Equal("A", Focused);
        Assert.True(EventSystem.Current.FocusVisible);
        var ring = a.Transform.GetChild(a.Transform.ChildCount - 1).GameObject;
        Assert.Equal("FocusRing", ring.Name);
        Assert.True(ring.ActiveInHierarchy);
        Assert.Equal(a.HighlightedColor, a.TargetGraphic.TintColor);

        foreach (var (key, expected) in new[]
                 {
                     (KeyCode.DownArrow, "C"), (KeyCode.RightArrow, "D"), (KeyCode.UpArrow, "B"), (KeyCode.LeftArrow, "A"),
                     (KeyCode.UpArrow, "A"), // nothing above: the focus stays
                     (KeyCode.S, "C"), (KeyCode.D, "D"), (KeyCode.W, "B"), (KeyCode.A, "A"),
                     (KeyCode.Tab, "B"), (KeyCode.Tab, "C"), (KeyCode.Tab, "D"), (KeyCode.Tab, "A"),
                 })
        {
            host.Tap(key);
            Assert.True(expected == Focused, $"{key} should focus {expected}, focused {Focused}");
        }
        host.Press(KeyCode.LeftShift);
        host.Tap(KeyCode.Tab);
        host.Release(KeyCode.LeftShift);
        Assert.Equal("D", Focused);
        Assert.Equal("D", ring.Transform.Parent!.Name); // the ring follows the focus

        host.Click(new Vector2(1100, 100)); // a press on nothing hides the ring
        Assert.False(EventSystem.Current.FocusVisible);
        Assert.False(ring.ActiveInHierarchy);
    }

    [Fact]
    public void Return_space_and_A_press_the_focused_button_and_Esc_and_B_go_back_to_the_window()
    {
        var (host, canvas) = Make();
        var window = NewWindow(canvas.Transform, "Window");
        var clicks = new List<string>();
        NewButton(window, "Play", 100, 400, clicks);
        host.Step();

        host.Tap(KeyCode.Enter);
        host.Tap(KeyCode.KeypadEnter);
        host.Tap(KeyCode.Space);
        host.Tap(GamepadButton.A);
        Assert.Equal(4, clicks.Count);

        // Alt+Enter belongs to the window's fullscreen switch.
        host.Press(KeyCode.LeftAlt);
        host.Tap(KeyCode.Enter);
        host.Release(KeyCode.LeftAlt);
        Assert.Equal(4, clicks.Count);

        host.Tap(KeyCode.Escape);
        host.Tap(GamepadButton.B);
        Assert.Equal(2, window.GetComponent<Window>()!.Cancels);
        Assert.False(host.World.QuitRequested);
    }

    [Fact]
    public void Focus_stays_in_the_top_window_and_comes_back_to_where_it_was_when_that_window_closes()
    {
        var (host, canvas) = Make();
        var lower = NewWindow(canvas.Transform, "Lobby", sortingOrder: 100);
        var clicks = new List<string>();
        NewButton(lower, "Start", 100, 400, clicks);
        var settings = NewButton(lower, "Settings", 100, 250, clicks);
        var pointerOnly = NewButton(lower, "PointerOnly", 100, 100, clicks);
        pointerOnly.Navigation = NavigationMode.None;
        host.Step();
        host.Tap(KeyCode.DownArrow);
        host.Tap(KeyCode.DownArrow);
        host.Tap(KeyCode.DownArrow);
        Assert.Equal("Settings", Focused); // the pointer-only button is never focused

        // A window above takes the focus, with its chosen default.
        var upper = NewWindow(canvas.Transform, "Dialog", sortingOrder: 400);
        NewButton(upper, "Yes", 100, 400, clicks);
        var no = NewButton(upper, "No", 400, 400, clicks);
        upper.GameObject.GetComponent<FocusScope>()!.DefaultSelected = no;
        host.Step();
        Assert.Equal("No", Focused);
        host.Tap(KeyCode.UpArrow);
        host.Tap(KeyCode.DownArrow);
        Assert.Equal("No", Focused); // nothing of the lobby is reachable
        host.Tap(KeyCode.LeftArrow);
        Assert.Equal("Yes", Focused);

        upper.GameObject.SetActive(false);
        host.Step();
        Assert.Equal("Settings", Focused);

        // A curtain without controls keeps Return from the window below it.
        var curtain = NewWindow(canvas.Transform, "Curtain", cancels: false, sortingOrder: 400);
        curtain.GameObject.GetComponent<FocusScope>()!.Modal = true;
        host.Step();
        Assert.Null(Focused);
        host.Tap(KeyCode.Enter);
        Assert.Empty(clicks);
        EngineObject.Destroy(curtain.GameObject);
        host.Step();

        // A window that switches its focused control off hands the focus on.
        settings.Interactable = false;
        host.Step();
        Assert.Equal("Start", Focused);
        host.Tap(KeyCode.Enter);
        Assert.Equal(["Start"], clicks);

        // A window whose default is chosen after it opened (in its first frame) gets it.
        var later = NewWindow(canvas.Transform, "Late", sortingOrder: 500);
        NewButton(later, "First", 100, 400);
        var chosen = NewButton(later, "Chosen", 100, 200);
        host.Step();
        Assert.Equal("First", Focused);
        later.GameObject.GetComponent<FocusScope>()!.DefaultSelected = chosen;
        host.Step();
        Assert.Equal("Chosen", Focused);
    }

    [Fact]
    public void A_key_held_when_a_window_comes_to_the_top_moves_its_focus_only_after_a_fresh_press()
    {
        var (host, canvas) = Make();
        host.Tap(KeyCode.DownArrow); // the keyboard is in use: the ring would show at once
        // The child walks east; the result window opens under the held key and stays open a while.
        host.World.Input.SetKey(KeyCode.RightArrow, true);
        host.Advance(1f);
        var window = NewWindow(canvas.Transform, "Result");
        NewButton(window, "Continue", 100, 400);
        NewButton(window, "Lobby", 400, 400);
        host.Advance(1.5f);
        Assert.Equal("Continue", Focused);
        // Let go and press again: now it moves.
        host.World.Input.SetKey(KeyCode.RightArrow, false);
        host.Step();
        host.Tap(KeyCode.RightArrow);
        host.Tap(KeyCode.RightArrow);
        Assert.Equal("Lobby", Focused);

        // Another key pressed while the old one is still held is a fresh press too.
        var dialog = NewWindow(canvas.Transform, "Dialog", sortingOrder: 400);
        NewButton(dialog, "Top", 100, 500);
        NewButton(dialog, "Bottom", 100, 200);
        host.World.Input.SetKey(KeyCode.LeftArrow, true);
        host.Advance(1f);
        Assert.Equal("Top", Focused);
        host.Tap(KeyCode.DownArrow);
        host.World.Input.SetKey(KeyCode.LeftArrow, false);
        host.Step();
        Assert.Equal("Bottom", Focused);
    }

    [Fact]
    public void Held_arrows_the_dpad_and_the_stick_repeat_on_real_time_even_while_the_game_is_paused()
    {
        var (host, canvas) = Make();
        var window = NewWindow(canvas.Transform, "Menu");
        for (var i = 0; i < 8; i++) NewButton(window, "Item" + i, 100, 620 - i * 85);
        host.Step();
        Time.TimeScale = 0f;
        host.Tap(KeyCode.DownArrow); // shows the ring

        int Held(Action<bool> hold, float seconds)
        {
            var before = int.Parse(Focused!["Item".Length..]);
            hold(true);
            host.Advance(seconds);
            hold(false);
            host.Step();
            return int.Parse(Focused!["Item".Length..]) - before;
        }

        // A press moves once, the repeat starts after 0.4 s and then comes every 0.1 s.
        Assert.Equal(1, Held(h => host.World.Input.SetKey(KeyCode.DownArrow, h), 0.3f));
        Assert.Equal(3, Held(h => host.World.Input.SetKey(KeyCode.DownArrow, h), 0.55f));
        Assert.Equal(-1, Held(h => host.World.Input.SetGamepadButton(GamepadButton.DpadUp, h), 0.2f));
        Assert.Equal(1, Held(h => host.SetLeftStick(0.1f, h ? -0.9f : 0f), 0.2f));
        Assert.Equal(0, Held(h => host.SetLeftStick(0.1f, h ? -0.3f : 0f), 0.2f)); // a nudge inside the push threshold
        Time.TimeScale = 1f;
    }

    [Fact]
    public void A_slider_follows_left_and_right_and_the_pointer_and_a_toggle_flips_by_return_and_click()
    {
        var (host, canvas) = Make();
        var window = NewWindow(canvas.Transform, "Settings");
        var track = UiFixture.Box("Volume", window, 100, 400, 400, 30);
        var fill = UiFixture.Stretch("Fill", track.Transform);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Value = 0.5f;
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        var box = UiFixture.Box("Fullscreen", window, 100, 200, 120, 60);
        var on = UiFixture.Stretch("On", box.Transform).GameObject;
        var off = UiFixture.Stretch("Off", box.Transform).GameObject;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.OnGraphic = on;
        toggle.OffGraphic = off;
        var flips = new List<bool>();
        toggle.ValueChanged += flips.Add;
        host.Step();
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        Assert.Equal("Volume", Focused);
        host.Tap(KeyCode.RightArrow); // shows the ring
        host.Tap(KeyCode.RightArrow);
        host.Tap(KeyCode.RightArrow);
        Assert.Equal(0.7f, slider.Value, 3);
        host.Tap(KeyCode.LeftArrow);
        Assert.Equal(0.6f, slider.Value, 3);
        Assert.Equal(0.6f, fill.AnchorMax.X, 3);
        for (var i = 0; i < 6; i++) host.Tap(KeyCode.RightArrow);
        Assert.Equal(1f, slider.Value); // clamped
        host.Click(new Vector2(200, 415)); // a quarter along
        Assert.Equal(0.25f, slider.Value, 2);
        host.Drag(new Vector2(200, 415), new Vector2(400, 415));
        Assert.Equal(0.75f, slider.Value, 2);
        Assert.Equal(0.75f, changes[^1], 2);

        host.Tap(KeyCode.DownArrow); // up and down still move between the controls
        host.Tap(KeyCode.DownArrow);
        Assert.Equal("Fullscreen", Focused);
        host.Tap(KeyCode.Enter);
        Assert.True(toggle.IsOn);
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        host.Click(UiFixture.Center(box));
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], flips);
    }
}
