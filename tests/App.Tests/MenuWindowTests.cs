/*
 * Plays from the start screen to the settings window by key presses and judges the screenshots by
 * the share or mean of colours inside the rectangles of UI nodes. The steps build on each other:
 * every screen is opened from the one before, so a key that goes astray shows up in the later
 * checks. Rectangles come from the live UI rather than fixed positions, so a layout may move
 * without breaking the test, while a change of colour will.
 */
using Engine;
using Xunit;
using static App.Tests.WindowShot;

namespace App.Tests;

/// <summary>
/// What a desktop player sees in a real window, reached by keys alone: the controls hint on the
/// first level, the pause menu with its focus ring, and the settings window.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class MenuWindowTests
{
    /// <summary>
    /// Honey is looked for in focus rings and the volume bar, Sunset in window headers, White in
    /// the hint's letters. They have to match the colours the UI draws.
    /// </summary>
    private static readonly Engine.Color Honey = Engine.Color.FromBytes(0xFF, 0xB6, 0x27);
    private static readonly Engine.Color Sunset = Engine.Color.FromBytes(0xFF, 0x8A, 0x3D);
    private static readonly Engine.Color White = Engine.Color.FromBytes(0xFF, 0xFF, 0xFF);

    /// <summary>A band of the given width just outside a rectangle (where a focus ring is drawn).</summary>
    private static Rect Around(Rect r, float gap, float width) =>
        Rect.MinMax(r.XMin - gap - width, r.YMax + gap, r.XMax + gap + width, r.YMax + gap + width);

    [Fact]
    public void The_controls_hint_the_pause_menu_and_the_settings_window_show_as_laid_out()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        using var game = new GameInWindow();
        var host = game.Host;
        host.Step(20);
        host.Tap(KeyCode.Enter); // start screen: Play
        host.Advance(0.6f);
        host.Tap(KeyCode.Enter); // lobby: Start
        host.Advance(1f);

        var hud = GameObject.FindObjectOfType<UIGameing>()!;
        var hint = game.Take("controls-hint");
        var hintRect = ScreenRect(hud.controlsHint!.Transform);
        Assert.Equal(ControlsText.Keyboard, hud.controlsHint.text!.Text);
        // Letters cover a small part of their box: under 1 % white means no text, over half means
        // a white block.
        var letters = hint.ShareNear(hintRect, [White], 0.25f, 0.1f);
        Assert.True(letters is > 0.01f and < 0.5f, $"no hint text in {hint.File} ({letters:P1} white)");
        // The plate is a slate pill on the HUD's darker top bar.
        hud.controlsHint.GameObject.SetActive(false);
        // The same spot without the hint gives the background that the plate is compared with.
        var bare = game.Take("controls-hint-hidden");
        hud.controlsHint.GameObject.SetActive(true);
        var plate = hint.Mean(hintRect);
        var under = bare.Mean(hintRect);
        var slate = Engine.Color.FromBytes(0x34, 0x41, 0x6B);
        // The plate must be near slate and the bar beneath clearly farther off: with the plate at
        // 0.05, the bar has to be beyond 0.09.
        Assert.True(Distance(plate, slate) < 0.08f && Distance(under, slate) > Distance(plate, slate) + 0.04f, $"no hint plate in {hint.File} ({plate} over {under})");
        Assert.Equal(0f, hud.joystickLook!.Alpha); // keys in use: no on-screen joystick

        host.Tap(KeyCode.Escape);
        host.Step(2);
        var pause = GameObject.FindObjectOfType<UIPause>()!;
        var paused = game.Take("pause-menu");
        var header = ScreenRect(pause.Transform.Find("Panel/Header")!);
        Assert.True(paused.ShareNear(header, Sunset) > 0.6f, $"no pause header in {paused.File}");
        var resume = ScreenRect(pause.resumeBtn!.Transform);
        // The strip tested lies 3 to 7 pixels above the button, outside its own artwork.
        Assert.True(paused.ShareNear(Around(resume, 3, 4), [Honey], 0.15f, 0f) > 0.5f, $"no focus ring above Resume in {paused.File}");
        var restart = ScreenRect(pause.restartBtn!.Transform);
        // The counter-check: the same strip over an unfocused button must be almost free of Honey.
        Assert.True(paused.ShareNear(Around(restart, 3, 4), [Honey], 0.15f, 0f) < 0.1f, "a ring round a button without the focus");

        // The focus starts on Resume, so two steps down reach the entry that opens the settings.
        host.Tap(KeyCode.DownArrow);
        host.Tap(KeyCode.DownArrow);
        host.Tap(KeyCode.Enter);
        host.Step(2);
        var settings = GameObject.FindObjectOfType<UISetting>()!;
        var shown = game.Take("settings");
        var fill = ScreenRect(settings.masterSlider!.FillRect!);
        Assert.True(shown.ShareNear(fill, Honey) > 0.6f, $"no master volume bar in {shown.File}");
        // On a slider 200 pixels wide, 80 % fills 160, and anything up to 140 fails.
        Assert.True(fill.Width > 0.7f * ScreenRect(settings.masterSlider.Transform).Width, "the bar does not show the stored 80 %");
        Assert.True(shown.ShareNear(ScreenRect(settings.Transform.Find("Panel/Header")!), Sunset) > 0.6f, "no settings header");
        Assert.True(shown.ShareNear(Around(ScreenRect(settings.masterSlider.Transform), 3, 4), [Honey], 0.15f, 0f) > 0.5f, "no focus ring on the master volume");
        // None of the keys pressed on the way may have asked the game to quit.
        Assert.False(game.World.QuitRequested);
    }
}
