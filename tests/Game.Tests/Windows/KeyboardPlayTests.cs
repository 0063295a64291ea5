/*
 * Plays the real game through its windows to check that keyboard or gamepad alone can reach
 * everything on the way from the start screen to the second level. A Device maps each player
 * action to a key, button or stick, so that one long test serves both devices; the test follows
 * the event system's selected object from window to window. Two shorter tests check that Escape
 * does not quit the game and that pointer and focus ring work together. Each step relies on the
 * window and the focus left by the one before, so the order within a test cannot be changed.
 */
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Windows;

/// <summary>The whole game driven without the pointer: by the keyboard alone, and by the gamepad alone.</summary>
public sealed class KeyboardPlayTests
{
    /// <summary>What a player presses for each action on one device.</summary>
    public sealed record Device(string Name, Action<HeadlessHost> Confirm, Action<HeadlessHost> Back, Action<HeadlessHost> Pause,
        Action<HeadlessHost, MoveDirection> Move, Action<HeadlessHost, bool> HoldRight)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Escape serves as both Back and Pause here; which of them it means depends on the window that
    /// is open. The last arm of the switch stands for Right.
    /// </summary>
    private static readonly Device Keyboard = new("keyboard",
        h => h.Tap(KeyCode.Enter), h => h.Tap(KeyCode.Escape), h => h.Tap(KeyCode.Escape),
        (h, d) => h.Tap(d switch { MoveDirection.Up => KeyCode.UpArrow, MoveDirection.Down => KeyCode.DownArrow, MoveDirection.Left => KeyCode.LeftArrow, _ => KeyCode.RightArrow }),
        (h, held) => h.World.Input.SetKey(KeyCode.RightArrow, held));

    /// <summary>
    /// Unlike the keyboard, the gamepad has separate buttons for Back and Pause, and it moves the
    /// focus with the d-pad but steers the child with the left stick.
    /// </summary>
    private static readonly Device Gamepad = new("gamepad",
        h => h.Tap(GamepadButton.A), h => h.Tap(GamepadButton.B), h => h.Tap(GamepadButton.Start),
        (h, d) => h.Tap(d switch { MoveDirection.Up => GamepadButton.DpadUp, MoveDirection.Down => GamepadButton.DpadDown, MoveDirection.Left => GamepadButton.DpadLeft, _ => GamepadButton.DpadRight }),
        (h, held) => h.SetLeftStick(held ? 1f : 0f, 0f));

    /// <summary>
    /// Plain names instead of Device objects, because xUnit can serialise strings and so list each
    /// device as a case of its own. A name added here also needs its own branch in the test, which
    /// takes anything but "keyboard" for the gamepad.
    /// </summary>
    public static TheoryData<string> Devices => new() { "keyboard", "gamepad" };

    /// <summary>
    /// Null when nothing is selected.
    /// </summary>
    private static string? Focused => EventSystem.Current.CurrentSelectedGameObject?.Name;

