using System.Numerics;

namespace Engine;

/// <summary>
/// Everything a host hands the world for one frame: the frame's real seconds and the whole raw
/// input state it wrote (keys held, pointer, mouse buttons, scroll, typed text, touches, the
/// gamepad's buttons and axes, and the window's size, focus and minimising). A recording is one
/// of these per frame (docs/replay.md); <see cref="Capture"/> reads one off a world and
/// <see cref="Apply"/> puts one back in place of the host's.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Fields a frame can change; a recording stores only the ones that differ from the frame before.</summary>
    [Flags]
    public enum Field
    {
        None = 0,
        Seconds = 1 << 0,
        Keys = 1 << 1,
        Pointer = 1 << 2,
        Buttons = 1 << 3,
        Scroll = 1 << 4,
        Text = 1 << 5,
        Touches = 1 << 6,
        Focus = 1 << 7,
        Minimised = 1 << 8,
        Window = 1 << 9,
        PadButtons = 1 << 10,
        PadAxes = 1 << 11,
        All = (1 << 12) - 1,
    }

    public const int MaxTouches = 32;
    public const int MaxTextBytes = 4096;

    public float Seconds;

    /// <summary>Codes of the keys held, in ascending order.</summary>
    public readonly List<int> Keys = [];

    public Vector2 Pointer;

    /// <summary>One bit per mouse button held (bit 0: left).</summary>
    public int Buttons;

    public float Scroll;

    public string Text = "";

    public readonly List<Touch> Touches = [];

    public bool PadConnected;

    /// <summary>Codes of the gamepad buttons held, in ascending order.</summary>
    public readonly List<int> PadButtons = [];

    /// <summary>The gamepad's axes by <see cref="GamepadAxis"/> value.</summary>
    public readonly float[] PadAxes = new float[InputState.GamepadAxisCount];

    /// <summary>The window's size as the host reported it (0 × 0: none reported, the world keeps its own).</summary>
    public int WindowWidth;

    public int WindowHeight;

    public bool Focused = true;

    public bool Minimised;

    /// <summary>Reads what the host wrote for the coming frame; <paramref name="seconds"/> is the frame time it passed.</summary>
    public void Capture(World world, float seconds)
    {
        Seconds = seconds;
        world.Input.CaptureRaw(this);
    }

    /// <summary>Puts this frame into the world in place of what the host wrote.</summary>
    public void Apply(World world) => world.Input.ApplyRaw(this);

    /// <summary>The fields in which this frame differs from <paramref name="before"/>.</summary>
    public Field DifferencesFrom(InputFrame before)
    {
        var f = Field.None;
        if (BitConverter.SingleToInt32Bits(Seconds) != BitConverter.SingleToInt32Bits(before.Seconds)) f |= Field.Seconds;
        if (!Keys.SequenceEqual(before.Keys)) f |= Field.Keys;
        if (Pointer != before.Pointer) f |= Field.Pointer;
        if (Buttons != before.Buttons) f |= Field.Buttons;
        if (BitConverter.SingleToInt32Bits(Scroll) != BitConverter.SingleToInt32Bits(before.Scroll)) f |= Field.Scroll;
        if (!string.Equals(Text, before.Text, StringComparison.Ordinal)) f |= Field.Text;
        if (!Touches.SequenceEqual(before.Touches)) f |= Field.Touches;
        if (Focused != before.Focused) f |= Field.Focus;
        if (Minimised != before.Minimised) f |= Field.Minimised;
        if (WindowWidth != before.WindowWidth || WindowHeight != before.WindowHeight) f |= Field.Window;
        if (PadConnected != before.PadConnected || !PadButtons.SequenceEqual(before.PadButtons)) f |= Field.PadButtons;
        if (!PadAxes.AsSpan().SequenceEqual(before.PadAxes)) f |= Field.PadAxes;
        return f;
    }

    public void CopyTo(InputFrame other)
    {
        other.Seconds = Seconds;
        other.Keys.Clear();
        other.Keys.AddRange(Keys);
        other.Pointer = Pointer;
        other.Buttons = Buttons;
        other.Scroll = Scroll;
        other.Text = Text;
        other.Touches.Clear();
        other.Touches.AddRange(Touches);
        other.PadConnected = PadConnected;
        other.PadButtons.Clear();
        other.PadButtons.AddRange(PadButtons);
        PadAxes.CopyTo(other.PadAxes, 0);
        other.WindowWidth = WindowWidth;
        other.WindowHeight = WindowHeight;
        other.Focused = Focused;
        other.Minimised = Minimised;
    }
}
