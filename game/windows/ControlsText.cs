using Engine;

/// <summary>The texts that tell a player the controls: one line for the device in use, and the full table.</summary>
public static class ControlsText
{
    public const string Keyboard = "Move: arrow keys or W A S D      Pause: Esc";
    public const string Pointer = "Move: drag anywhere in the lower left      Pause: Esc";
    public const string Gamepad = "Move: left stick or d-pad      Pause: Start";
    public const string Any = "Move: arrow keys, W A S D or drag in the lower left      Pause: Esc";

    /// <summary>Every control, by device: what to press for each action, one line each.</summary>
    public static readonly (string Device, string[] Lines)[] Table =
    [
        ("Keyboard", ["arrows or W A S D: move", "Esc or P: pause"]),
        ("Mouse", ["drag in the lower left: move"]),
        ("Gamepad", ["left stick or d-pad: move", "Start: pause"]),
        ("Menus", ["arrows, d-pad or Tab: choose", "Return, Space or A: press", "Esc or B: back"]),
        ("Fullscreen", ["F11 or Alt+Enter"]),
    ];

    /// <summary>The table's left column, a device name on the first of its lines.</summary>
    public static string TableDevices => string.Join("\n", Table.SelectMany(r => r.Lines.Select((_, i) => i == 0 ? r.Device : "")));

    /// <summary>The table's right column, line for line with <see cref="TableDevices"/>.</summary>
    public static string TableKeys => string.Join("\n", Table.SelectMany(r => r.Lines));

    /// <summary>The one-line hint for the device the player used last.</summary>
    public static string For(InputDevice device) => device switch
    {
        InputDevice.Keyboard => Keyboard,
        InputDevice.Pointer => Pointer,
        InputDevice.Gamepad => Gamepad,
        _ => Any,
    };
}