    [Theory]
    [MemberData(nameof(Devices))]
    public void Start_lobby_level_pause_settings_back_win_and_continue_by_one_device_alone(string deviceName)
    {
        var device = deviceName == "keyboard" ? Keyboard : Gamepad;
        using var run = new GameRun();
        var host = run.Host;
        host.Step(2);

        // Start screen: its one button has the focus; confirming it uncovers the lobby.
        Assert.Equal("Play", Focused);
        device.Confirm(host);
        // Gives the start window time to close before the lobby's focus is checked.
        host.Advance(0.5f);
        Assert.Null(run.Window<UIStartWindow>());
        var lobby = run.Window<UIHall>()!;
        Assert.Same(lobby.goGame!.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        device.Back(host); // going back in the lobby does nothing, least of all quit
        Assert.NotNull(run.Window<UIHall>());
        // This works only if Back left the focus on the lobby's play button, so it also checks
        // that Back did not clear it.
        device.Confirm(host);
        host.Step(3);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);

        // Play: the device steers.
        var child = run.Levels.Player!;
        var from = child.Transform.Position;
        device.HoldRight(host, true);
        host.Advance(0.3f);
        // A held key or stick keeps its value until it is changed, so it is let go before the
        // menus are driven.
        device.HoldRight(host, false);
        host.Step();
        Assert.True(child.Transform.Position.X > from.X + 0.5f, $"the child stayed at {child.Transform.Position}");

        // Pause, then down to Settings.
        device.Pause(host);
        var pause = run.Window<UIPause>()!;
        Assert.Same(pause.resumeBtn!.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        // The focus mark has to be visible as soon as the menu opens, since without a pointer it
        // is the only sign of what Confirm will press.
        Assert.True(EventSystem.Current.FocusVisible);
        // Two moves: from Resume to Restart, then to Settings.
        device.Move(host, MoveDirection.Down);
        device.Move(host, MoveDirection.Down);
        Assert.Same(pause.settingsBtn!.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        device.Confirm(host);
        host.Step();

        // Settings: the master volume has the focus; left turns it down and it is stored at once.
        var settings = run.Window<UISetting>()!;
        Assert.Same(settings.masterSlider!.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        // Each move to the left takes off 0.1. Starting from 1, for example, two moves give 0.8
        // and the text "80 %". The start value is read, not assumed.
        var before = GameSettings.Current.MasterVolume;
        device.Move(host, MoveDirection.Left);
        device.Move(host, MoveDirection.Left);
        Assert.Equal(before - 0.2f, GameSettings.Current.MasterVolume, 3);
        // Read from the store by its key while the window is still open, so saving cannot depend
        // on closing the settings.
        Assert.Equal(before - 0.2f, SettingsStore.Current.GetFloat("Settings_masterVolume"), 3);
        Assert.Equal(MathF.Round((before - 0.2f) * 100) + " %", settings.masterValue!.Text);
        // Down to the fullscreen switch and flip it.
        for (var i = 0; i < 3; i++) device.Move(host, MoveDirection.Down);
        Assert.Same(settings.fullscreenToggle!.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        device.Confirm(host);
        // The switch has to change both the screen itself and the setting that is kept.
        Assert.True(Screen.FullScreen);
        Assert.True(GameSettings.Current.FullScreen);

        // Back closes the settings; the pause menu has its Settings button focused again; back again resumes.
        device.Back(host);
        host.Step();
        Assert.Null(run.Window<UISetting>());
        Assert.Same(pause.settingsBtn.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        // Closing the settings must not resume the game: time stands still until the pause menu
        // below them is closed too.
        Assert.Equal(0f, Time.TimeScale);
        device.Back(host);
        host.Step();
        Assert.Null(run.Window<UIPause>());
        Assert.Equal(1f, Time.TimeScale);

        // A win: the settlement window has Continue focused; confirming it plays the next level.
        var car = GameObject.FindObjectOfType<CarGoWin>()!;
        // Puts the child straight into the car's trigger instead of walking there. Only X and Z
        // come from the trigger; Y is set to 0 to keep the child on the floor.
        run.Levels.Player!.m_Rig!.Teleport(car.trigger!.Transform.Position with { Y = 0 });
        host.Advance(1f);
        var settlement = run.Window<UISettlement>()!;
        Assert.True(settlement.iswinImg!.ActiveSelf);
        Assert.Same(settlement.goOnBtn!.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        device.Confirm(host);
        host.Advance(2f);
        // Level 2 in play shows that Continue loaded the next level and did not restart the first.
        Assert.Equal(2, run.Levels.CurGame!.curLevel);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame.curGameState);
        Assert.NotNull(run.Window<UIGameing>());
        Assert.False(host.World.QuitRequested);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Esc_never_quits_in_any_window_and_takes_the_settlement_back_to_the_lobby()
    {
        using var run = new GameRun();
        var host = run.Host;
        host.Step(2);
        host.Tap(KeyCode.Escape); // start screen
        // Also checks the Escape before it: had that closed the start window, there would be no
        // play button to click.
        run.Click(run.Window<UIStartWindow>()!.play);
        host.Advance(0.5f);
        run.Click(run.Window<UIHall>()!.settingsBtn); // settings over the lobby
        host.Step();
        Assert.NotNull(run.Window<UISetting>());
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.Null(run.Window<UISetting>());
        Assert.NotNull(run.Window<UIHall>());
        host.Tap(KeyCode.Escape); // lobby
        run.Click(run.Window<UIHall>()!.goGame);
        host.Step(3);
        // Ends the level as a loss by the father directly, with no need to play up to a catch.
        run.Levels.GameOver(false, EnemyType.Father);
        host.Advance(1.5f); // after a loss the window takes keys once the moment of the catch has been shown
        Assert.NotNull(run.Window<UISettlement>());
        host.Tap(KeyCode.Escape);
        host.Advance(2f);
        Assert.Null(run.Window<UISettlement>());
        Assert.NotNull(run.Window<UIHall>());
        // The window alone is not enough: the level's state has to be back in the lobby as well.
        Assert.Equal(GameState.Hall, run.Levels.CurGame!.curGameState);
        Assert.False(host.World.QuitRequested);
    }

    [Fact]
    public void The_pointer_still_works_and_a_click_hides_the_focus_ring_until_the_next_key()
    {
        using var run = new GameRun();
        var host = run.Host;
        run.StartPlaying();
        host.Tap(KeyCode.Escape);
        var pause = run.Window<UIPause>()!;
        host.Tap(KeyCode.DownArrow);
        Assert.True(EventSystem.Current.FocusVisible);
        var ring = pause.restartBtn!.Transform.Find("FocusRing");
        Assert.NotNull(ring);
        // ActiveInHierarchy also takes the parents into account, so a ring that is switched on
        // under a hidden button would not pass.
        Assert.True(ring!.GameObject.ActiveInHierarchy);
        run.Click(pause.settingsBtn);
        host.Step();
        Assert.NotNull(run.Window<UISetting>());
        // A click opened this window, so its focus must stay unmarked even though the mark was
        // visible just before.
        Assert.False(EventSystem.Current.FocusVisible);
        run.Click(run.Window<UISetting>()!.backBtn);
        host.Step();
        run.Click(pause.resumeBtn);
        host.Step();
        Assert.Null(run.Window<UIPause>());
        // Shows that the clicked Resume button really let time run again, and did not merely close
        // the window.
        Assert.Equal(1f, Time.TimeScale);
    }
}
