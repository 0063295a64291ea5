/*
 * Keeps the world's lists of colliders and bodies, and ties each collider to the nearest
 * registered body at or above it in the hierarchy. Joining, leaving and changing update those
 * links at once but only mark the derived lists dirty. FixedStep and Update start with
 * RebuildAttachments, which refills those lists and picks the collider each body moves with.
 */
namespace Engine;

/// <summary>Membership: colliders and bodies join and leave as they are enabled and disabled, and say when they change.</summary>
public sealed partial class PhysicsWorld
{
    internal void Add(Collider c)
    {
        if (c.Registered == this) return;
        c.Registered = this;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.ShapeDirty = true;
        c.AttachedRigidbody = FindBody(c);
        Refresh(c);
        _attachDirty = true;
    }

    internal void Remove(Collider c)
    {
        if (c.Registered != this) return;
        var last = _colliders.Count - 1;
        var moved = _colliders[last];
        // The last collider fills the gap, so nothing shifts but list order changes: removing
        // index 1 of 4 moves index 3 to 1.
        _colliders[c.ListIndex] = moved;
        moved.ListIndex = c.ListIndex;
        _colliders.RemoveAt(last);
        if (c.BoxSet is not null) LeaveBoxSet(c);
        else { _others.Remove(c); _otherLayers.Stale = true; }
        c.Registered = null;
        c.ListIndex = -1;
        _attachDirty = true;
    }

    internal void Add(Rigidbody b)
    {
        if (b.Registered == this) return;
        b.Registered = this;
        _bodies.Add(b);
        OnBodyChanged();
    }

    internal void Remove(Rigidbody b)
    {
        if (b.Registered != this) return;
        _bodies.Remove(b);
        // Cleared before OnBodyChanged, since FindBody skips only unregistered bodies and would
        // otherwise link colliders to this one again.
        b.Registered = null;
        OnBodyChanged();
    }

    internal void OnBodyChanged()
    {
        _attachDirty = true;
        foreach (var c in _colliders) c.AttachedRigidbody = FindBody(c);
    }

    internal void OnColliderChanged(Collider c)
    {
        Refresh(c);
        _attachDirty = true;
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Registered is not null) return rb;
        }
        return null;
    }

    private void RebuildAttachments()
    {
        if (!_attachDirty) return;
        _attachDirty = false;
        _triggers.Clear();
        _bodyColliders.Clear();
        foreach (var b in _bodies) b.MoveCollider = null;
        foreach (var c in _colliders)
        {
            if (c.IsTrigger) _triggers.Add(c);
            var rb = c.AttachedRigidbody;
            if (rb is null) continue;
            _bodyColliders.Add(c);
            // The first non-trigger in list order wins; a body with none keeps null, and Resolve
            // then moves it without collision.
            if (!c.IsTrigger && rb.MoveCollider is null) rb.MoveCollider = c;
        }
    }
}
