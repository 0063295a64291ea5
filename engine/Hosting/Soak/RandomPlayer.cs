using System.Numerics;

namespace Engine;

/// <summary>
/// Plays like a careless tester: holds movement keys for a while, taps other keys, clicks buttons
/// (often several times in a row), clicks and drags anywhere, scrolls, and now and then loses the
/// window's focus, minimises it or resizes it (as a host reports those, in the input state). It writes the input a host would write before each
/// frame, drawn from its own seeded stream, and only looks at the world (to find buttons).
/// </summary>
public sealed class RandomPlayer
{
    private static readonly KeyCode[][] s_moves =
    [
        [], [KeyCode.UpArrow], [KeyCode.DownArrow], [KeyCode.LeftArrow], [KeyCode.RightArrow],
        [KeyCode.W], [KeyCode.A], [KeyCode.S], [KeyCode.D],
        [KeyCode.UpArrow, KeyCode.LeftArrow], [KeyCode.UpArrow, KeyCode.RightArrow],
        [KeyCode.DownArrow, KeyCode.LeftArrow], [KeyCode.W, KeyCode.D], [KeyCode.S, KeyCode.A],
        [KeyCode.UpArrow, KeyCode.DownArrow],
    ];

    private static readonly KeyCode[] s_taps =
    [
        KeyCode.Escape, KeyCode.Enter, KeyCode.Space, KeyCode.Tab, KeyCode.Backspace, KeyCode.F11,
        KeyCode.E, KeyCode.Q, KeyCode.R, KeyCode.Alpha1, KeyCode.LeftShift, KeyCode.LeftAlt,
    ];

    private readonly Random _random;
    private readonly List<Button> _buttons = [];

    private KeyCode[] _moveKeys = [];
    private int _moveFrames;
    private KeyCode _tapKey;
    private int _tapFrames;

    private enum Pointer { Idle, Pressing, Dragging, Gap }
    private Pointer _pointer;
    private int _pointerFrames;
    private int _button;
    private Vector2 _from, _to, _at;
    private int _dragLength;
    private int _repeats;

    private int _unfocusedFrames;
    private int _minimisedFrames;
    private int _width;
    private int _height;

    public RandomPlayer(int seed) => _random = new Random(seed);

    /// <summary>Input actions begun so far (key holds and taps, clicks, drags, scrolls, window events).</summary>
    public long Inputs { get; private set; }

    /// <summary>Writes the coming frame's input into <paramref name="world"/>.</summary>
    public void Play(World world)
    {
        var input = world.Input;
        Keys(input);
        PointerStep(world, input);
        input.ScrollDelta = Chance(400) ? Begin((float)(_random.Next(-3, 4))) : 0f;
        WindowStep(input);
    }

    private void Keys(InputState input)
    {
        if (--_moveFrames <= 0)
        {
            foreach (var k in _moveKeys) input.SetKey(k, false);
            _moveKeys = s_moves[_random.Next(s_moves.Length)];
            _moveFrames = _random.Next(5, 150);
            if (_moveKeys.Length > 0) Inputs++;
        }
        foreach (var k in _moveKeys) input.SetKey(k, true);

        if (_tapFrames > 0 && --_tapFrames == 0) input.SetKey(_tapKey, false);
        else if (_tapFrames == 0 && Chance(150))
        {
            _tapKey = s_taps[_random.Next(s_taps.Length)];
            _tapFrames = _random.Next(1, 4);
            input.SetKey(_tapKey, true);
            Inputs++;
        }
    }

