namespace Engine;

/// <summary>Analogue axes of a gamepad, each −1..1 (triggers 0..1). Stick y is positive up.</summary>
public enum GamepadAxis
{
    LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5,
}
