namespace Engine;

/// <summary>The kind of device the player touched last, so prompts and on-screen controls can follow it.</summary>
public enum InputDevice
{
    None, Keyboard, Pointer, Gamepad,
}