    private void PointerStep(World world, InputState input)
    {
        switch (_pointer)
        {
            case Pointer.Idle:
                if (Chance(2)) _at = Vector2.Clamp(_at + new Vector2(_random.Next(-8, 9), _random.Next(-8, 9)), Vector2.Zero, Screen(world));
                if (Chance(25)) StartAction(world);
                break;
            case Pointer.Pressing:
                if (--_pointerFrames > 0) break;
                input.SetMouseButton(_button, false);
                if (_repeats-- > 0)
                {
                    _pointer = Pointer.Gap;
                    _pointerFrames = _random.Next(2, 40);
                }
                else _pointer = Pointer.Idle;
                break;
            case Pointer.Gap:
                if (--_pointerFrames > 0) break;
                Press(input, _random.Next(1, 8));
                Inputs++;
                break;
            case Pointer.Dragging:
                _pointerFrames++;
                _at = Vector2.Lerp(_from, _to, Math.Min(1f, _pointerFrames / (float)_dragLength));
                if (_pointerFrames >= _dragLength + _random.Next(0, 3))
                {
                    input.SetMouseButton(0, false);
                    _pointer = Pointer.Idle;
                }
                break;
        }
        input.SetPointer(_at);
    }

    private void StartAction(World world)
    {
        var input = world.Input;
        var screen = Screen(world);
        var roll = _random.Next(100);
        Inputs++;
        if (roll < 50 && PickButton(world) is { } target)
        {
            _at = target;
            _repeats = Chance(3) ? _random.Next(1, 5) : 0;
            _button = 0;
            Press(input, _random.Next(1, 8));
        }
        else if (roll < 72)
        {
            _at = new Vector2(_random.NextSingle() * screen.X, _random.NextSingle() * screen.Y);
            _repeats = 0;
            _button = roll < 68 ? 0 : _random.Next(1, 3);
            Press(input, _random.Next(1, 10));
        }
        else
        {
            // Drags start in the lower left (where a joystick sits) half of the time.
            _from = _random.Next(2) == 0
                ? new Vector2(_random.NextSingle() * screen.X * 0.4f, _random.NextSingle() * screen.Y * 0.5f)
                : new Vector2(_random.NextSingle() * screen.X, _random.NextSingle() * screen.Y);
            _to = Vector2.Clamp(_from + new Vector2(_random.Next(-300, 301), _random.Next(-300, 301)), Vector2.Zero, screen);
            _dragLength = _random.Next(3, 120);
            _pointerFrames = 0;
            _at = _from;
            _pointer = Pointer.Dragging;
            input.SetMouseButton(0, true);
        }
    }

    private void Press(InputState input, int frames)
    {
        input.SetPointer(_at);
        input.SetMouseButton(_button, true);
        _pointer = Pointer.Pressing;
        _pointerFrames = frames;
    }

    /// <summary>The centre of a random interactable button on screen, or null when there is none.</summary>
    private Vector2? PickButton(World world)
    {
        _buttons.Clear();
        foreach (var r in world.Roots) r.GameObject.CollectInChildren(_buttons, false);
        _buttons.RemoveAll(b => !b.IsInteractable() || b.Transform is not RectTransform);
        if (_buttons.Count == 0) return null;
        var rect = (RectTransform)_buttons[_random.Next(_buttons.Count)].Transform;
        var centre = PointerInjector.ScreenCenter(rect);
        return float.IsFinite(centre.X) && float.IsFinite(centre.Y) ? centre : null;
    }

    private void WindowStep(InputState input)
    {
        if (_unfocusedFrames > 0) _unfocusedFrames--;
        else if (Chance(5000))
        {
            _unfocusedFrames = _random.Next(5, 200);
            _moveKeys = [];
            _tapFrames = 0;
            _pointer = Pointer.Idle;
            Inputs++;
        }
        if (_minimisedFrames > 0) _minimisedFrames--;
        else if (Chance(20000))
        {
            _minimisedFrames = _random.Next(5, 100);
            Inputs++;
        }
        if (Chance(8000))
        {
            _width = _random.Next(640, 1921);
            _height = _random.Next(360, 1081);
            Inputs++;
        }
        // Until the first resize the size is not reported, as headless: the world keeps its own.
        input.SetWindow(_width, _height, focused: _unfocusedFrames == 0, minimised: _minimisedFrames > 0);
    }

    private static Vector2 Screen(World world) => new(world.ScreenWidth, world.ScreenHeight);

    private bool Chance(int oneIn) => _random.Next(oneIn) == 0;

    private float Begin(float value)
    {
        Inputs++;
        return value;
    }
}
