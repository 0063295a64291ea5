using System.Numerics;

namespace Engine;

/// <summary>
/// The whole input of the current world for one frame: keys, pointer, touches, the first
/// gamepad's buttons and axes, and the window's size and focus. The host (or a test, or a
/// replay) writes what holds now; the world turns that into pressed-this-frame and
/// released-this-frame edges at the top of each frame. While the window is not focused nothing
/// counts as held, so no key stays stuck down across a focus change. Screen positions have
/// their origin at the lower-left corner, y up.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private const int PadSlots = 18;
    private const int AxisSlots = 6;

    /// <summary>Stick deflection below which a stick counts as centred.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>Pointer travel in one frame, in pixels, that counts as the player using the pointer.</summary>
    private const float PointerUseDistance = 4f;
    private readonly bool[] _rawKeys = new bool[KeySlots];
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _prev = new bool[KeySlots];
    private readonly bool[] _rawButtons = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private readonly List<Touch> _touches = [];
    private Vector2 _rawPointer;
    private Vector2 _lastPointer;
    private readonly bool[] _rawPad = new bool[PadSlots];
    private readonly bool[] _pad = new bool[PadSlots];
    private readonly bool[] _prevPad = new bool[PadSlots];
    private readonly float[] _rawAxes = new float[AxisSlots];
    private readonly float[] _axes = new float[AxisSlots];
    private bool _rawPadConnected;
    private int _rawWidth;
    private int _rawHeight;
    private bool _rawFocused = true;
    private bool _rawMinimised;

    // ----- written by the host or a test -----

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (i is > 0 and < KeySlots) _rawKeys[i] = held;
    }

    public void SetPointer(Vector2 position) => _rawPointer = position;

    public void SetMouseButton(int button, bool held)
    {
        if (button is >= 0 and < 3) _rawButtons[button] = held;
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    /// <summary>Text typed since the last frame (for text fields).</summary>
    public string TypedText { get; set; } = "";

    public float ScrollDelta { get; set; }

    public void SetGamepadConnected(bool connected) => _rawPadConnected = connected;

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        var i = (int)button;
        if (i is > 0 and < PadSlots) _rawPad[i] = held;
    }

    /// <summary>Sets an axis, clamped to −1..1 (stick y positive up); a value that is not a number reads as 0.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        var i = (int)axis;
        if (i is >= 0 and < AxisSlots) _rawAxes[i] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>
    /// The window's drawing size in pixels (0 × 0: not reported, the world keeps its own), whether it
    /// has the focus, and whether it is minimised.
    /// </summary>
    public void SetWindow(int width, int height, bool focused, bool minimised = false)
    {
        _rawWidth = Math.Max(0, width);
        _rawHeight = Math.Max(0, height);
        _rawFocused = focused;
        _rawMinimised = minimised;
    }

    /// <summary>Releases every key and button (focus loss: nothing stays stuck down).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawButtons);
        Array.Clear(_rawPad);
        Array.Clear(_rawAxes);
    }

    // ----- recording and replay -----

    /// <summary>Copies what the host wrote (not the edges the world derived) into a frame snapshot.</summary>
    internal void CaptureRaw(InputFrame f)
    {
        f.Keys.Clear();
        for (var i = 1; i < KeySlots; i++) if (_rawKeys[i]) f.Keys.Add(i);
        f.Pointer = _rawPointer;
        f.Buttons = (_rawButtons[0] ? 1 : 0) | (_rawButtons[1] ? 2 : 0) | (_rawButtons[2] ? 4 : 0);
        f.Scroll = ScrollDelta;
        f.Text = TypedText;
        f.Touches.Clear();
        f.Touches.AddRange(_touches);
        f.PadConnected = _rawPadConnected;
        f.PadButtons.Clear();
        for (var i = 1; i < PadSlots; i++) if (_rawPad[i]) f.PadButtons.Add(i);
        Array.Copy(_rawAxes, f.PadAxes, AxisSlots);
        f.WindowWidth = _rawWidth;
        f.WindowHeight = _rawHeight;
        f.Focused = _rawFocused;
        f.Minimised = _rawMinimised;
    }

    /// <summary>Replaces everything the host wrote with a frame snapshot.</summary>
    internal void ApplyRaw(InputFrame f)
    {
        Array.Clear(_rawKeys);
        foreach (var k in f.Keys) if (k is > 0 and < KeySlots) _rawKeys[k] = true;
        _rawPointer = f.Pointer;
        for (var b = 0; b < 3; b++) _rawButtons[b] = (f.Buttons & (1 << b)) != 0;
        ScrollDelta = f.Scroll;
        TypedText = f.Text;
        _touches.Clear();
        _touches.AddRange(f.Touches);
        _rawPadConnected = f.PadConnected;
        Array.Clear(_rawPad);
        foreach (var b in f.PadButtons) if (b is > 0 and < PadSlots) _rawPad[b] = true;
        Array.Copy(f.PadAxes, _rawAxes, AxisSlots);
        SetWindow(f.WindowWidth, f.WindowHeight, f.Focused, f.Minimised);
    }

    /// <summary>Gamepad button codes run 1 to this, exclusive; axes are this many.</summary>
    internal const int GamepadButtonSlots = PadSlots;
    internal const int GamepadAxisCount = AxisSlots;

    // ----- read by the game -----

    internal void BeginFrame()
    {
        FocusChanged = _rawFocused != IsFocused;
        IsFocused = _rawFocused;
        MinimisedChanged = _rawMinimised != IsMinimised;
        IsMinimised = _rawMinimised;
        if (!IsFocused) ReleaseAll();
        WindowWidth = _rawWidth;
        WindowHeight = _rawHeight;

        Array.Copy(_held, _prev, KeySlots);
        Array.Copy(_rawKeys, _held, KeySlots);
        Array.Copy(_buttons, _prevButtons, 3);
        Array.Copy(_rawButtons, _buttons, 3);
        Array.Copy(_pad, _prevPad, PadSlots);
        Array.Copy(_rawPad, _pad, PadSlots);
        Array.Copy(_rawAxes, _axes, AxisSlots);
        GamepadConnected = _rawPadConnected;
        PointerDelta = _rawPointer - _lastPointer;
        _lastPointer = _rawPointer;
        AnyKeyDownThisFrame = false;
        for (var i = 0; i < KeySlots; i++)
        {
            if (_held[i] && !_prev[i]) { AnyKeyDownThisFrame = true; break; }
        }
        NoteDevice();
    }

    /// <summary>Follows the device the player used this frame (the gamepad, then the keys, then the pointer win a tie).</summary>
    private void NoteDevice()
    {
        var pad = false;
        for (var i = 1; i < PadSlots && !pad; i++) pad = _pad[i] && !_prevPad[i];
        if (!pad) pad = StickDeflected(GamepadAxis.LeftX, GamepadAxis.LeftY) || StickDeflected(GamepadAxis.RightX, GamepadAxis.RightY);
        if (pad) { LastDevice = InputDevice.Gamepad; return; }
        if (AnyKeyDownThisFrame) { LastDevice = InputDevice.Keyboard; return; }
        var pointer = PointerDelta.LengthSquared() >= PointerUseDistance * PointerUseDistance || ScrollDelta != 0f || _touches.Count > 0;
        for (var i = 0; i < 3 && !pointer; i++) pointer = _buttons[i] && !_prevButtons[i];
        if (pointer) LastDevice = InputDevice.Pointer;
    }

    private bool StickDeflected(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(_axes[(int)x], _axes[(int)y]);
        return v.LengthSquared() > 0.5f * 0.5f;
    }

    public bool GetKey(KeyCode key) => Index(key, out var i) && _held[i];

    public bool GetKeyDown(KeyCode key) => Index(key, out var i) && _held[i] && !_prev[i];

    public bool GetKeyUp(KeyCode key) => Index(key, out var i) && !_held[i] && _prev[i];

    public bool AnyKeyDownThisFrame { get; private set; }

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && _buttons[b];

    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && _buttons[b] && !_prevButtons[b];

    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !_buttons[b] && _prevButtons[b];

    public Vector2 PointerPosition => _lastPointer;

    public Vector2 PointerDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public bool GamepadConnected { get; private set; }

    public bool GetGamepadButton(GamepadButton b) => PadIndex(b, out var i) && _pad[i];

    public bool GetGamepadButtonDown(GamepadButton b) => PadIndex(b, out var i) && _pad[i] && !_prevPad[i];

    public bool GetGamepadButtonUp(GamepadButton b) => PadIndex(b, out var i) && !_pad[i] && _prevPad[i];

    public float GetGamepadAxis(GamepadAxis axis) => (int)axis is >= 0 and < AxisSlots ? _axes[(int)axis] : 0f;

    /// <summary>The left stick, or zero inside its dead zone (y positive up).</summary>
    public Vector2 LeftStick
    {
        get
        {
            var v = new Vector2(_axes[(int)GamepadAxis.LeftX], _axes[(int)GamepadAxis.LeftY]);
            return v.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : v;
        }
    }

    /// <summary>Window size as the host reported it this frame (0 when it reports none).</summary>
    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    /// <summary>Whether the window has the keyboard focus (true when no host reports it).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>True on the frame the focus came or went.</summary>
    public bool FocusChanged { get; private set; }

    /// <summary>Whether the window is minimised (the application counts as paused).</summary>
    public bool IsMinimised { get; private set; }

    /// <summary>True on the frame the window was minimised or restored.</summary>
    public bool MinimisedChanged { get; private set; }

    /// <summary>The device the player used most recently (None until the first use).</summary>
    public InputDevice LastDevice { get; private set; }

    private static bool PadIndex(GamepadButton b, out int i)
    {
        i = (int)b;
        return i is > 0 and < PadSlots;
    }

    private static bool Index(KeyCode key, out int i)
    {
        i = (int)key;
        return i is > 0 and < KeySlots;
    }
}
