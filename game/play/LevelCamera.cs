using System.Numerics;
using Engine;

/// <summary>
/// On a level root: where the game camera stands for this level. When the level's child appears,
/// the following camera is put <see cref="distance"/> back along a view pitched down by
/// <see cref="pitch"/> degrees, aimed at the point <see cref="aimHeight"/> above the child's feet, so the
/// child starts at the screen's centre; the camera then keeps that offset.
/// </summary>
public class LevelCamera : Component
{
    public float pitch = 62f;
    public float distance = 17f;
    public float aimHeight = 0.7f;

    public Quaternion Rotation => MathUtil.FromEuler(pitch, 0f, 0f);

    /// <summary>The camera position that centres a child standing at <paramref name="child"/>.</summary>
    public Vector3 PositionFor(Vector3 child) => child + new Vector3(0f, aimHeight, 0f) - Vector3.Transform(Vector3.UnitZ, Rotation) * distance;
}
