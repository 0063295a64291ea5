using System.Numerics;

namespace Engine;

/// <summary>Keyboard, mouse, touch and gamepad of the current world.</summary>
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

    public static bool GamepadConnected => S.GamepadConnected;
    public static bool GetGamepadButton(GamepadButton button) => S.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => S.GetGamepadButtonDown(button);
    public static bool GetGamepadButtonUp(GamepadButton button) => S.GetGamepadButtonUp(button);
    public static float GetGamepadAxis(GamepadAxis axis) => S.GetGamepadAxis(axis);

    /// <summary>The left stick outside its dead zone, y positive up.</summary>
    public static Vector2 LeftStick => S.LeftStick;

    /// <summary>The device the player used most recently.</summary>
    public static InputDevice LastDevice => S.LastDevice;

    /// <summary>Whether the game's window has the focus.</summary>
    public static bool IsFocused => S.IsFocused;
}
