using System.Numerics;

namespace Engine;

/// <summary>
/// Makes its object's colliders a moving body. A dynamic body moves by <see cref="Velocity"/>
/// (and gravity when asked) or by direct placement, and the physics step sweeps it from where it
/// was last resolved to where it should be, sliding along static and kinematic colliders.
/// A kinematic body goes wherever its transform is put and pushes nothing.
/// There is no rotational dynamics: a body turns only when its rotation is set, so a character
/// never tips over; the rotation locks are kept for authored data and block <see cref="MoveRotation"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _useGravity;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private float _mass = 1f;

    internal PhysicsWorld? Registered;
    internal Vector3 ResolvedPosition;
    internal bool HasResolved;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;
    internal Collider? MoveCollider;

    public bool IsKinematic
    {
        get => _isKinematic;
        set { _isKinematic = value; Registered?.OnBodyChanged(); }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set => _constraints = value;
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => _constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public float Mass
    {
        get => _mass;
        set => _mass = value;
    }

    /// <summary>Units per second; ignored by kinematic bodies.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>The object's world position. Setting it moves the object at once; the next physics pass sweeps the body there.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation; setting it turns the object at once.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next fixed step (swept for a dynamic body).</summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    /// <summary>Turns the body in the next fixed step, keeping locked axes as they are.</summary>
    public void MoveRotation(Quaternion rotation) => PendingRotation = rotation;

    /// <summary>Places the body without sweeping from its last position (a respawn, not a move).</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        ResolvedPosition = position;
        HasResolved = true;
        PendingPosition = null;
    }

    protected internal override void OnEnable()
    {
        ResolvedPosition = Transform.Position;
        HasResolved = true;
        GameObject.World?.GetSystem<PhysicsWorld>().Add(this);
    }

    protected internal override void OnDisable() => Registered?.Remove(this);
}
