/*
 * Drives the input state as a window host would and checks what game code reads from it. Raw
 * values go in through the world's Input object or the host's helpers, a step turns them into the
 * state of one frame, and the static Engine.Input and Screen show the result. Press and release
 * edges therefore depend on how many steps lie between a change and the read.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>The per-frame input: gamepad edges and dead zone, window focus and size, the device used last.</summary>
public sealed class InputStateTests
{
    /// <summary>
    /// Records every callback in order, so the tests can check both the values and that none came
    /// twice.
    /// </summary>
    private sealed class FocusListener : Component
    {
        public readonly List<bool> Calls = [];
        public readonly List<bool> Pauses = [];

        protected internal override void OnApplicationFocus(bool hasFocus) => Calls.Add(hasFocus);

        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    [Fact]
    public void Gamepad_buttons_have_press_and_release_edges_and_the_stick_a_dead_zone()
    {
        var host = HeadlessHost.Create();
        var input = host.World.Input;
        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.Start, true);
        host.Step();
        Assert.True(Engine.Input.GamepadConnected);
        Assert.True(Engine.Input.GetGamepadButtonDown(GamepadButton.Start));
        // With nothing changed, a second step ends the press edge while the button still reads as
        // held.
        host.Step();
        Assert.True(Engine.Input.GetGamepadButton(GamepadButton.Start));
        Assert.False(Engine.Input.GetGamepadButtonDown(GamepadButton.Start));
        input.SetGamepadButton(GamepadButton.Start, false);
        host.Step();
        Assert.True(Engine.Input.GetGamepadButtonUp(GamepadButton.Start));

        // The first pair has a length of about 0.22 and falls in the dead zone. The second passes
        // through unscaled. In the third, 2 is cut to 1 and NaN reads as 0.
        foreach (var (x, y, expected) in new[] { (0.1f, 0.2f, Vector2.Zero), (0f, 0.8f, new Vector2(0f, 0.8f)), (2f, float.NaN, new Vector2(1f, 0f)) })
        {
            host.SetLeftStick(x, y);
            host.Step();
            Assert.Equal(expected, Engine.Input.LeftStick);
        }
        Assert.False(Engine.Input.GetGamepadButton((GamepadButton)99)); // out of range reads as up
    }

    [Fact]
    public void Losing_the_window_focus_releases_every_key_and_button_and_tells_the_components_once_as_minimising_does()
    {
        var host = HeadlessHost.Create();
        var listener = new GameObject("L").AddComponent<FocusListener>();
        var input = host.World.Input;
        input.SetKey(KeyCode.W, true);
        input.SetMouseButton(0, true);
        host.SetLeftStick(0f, 1f);
        input.SetGamepadButton(GamepadButton.A, true);
        // Focus is reported as held first, so that the later report is a real loss. This first
        // report causes no callback, as the list checked below holds only false.
        input.SetWindow(1280, 720, true);
        host.Step();
        Assert.True(Engine.Input.GetKey(KeyCode.W));

        input.SetWindow(1280, 720, false);
        host.Step();
        // The second step without focus shows that the callback comes on the change and not in
        // each frame.
        host.Step();
        Assert.False(Engine.Input.IsFocused);
        Assert.False(Engine.Input.GetKey(KeyCode.W));
        Assert.False(Engine.Input.GetMouseButton(0));
        Assert.False(Engine.Input.GetGamepadButton(GamepadButton.A));
        Assert.Equal(Vector2.Zero, Engine.Input.LeftStick);
        Assert.Equal([false], listener.Calls);

        input.SetWindow(1280, 720, true);
        input.SetKey(KeyCode.W, true); // the host reports what is held again
        host.Step();
        // Losing focus released the key, so reporting it as held again counts as a new press.
        Assert.True(Engine.Input.GetKeyDown(KeyCode.W));
        Assert.Equal([false, true], listener.Calls);

        // Minimising comes the same way and pauses the application.
        input.SetWindow(1280, 720, false, minimised: true);
        // Two minimised frames still give a single pause call.
        host.Step(2);
        input.SetWindow(1280, 720, true);
        host.Step();
        // The earlier loss of focus without minimising left no entry here, so only minimising
        // pauses.
        Assert.Equal([true, false], listener.Pauses);
    }

    [Fact]
    public void The_window_size_reported_with_the_input_becomes_the_screen_size_from_that_frame()
    {
        var host = HeadlessHost.Create();
        host.World.ScreenWidth = 800; // a host that reports no size leaves the world's own
        // No SetWindow call came before this step, so the width set on the world survives it.
        host.Step();
        Assert.Equal(800, Screen.Width);
        host.World.Input.SetWindow(1920, 1080, true);
        host.Step();
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void The_last_device_follows_what_the_player_touched()
    {
        var host = HeadlessHost.Create();
        var input = host.World.Input;
        host.Step();
        // A frame without any input leaves the device at None, with no default guessed.
        Assert.Equal(InputDevice.None, Engine.Input.LastDevice);
        host.Tap(KeyCode.D);
        Assert.Equal(InputDevice.Keyboard, Engine.Input.LastDevice);
        host.PointerMove(new Vector2(2, 1)); // a nudge of the mouse is not a switch
        Assert.Equal(InputDevice.Keyboard, Engine.Input.LastDevice);
        host.PointerMove(new Vector2(300, 200));
        Assert.Equal(InputDevice.Pointer, Engine.Input.LastDevice);
        host.Tap(GamepadButton.A);
        Assert.Equal(InputDevice.Gamepad, Engine.Input.LastDevice);
        // The pointer is already at this position, so the press alone has to cause the switch.
        host.PointerDown(new Vector2(300, 200));
        Assert.Equal(InputDevice.Pointer, Engine.Input.LastDevice);
        // Well outside the dead zone, so the stick counts as use of the gamepad without any
        // button.
        host.SetLeftStick(0f, 0.9f);
        host.Step();
        Assert.Equal(InputDevice.Gamepad, Engine.Input.LastDevice);
    }
}
