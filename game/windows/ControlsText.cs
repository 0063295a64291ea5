using Engine;

/// <summary>The texts that tell a player the controls: one line for the device in use, and the full list.</summary>
public static class ControlsText
{
    public const string Keyboard = "Move: arrow keys or W A S D      Pause: Esc";
    public const string Pointer = "Move: drag anywhere in the lower left      Pause: Esc";
    public const string Gamepad = "Move: left stick or d-pad      Pause: Start";
    public const string Any = "Move: arrow keys, W A S D or drag in the lower left      Pause: Esc";

    /// <summary>Every control, one line each, for the pause menu.</summary>
    public const string Full =
        "Keyboard: arrow keys or W A S D move, Esc or P pauses\n" +
        "Mouse: drag anywhere in the lower left to move\n" +
        "Gamepad: left stick or d-pad moves, Start pauses\n" +
        "Menus: arrows or Tab choose, Return or Space press, Esc goes back (gamepad: A presses, B goes back)\n" +
        "Fullscreen: F11 or Alt+Enter";

    /// <summary>The one-line hint for the device the player used last.</summary>
    public static string For(InputDevice device) => device switch
    {
        InputDevice.Keyboard => Keyboard,
        InputDevice.Pointer => Pointer,
        InputDevice.Gamepad => Gamepad,
        _ => Any,
    };
}
