/*
 * Holds an object's local position, rotation and scale, its parent and children, and derives world
 * placement from them on demand. Setters for world values convert into the parent's space and
 * store local values, then MarkDirty flags this transform and its descendants. The next read of
 * the world matrix or rotation runs Recompute, which pulls the parent's values first and so
 * refreshes dirty ancestors on the way. Changing the hierarchy must keep the parent link, the
 * child or root list and the dirty flag in step, which SetParent does for live objects.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of an object in the hierarchy. Axes: +X right, +Y up, +Z forward; a positive turn
/// about +Y swings +Z towards +X (yaw a gives forward (sin a, 0, cos a)). World values are
/// cached and recomputed lazily when this or an ancestor moved.
/// </summary>
public class Transform : Component
{
    [SerializeField] private Vector3 _localPosition;
    [SerializeField] private Quaternion _localRotation = Quaternion.Identity;
    [SerializeField] private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// List order is sibling order. Neither this list nor _parent is saved state, so copying fields
    /// does not copy the hierarchy; AttachCloneChild links clones instead.
    /// </summary>
    internal readonly List<Transform> ChildList = [];
    private Transform? _parent;
    /// <summary>
    /// A clean transform has only clean ancestors, since Recompute cleans the parent first; hence a
    /// dirty one has only dirty descendants. It starts true so that saved fields written by
    /// reflection, past the setters, are picked up at the first read.
    /// </summary>
    private bool _dirty = true;
    private long _placementVersion = 1;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Takes the first child that matches each name and does not go back: for "a/b" with two
        // children named a, only the first is searched for b.
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
            {
                if (c.GameObject.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Counts the transform as a child of itself, which SetParent relies on to refuse an object as
    /// its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    // ----- local values -----

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Recompute builds a matrix from this quaternion, which is a pure rotation only at unit
        // length; normalizing also stops repeated turns from drifting.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    // ----- world values -----

    public Matrix4x4 LocalToWorldMatrix
    {
        get { if (_dirty) Recompute(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Inverted anew on each read, not cached, so keep the result when converting many
            // points.
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            // With a parent at (10, 0, 0) and scale 2, world (14, 0, 0) is stored as local (2, 0,
            // 0).
            _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get { if (_dirty) Recompute(); return _worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so the parent's inverse goes on the left: under a
            // parent with yaw 90, a world yaw of 120 is stored as 30.
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // The new rotation depends on the given direction alone, so any earlier roll about that
        // axis is lost. Up works the same way.
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    // ----- operations -----

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // Points closer than about 1e-6 units give no usable direction, so the rotation is kept.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // The right-hand quaternion applies first: q on the right turns about the object's own
        // axes, q on the left about the world's.
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // TransformDirection leaves scale out, so the distance is in world units: at yaw 90 and
        // scale 2, (0, 0, 3) moves the object 3 along +X.
        if (relativeTo == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    // ----- hierarchy -----

    public int GetSiblingIndex() => _parent is not null ? _parent.ChildList.IndexOf(this) : GameObject.World?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList();
        // Null for a top-level object that belongs to no world, which has no siblings to be
        // ordered among.
        if (list is null) return;
        list.Remove(this);
        // The index counts positions after the removal: moving A to 1 in A, B, C gives B, A, C.
        // The clamp lets int.MaxValue mean last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<Transform>? SiblingList() => _parent is not null ? _parent.ChildList : GameObject.World?.RootTransforms;

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the top level). With
    /// <paramref name="worldPositionStays"/> the world placement is kept, otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot put '{Name}' under its own descendant '{parent.Name}'.");
        if (parent is not null && parent.GameObject.World != GameObject.World)
            throw new InvalidOperationException("Parent and child must belong to the same world (or both be templates).");

        // Must be read before the links change, or they could be worked out against the new
        // parent. Reading also leaves this transform clean, so the MarkDirty below does not return
        // early and the version goes up.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        if (_parent is not null) _parent.ChildList.Remove(this);
        else GameObject.World?.RootTransforms.Remove(this);
        _parent = parent;
        if (parent is not null) parent.ChildList.Add(this);
        else GameObject.World?.RootTransforms.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 6 under a parent of world scale 2 becomes local 3. With rotated,
            // unevenly scaled parents the result is only as exact as LossyScale.
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        // The hooks run last, so overrides see the new parent and read fresh world values.
        OnParentChanged();
        GameObject.OnHierarchyChanged(wasActive);
    }

    /// <summary>
    /// An axis the parent flattens to zero has no quotient, so the world scale is kept as the local
    /// one instead of becoming infinite.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>For subclasses that cache layout: the parent changed.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>For subclasses that cache drawing order: the sibling order changed.</summary>
    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>
    /// Counts the times the world placement was marked for recomputing (at least 1): while it reads
    /// the same, <see cref="LocalToWorldMatrix"/> has not changed, so what was worked out from the
    /// matrix still holds without reading or comparing it.
    /// </summary>
    public long PlacementVersion => _placementVersion;

    protected void MarkDirty()
    {
        // Stopping here is right because descendants of a dirty transform are already dirty. It
        // also means that moves without a read between them count once: from clean at version 1,
        // setting position and then scale gives 2, not 3.
        if (_dirty) return;
        _dirty = true;
        _placementVersion++;
        foreach (var c in ChildList) c.MarkDirty();
    }

    private void Recompute()
    {
        // Vectors multiply from the left here, so the factors apply in reading order: scale, then
        // rotation, then translation, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            // Quaternions compose the other way round from these matrices, so the parent stands
            // first. Keeping rotation apart from the matrix keeps it free of scale.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>
    /// Only unlinks: no hooks run, nothing is marked dirty, and its own children stay attached to
    /// it.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent.ChildList.Remove(this);
        else GameObject.World?.RootTransforms.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// Keeps the child's local values and skips SetParent's checks and hooks. The child must not be
    /// in another parent's list or the root list, since it is not removed from either.
    /// </summary>
    internal void AttachCloneChild(Transform child)
    {
        child._parent = this;
        ChildList.Add(child);
        child.MarkDirty();
    }
}
