using System.Numerics;

namespace Engine;

/// <summary>
/// A collision shape on its object's layer; a trigger reports overlaps instead of blocking.
/// While enabled on an active object it takes part in queries, movement and trigger pairs
/// (see <see cref="PhysicsWorld"/>). Its placement follows its transform at each physics sync.
/// </summary>
public abstract class Collider : Component
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector3 _center;

    internal WorldShape Shape;
    internal PhysicsWorld? Registered;
    internal int ListIndex = -1;
    internal BoxSet? BoxSet;
    internal int BoxSlot = -1;
    internal bool ShapeDirty = true;
    internal Matrix4x4 SyncedMatrix;
    internal long SyncedPlacement;
    internal int SyncedLayer = -1;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>The enabled body on this object or its nearest ancestor that has one; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>World bounds as of the last physics sync.</summary>
    public Bounds Bounds => new(Shape.Min, Shape.Max);

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        if (Registered is null) Shape = ComputeShape();
        if (Shape.Kind == ShapeKind.Box) return Geometry.ClosestOnBox(Shape, point);
        var axis = Geometry.ClosestOnSegment(Shape.P0, Shape.P1, point);
        var d = point - axis;
        var len = d.Length();
        return len <= Shape.Radius ? point : axis + d * (Shape.Radius / len);
    }

    /// <summary>The shape placed by the object's current transform.</summary>
    internal abstract WorldShape ComputeShape();

    protected void Changed()
    {
        ShapeDirty = true;
        Registered?.OnColliderChanged(this);
    }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => Registered?.Remove(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
