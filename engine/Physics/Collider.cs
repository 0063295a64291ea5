using System.Numerics;

namespace Engine;

/// <summary>A collision shape on its object's layer; a trigger reports overlaps instead of blocking.</summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector3 _center;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }
}
