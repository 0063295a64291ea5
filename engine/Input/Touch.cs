using System.Numerics;

namespace Engine;

/// <summary>A touch point in screen pixels (origin at the lower left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);
