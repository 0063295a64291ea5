using System.Numerics;

namespace Engine;

/// <summary>
/// Everything a host hands the world for one frame: the frame's real seconds, the raw input it
/// wrote (keys held, pointer, mouse buttons, scroll, typed text, touches), window focus, whether
/// the window is minimised, and the drawing surface's size. A recording is one of these per frame
/// (docs/replay.md); <see cref="Capture"/> reads one off a world and <see cref="Apply"/> puts one back.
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
        Paused = 1 << 8,
        Screen = 1 << 9,
        All = (1 << 10) - 1,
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

    public bool Focused = true;

    public bool Paused;

    public int ScreenWidth = 1280;

    public int ScreenHeight = 720;

    /// <summary>Reads what the host wrote for the coming frame; <paramref name="seconds"/> is the frame time it passed.</summary>
    public void Capture(World world, float seconds)
    {
        Seconds = seconds;
        world.Input.CaptureRaw(this);
        Focused = world.Focused;
        Paused = world.Paused;
        ScreenWidth = world.ScreenWidth;
        ScreenHeight = world.ScreenHeight;
    }

    /// <summary>
    /// Puts this frame into the world in place of what the host wrote: the surface size, then focus
    /// and pause changes announced as a host announces them, then the raw input as it stood after them.
    /// </summary>
    public void Apply(World world)
    {
        world.ScreenWidth = ScreenWidth;
        world.ScreenHeight = ScreenHeight;
        if (Focused != world.Focused) world.NotifyFocus(Focused);
        if (Paused != world.Paused) world.NotifyPause(Paused);
        world.Input.ApplyRaw(this);
    }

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
        if (Paused != before.Paused) f |= Field.Paused;
        if (ScreenWidth != before.ScreenWidth || ScreenHeight != before.ScreenHeight) f |= Field.Screen;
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
        other.Focused = Focused;
        other.Paused = Paused;
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
    }
}
