namespace Engine;

/// <summary>What a tween reads and writes.</summary>
internal enum TweenKind
{
    Float,
    Vector3,
    Color,
    FloatOnTarget,
    Alpha,
    Scale,
    Position,
    LocalPosition,
    LocalX,
    LocalY,
    LocalZ,
    PositionX,
    PositionY,
    PositionZ,
}
