namespace Engine;

/// <summary>What a track animates on its node.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation, keyed as Euler angles in degrees (interpolated per angle, so a key may turn past 180°).</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>The node's active flag (keys use "on"; it switches at each key).</summary>
    Active,
}
