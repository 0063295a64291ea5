using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule along the object's local Y axis: <see cref="Height"/> end to end including both caps.
/// Characters use it; a height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; Changed(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; Changed(); }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var r = MathF.Abs(_radius) * MaxAbs(s.X, s.Z);
        var half = MathF.Max(0f, MathF.Abs(_height * s.Y) * 0.5f - r);
        var c = t.TransformPoint(Center);
        var axis = t.TransformDirection(Vector3.UnitY) * half;
        return WorldShape.Capsule(c - axis, c + axis, r);
    }
}
