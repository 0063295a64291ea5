using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a user-interface node inside its parent rectangle: anchors (fractions of the
/// parent rectangle), a pivot (fraction of its own rectangle), a size delta (size beyond the
/// anchors' span) and an anchored position (pivot relative to the anchors' reference point).
/// The local position is derived from these and kept in step whenever the parent's rectangle
/// changes; a local or world position written directly is taken over as the new anchored position.
/// Under a screen-overlay root canvas world positions are screen pixels (origin lower left).
/// </summary>
public class RectTransform : Transform
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _anchoredPosition;

    // The local position last written from the anchored position, and the anchor reference point
    // it was written against: a local position that differs was set from outside.
    [SerializeField] private Vector2 _appliedLocal;
    [SerializeField] private Vector2 _appliedRef;

    [NotSaved] private Vector2 _lastSize = new(float.NaN, float.NaN);

    /// <summary>Bumped whenever this node's rectangle or anchoring changes (layout caches compare it).</summary>
    internal int LayoutVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; TakeOverLocal(); _anchorMin = value; Relayout(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; TakeOverLocal(); _anchorMax = value; Relayout(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; TakeOverLocal(); _pivot = value; Relayout(); }
    }

    /// <summary>Size beyond the span of the anchors; equals the size when both anchors coincide.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; TakeOverLocal(); _sizeDelta = value; Relayout(); }
    }

    /// <summary>The pivot's position relative to the anchors' reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get { TakeOverLocal(); return _anchoredPosition; }
        set { TakeOverLocal(); _anchoredPosition = value; Sync(); }
    }

    /// <summary>The anchored position with the local z (depth) as third component.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a, LocalPosition.Z); }
        set
        {
            TakeOverLocal();
            _anchoredPosition = new Vector2(value.X, value.Y);
            var lp = LocalPosition;
            if (lp.Z != value.Z) LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
            Sync();
        }
    }

    /// <summary>Lower-left corner of the rectangle relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - OffsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - OffsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
            Relayout();
        }
    }

    /// <summary>The rectangle in local space: its pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The four corners in world space: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The four corners in local space, in the same order as <see cref="GetWorldCorners(Span{Vector3})"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Sets the size along one axis, keeping the anchors (size delta absorbs the change).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    // ----- layout -----

    private Vector2 ComputeSize() => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    private Vector2 ParentSize() => Parent is RectTransform p ? p.ComputeSize() : Vector2.Zero;

    /// <summary>Where the anchors put the pivot when the anchored position is zero, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var ps = p.ComputeSize();
        var pmin = -p._pivot * ps;
        return pmin + ps * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    /// <summary>A local position written from outside becomes the anchored position.</summary>
    private void TakeOverLocal()
    {
        var lp = LocalPosition;
        if (lp.X == _appliedLocal.X && lp.Y == _appliedLocal.Y) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - _appliedRef;
        _appliedLocal = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Writes the local position from the anchored one; reports a size change to the object's components.</summary>
    private bool Sync()
    {
        TakeOverLocal();
        var reference = AnchorReference();
        var want = reference + _anchoredPosition;
        var lp = LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y) LocalPosition = new Vector3(want, lp.Z);
        _appliedLocal = want;
        _appliedRef = reference;
        var size = ComputeSize();
        if (size == _lastSize) return false;
        var first = float.IsNaN(_lastSize.X);
        _lastSize = size;
        LayoutVersion++;
        if (!first) NotifyDimensionsChanged();
        return true;
    }

    private void Relayout()
    {
        Sync();
        LayoutVersion++;
        PropagateToChildren();
    }

    private void PropagateToChildren()
    {
        var children = ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform c)
            {
                c.Sync();
                c.LayoutVersion++;
                c.PropagateToChildren();
            }
        }
    }

    private void NotifyDimensionsChanged()
    {
        var go = GameObject;
        if (go is null || go.IsTemplate || !go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.Steps & Steps.OnRectTransformDimensionsChange) == 0 || !c.IsActiveAndEnabled) continue;
            try { c.OnRectTransformDimensionsChange(); }
            catch (Exception e) { Engine.World.ReportStepException(c, e); }
        }
    }

    protected override void OnParentChanged()
    {
        var lp = LocalPosition;
        if (lp.X != _appliedLocal.X || lp.Y != _appliedLocal.Y)
        {
            // The world position was kept: the new local position is relative to the new parent.
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
            _appliedLocal = new Vector2(lp.X, lp.Y);
        }
        Relayout();
        CanvasSystem.NotifyHierarchyChanged(this);
    }

    protected override void OnSiblingOrderChanged() => CanvasSystem.NotifyHierarchyChanged(this);

    /// <summary>Used by a root canvas to follow the screen.</summary>
    internal void Drive(Vector2 size, Vector3 worldPosition, float scale)
    {
        var changed = _sizeDelta != size || _anchorMin != Vector2.Zero || _anchorMax != Vector2.Zero || _pivot != new Vector2(0.5f);
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f);
        _sizeDelta = size;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        var ls = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), scale / NonZero(parentScale.Z));
        if (LocalScale != ls) LocalScale = ls;
        if (Rotation != Quaternion.Identity) Rotation = Quaternion.Identity;
        if (Position != worldPosition) Position = worldPosition;
        if (changed) Relayout();
        else Sync();
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}
