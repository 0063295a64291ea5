/*
 * Drives a whole game through simulated keys, gamepad buttons, pointer and window focus, then
 * checks which windows are open, the time scale and the current level. Each test builds its own
 * GameRun, and those about play call StartPlaying before sending input. Pausers names the pause
 * inputs for the two theories, Pause turns a name into input, and Menu looks up the pause window.
 * The time scale is static state read straight from Time: 0 while paused, 1 otherwise.
 */
using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Windows;

/// <summary>Pausing play: what pauses it, what stops while it is paused, and the pause menu's four ways out.</summary>
public sealed class PauseTests
{
    /// <summary>
    /// Null means that no pause menu is open, so the same lookup serves checks for presence and for
    /// absence.
    /// </summary>
    private static UIPause? Menu(GameRun run) => run.Window<UIPause>();

    /// <summary>
    /// A new name needs its own case in Pause: the switch has no default, so an unmatched name
    /// would send no input at all.
    /// </summary>
    public static TheoryData<string> Pausers => new() { "Esc", "P", "Start", "B", "focus" };

    private static void Pause(GameRun run, string how)
    {
        switch (how)
        {
            case "Esc": run.Host.Tap(KeyCode.Escape); break;
            case "P": run.Host.Tap(KeyCode.P); break;
            case "Start": run.Host.Tap(GamepadButton.Start); break;
            case "B": run.Host.Tap(GamepadButton.B); break;
            case "focus":
                // SetWindow only changes the input state, so frames have to run before the game
                // can notice the lost focus.
                run.Host.World.Input.SetWindow(1280, 720, false);
                run.Host.Step(2);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Pausers))]
    public void Each_way_of_pausing_stops_time_the_patrols_and_the_held_keys_and_shows_the_menu(string how)
    {
        using var run = new GameRun(storedLevel: 2);
        run.StartPlaying();
        var child = run.Levels.Player!;
        var enemies = run.Levels.CurGame!.enemies;
        // D goes down before the pause and stays down through it, so a false isInput later shows
        // that pausing cuts off a key still held.
        run.Host.World.Input.SetKey(KeyCode.D, true);
        run.Host.Advance(0.2f);
        Assert.True(run.Window<UIGameing>()!.isInput);

        Pause(run, how);
        Assert.NotNull(Menu(run));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(run.Window<UIGameing>()!.isInput); // the held key no longer steers
        var childAt = child.Transform.Position;
        // ToArray takes the positions now. A lazy query would read them again at the comparison
        // and match whatever the enemies had done.
        var enemiesAt = enemies.Select(e => e.Transform.Position).ToArray();
        var clock = run.Levels.CurGame!.curLevelTime;
        run.Host.Advance(2f);
        Assert.Equal(childAt, child.Transform.Position);
        Assert.Equal(enemiesAt, enemies.Select(e => e.Transform.Position).ToArray());
        Assert.Equal(clock, run.Levels.CurGame!.curLevelTime);

        // Back in the window, the menu stays until the player leaves it.
        run.Host.World.Input.SetWindow(1280, 720, true);
        // D is let go while the menu is still open, so no held key steers the child once play
        // resumes.
        run.Host.World.Input.SetKey(KeyCode.D, false);
        run.Host.Step(3);
        Assert.NotNull(Menu(run));
        run.Host.Tap(KeyCode.Escape);
        run.Host.Step();
        Assert.Null(Menu(run));
        Assert.Equal(1f, Time.TimeScale);
        run.Host.Advance(1f);
        Assert.NotEqual(enemiesAt, enemies.Select(e => e.Transform.Position).ToArray()); // the patrols walk on
        Assert.False(run.Host.World.QuitRequested);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(Pausers))]
    public void Nothing_pauses_on_the_start_screen_or_in_the_lobby(string how)
    {
        using var run = new GameRun();
        run.Host.Step(2);
        Pause(run, how);
        // For "focus" this brings the window back before the click on play; the other names never
        // lost it.
        run.Host.World.Input.SetWindow(1280, 720, true);
        run.Host.Step(2);
        Assert.NotNull(run.Window<UIStartWindow>());
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        // The same input is tried a second time, now in the lobby.
        Pause(run, how);
        run.Host.World.Input.SetWindow(1280, 720, true);
        run.Host.Step(2);
        Assert.Null(Menu(run));
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotNull(run.Window<UIHall>());
        Assert.False(run.Host.World.QuitRequested);
    }

    [Fact]
    public void Start_and_P_resume_and_a_drag_in_progress_ends_when_the_game_pauses()
    {
        using var run = new GameRun();
        run.StartPlaying();
        var hud = run.Window<UIGameing>()!;
        // The layout has to be up to date before the joystick's screen centre is read from it.
        Canvas.ForceUpdateCanvases();
        var at = PointerInjector.ScreenCenter(hud.joysticksPanel!.rectTransform!);
        run.Host.PointerDown(at);
        run.Host.PointerMove(at + new Vector2(60, 0));
        Assert.True(hud.isInput);
        run.Host.Tap(GamepadButton.Start);
        Assert.NotNull(Menu(run));
        Assert.False(hud.isInput);
        // The pointer is still down here, as PointerUp follows only with the menu open, so the
        // pause itself must have ended the drag.
        Assert.False(hud.joysticksPanel.isEnter);
        run.Host.PointerUp(at + new Vector2(60, 0));
        run.Host.Tap(GamepadButton.Start);
        Assert.Null(Menu(run));
        run.Host.Tap(KeyCode.P);
        Assert.NotNull(Menu(run));
        run.Host.Tap(KeyCode.P);
        Assert.Null(Menu(run));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_builds_the_level_again_and_lobby_leaves_it_for_the_lobby()
    {
        using var run = new GameRun(storedLevel: 2);
        run.StartPlaying();
        var hud = run.Window<UIGameing>()!;
        // Kept to compare by identity: a restart must give a new level object with the same
        // number, under the same play window.
        var level = run.Levels.CurGame;
        run.Host.Tap(KeyCode.Escape);
        run.Click(Menu(run)!.restartBtn);
        // Time runs again straight after the click. The two seconds that follow let the change of
        // level finish.
        Assert.Equal(1f, Time.TimeScale);
        run.Host.Advance(2f);
        Assert.NotSame(level, run.Levels.CurGame);
        Assert.Equal(2, run.Levels.CurGame!.curLevel);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame.curGameState);
        Assert.Same(hud, run.Window<UIGameing>());
        Assert.Null(Menu(run));

        run.Host.Tap(KeyCode.Escape);
        run.Click(Menu(run)!.lobbyBtn);
        Assert.Equal(GameState.Hall, run.Levels.CurGame!.curGameState); // no catch while the curtain falls
        run.Host.Advance(2f);
        Assert.Null(Menu(run));
        Assert.Null(run.Window<UIGameing>());
        Assert.NotNull(run.Window<UIHall>());
        Assert.Equal(GameState.Hall, run.Levels.CurGame!.curGameState);
        Assert.Equal("level 2", run.Window<UIHall>()!.curLeveltxt!.Text);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_pause_menu_lists_every_control()
    {
        using var run = new GameRun();
        run.StartPlaying();
        run.Host.Tap(KeyCode.Escape);
        run.Host.Step();
        var menu = Menu(run)!;
        // Both columns are one text each, split into rows. Rows without a device name are empty in
        // the second column, which is why the last check skips them.
        var keys = menu.controlsText!.Text.Split('\n');
        var devices = menu.controlsDevices!.Text.Split('\n');
        Assert.Equal(keys.Length, devices.Length); // the two columns line up
        foreach (var part in new[] { "W A S D", "Esc", "drag", "left stick", "Start", "Tab", "Return", "F11" })
            Assert.Contains(keys, line => line.Contains(part, StringComparison.Ordinal));
        Assert.Equal(["Keyboard", "Mouse", "Gamepad", "Menus", "Fullscreen"], devices.Where(d => d.Length > 0));
    }
}
