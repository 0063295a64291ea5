using System.Numerics;

namespace Engine;

/// <summary>
/// Turns keys and gamepad into the navigation actions of one frame, the way desktop toolkits
/// map them: arrows (and W, A, S, D), the d-pad and the left stick move; Tab and Shift+Tab step
/// through the controls; Return, keypad Enter, Space and A submit; Esc and B cancel. A held
/// move or Tab repeats after <see cref="RepeatDelay"/> every <see cref="RepeatInterval"/>, on
/// real time, so menus work while the game is paused. A move or Tab already held when a window
/// comes to the top (<see cref="IgnoreHeld"/>) was meant for what lay below it: it neither acts
/// nor repeats until it is let go, so only a fresh press moves the new window's focus.
/// </summary>
public sealed class NavigationInput
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.1f;

    /// <summary>Stick deflection that counts as a push in a direction.</summary>
    public const float StickPush = 0.5f;

    private MoveDirection _heldMove;
    private int _heldTab;
    private float _nextRepeat;
    private bool _ignoringHeld;

    /// <summary>The move of this frame (a first press or a repeat), or None.</summary>
    public MoveDirection Move { get; private set; }

    /// <summary>+1 for Tab, −1 for Shift+Tab (first press or repeat), else 0.</summary>
    public int Tab { get; private set; }

    public bool Submit { get; private set; }

    public bool Cancel { get; private set; }

    /// <summary>The device of this frame's actions (None when there are none).</summary>
    public InputDevice Device { get; private set; }

    public bool Any => Move != MoveDirection.None || Tab != 0 || Submit || Cancel;

    /// <summary>The move or Tab held now stays silent until it is released or another one is pressed.</summary>
    public void IgnoreHeld() => _ignoringHeld = true;

    public void Read(InputState input, float realTime)
    {
        Move = MoveDirection.None;
        Tab = 0;
        Device = InputDevice.None;

        var alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        var keySubmit = (input.GetKeyDown(KeyCode.Enter) && !alt) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space);
        var padSubmit = input.GetGamepadButtonDown(GamepadButton.A);
        var keyCancel = input.GetKeyDown(KeyCode.Escape);
        var padCancel = input.GetGamepadButtonDown(GamepadButton.B);
        Submit = keySubmit || padSubmit;
        Cancel = keyCancel || padCancel;
        if (keySubmit || keyCancel) Device = InputDevice.Keyboard;
        if (padSubmit || padCancel) Device = InputDevice.Gamepad;

        var (keyMove, padMove) = (KeyMove(input), PadMove(input));
        var move = padMove != MoveDirection.None ? padMove : keyMove;
        var tab = input.GetKey(KeyCode.Tab) ? (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? -1 : 1) : 0;
        if (move != MoveDirection.None) tab = 0;

        if (move != _heldMove || tab != _heldTab)
        {
            // A new press acts at once, then waits for the repeat delay.
            _ignoringHeld = false;
            _heldMove = move;
            _heldTab = tab;
            _nextRepeat = realTime + RepeatDelay;
            Move = move;
            Tab = tab;
        }
        else if ((move != MoveDirection.None || tab != 0) && !_ignoringHeld && realTime >= _nextRepeat)
        {
            _nextRepeat = realTime + RepeatInterval;
            Move = move;
            Tab = tab;
        }
        if (Move != MoveDirection.None) Device = padMove != MoveDirection.None ? InputDevice.Gamepad : InputDevice.Keyboard;
        else if (Tab != 0) Device = InputDevice.Keyboard;
    }

    private static MoveDirection KeyMove(InputState input)
    {
        if (input.GetKey(KeyCode.UpArrow) || input.GetKey(KeyCode.W)) return MoveDirection.Up;
        if (input.GetKey(KeyCode.DownArrow) || input.GetKey(KeyCode.S)) return MoveDirection.Down;
        if (input.GetKey(KeyCode.LeftArrow) || input.GetKey(KeyCode.A)) return MoveDirection.Left;
        if (input.GetKey(KeyCode.RightArrow) || input.GetKey(KeyCode.D)) return MoveDirection.Right;
        return MoveDirection.None;
    }

    private static MoveDirection PadMove(InputState input)
    {
        if (input.GetGamepadButton(GamepadButton.DpadUp)) return MoveDirection.Up;
        if (input.GetGamepadButton(GamepadButton.DpadDown)) return MoveDirection.Down;
        if (input.GetGamepadButton(GamepadButton.DpadLeft)) return MoveDirection.Left;
        if (input.GetGamepadButton(GamepadButton.DpadRight)) return MoveDirection.Right;
        var s = new Vector2(input.GetGamepadAxis(GamepadAxis.LeftX), input.GetGamepadAxis(GamepadAxis.LeftY));
        if (s.LengthSquared() < StickPush * StickPush) return MoveDirection.None;
        if (MathF.Abs(s.X) > MathF.Abs(s.Y)) return s.X > 0 ? MoveDirection.Right : MoveDirection.Left;
        return s.Y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }
}
