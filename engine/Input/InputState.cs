using System.Numerics;

namespace Engine;

/// <summary>A touch point in screen pixels (origin at the lower left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// Raw input of the current world. The host (or a test) writes what is held now; the world
/// turns that into pressed-this-frame and released-this-frame edges at the top of each frame.
/// Screen positions have their origin at the lower-left corner, y up.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;
    private readonly bool[] _rawKeys = new bool[KeySlots];
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _prev = new bool[KeySlots];
    private readonly bool[] _rawButtons = new bool[3];
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _prevButtons = new bool[3];
    private readonly List<Touch> _touches = [];
    private Vector2 _rawPointer;
    private Vector2 _lastPointer;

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

    /// <summary>Releases every key and button (focus loss: nothing stays stuck down).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_rawButtons);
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
    }

    // ----- read by the game -----

    internal void BeginFrame()
    {
        Array.Copy(_held, _prev, KeySlots);
        Array.Copy(_rawKeys, _held, KeySlots);
        Array.Copy(_buttons, _prevButtons, 3);
        Array.Copy(_rawButtons, _buttons, 3);
        PointerDelta = _rawPointer - _lastPointer;
        _lastPointer = _rawPointer;
        AnyKeyDownThisFrame = false;
        for (var i = 0; i < KeySlots; i++)
        {
            if (_held[i] && !_prev[i]) { AnyKeyDownThisFrame = true; break; }
        }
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

    private static bool Index(KeyCode key, out int i)
    {
        i = (int)key;
        return i is > 0 and < KeySlots;
    }
}

/// <summary>Keyboard, mouse and touch of the current world.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool AnyKeyDown => S.AnyKeyDownThisFrame;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>Pointer position in screen pixels, origin at the lower left.</summary>
    public static Vector2 MousePosition => S.PointerPosition;

    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static int TouchCount => S.Touches.Count;
    public static float ScrollDelta => S.ScrollDelta;
}
