namespace Engine;

/// <summary>
/// Marks static colliders that move now and then, such as a door leaf turning on its hinge: when
/// the footprint of the colliders on this object and below it changes, the navigation grid is
/// worked out again under the old and the new footprint, and agents on their way plan again.
/// Switching the object off frees the cells it stood on.
/// </summary>
public sealed class NavObstacle : Component
{
    private readonly List<Collider> _colliders = [];
    private Bounds _last;
    private bool _hasLast;

    /// <summary>The footprint last written into the grid (for checks).</summary>
    public Bounds LastFootprint => _last;

    protected internal override void OnEnable()
    {
        _colliders.Clear();
        foreach (var c in GameObject.GetComponentsInChildren<Collider>()) if (!c.IsTrigger) _colliders.Add(c);
        _hasLast = false;
        GameObject.World?.GetSystem<NavigationWorld>().Add(this);
    }

    protected internal override void OnDisable()
    {
        var nav = GameObject.World?.GetSystem<NavigationWorld>();
        if (nav is null) return;
        nav.Remove(this);
        if (_hasLast) nav.MarkChanged(_last);
        _hasLast = false;
    }

    /// <summary>Called by the navigation system each frame (shapes synced): the region to refresh when the footprint moved.</summary>
    internal bool Moved(out Bounds region)
    {
        region = default;
        if (!Footprint(out var now)) return false;
        if (_hasLast && now == _last) return false;
        // The first look refreshes where it stands: usually the bake saw it there and nothing
        // changes, but an obstacle switched on after the bake is written in now.
        region = _hasLast ? Union(_last, now) : now;
        _last = now;
        _hasLast = true;
        return true;
    }

    private bool Footprint(out Bounds bounds)
    {
        bounds = default;
        var any = false;
        foreach (var c in _colliders)
        {
            if (!Alive(c) || !c.IsActiveAndEnabled) continue;
            var b = c.Bounds;
            bounds = any ? Union(bounds, b) : b;
            any = true;
        }
        return any;
    }

    private static Bounds Union(Bounds a, Bounds b) => new(System.Numerics.Vector3.Min(a.Min, b.Min), System.Numerics.Vector3.Max(a.Max, b.Max));
}
