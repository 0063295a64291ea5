namespace Engine;

/// <summary>A direction of keyboard or gamepad navigation.</summary>
public enum MoveDirection { None, Left, Up, Right, Down }
