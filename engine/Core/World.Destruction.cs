namespace Engine;

/// <summary>Destruction: deferred, delayed and immediate, with disable-then-destroy over the subtree.</summary>
public sealed partial class World
{
    internal void DestroyDeferred(EngineObject obj)
    {
        if (!_destroyQueue.Contains(obj)) _destroyQueue.Add(obj);
    }

    internal void DestroyLater(EngineObject obj, float delay) => _delayedDestroys.Add((obj, Clock.GameTime + delay));

    private void ProcessDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].at <= Clock.GameTime)
            {
                DestroyDeferred(_delayedDestroys[i].obj);
                _delayedDestroys.RemoveAt(i);
            }
        }
        // Destroy steps may destroy more objects; those go in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++) EngineObject.DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>
    /// Destroys a subtree at once: disable steps for the whole subtree (parents first), then
    /// destroyed steps (parents first); then every object leaves the world.
    /// </summary>
    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed || go.Destroying) return;
        var all = new List<GameObject>();
        Collect(go, all);
        foreach (var o in all) o.Destroying = true;
        foreach (var o in all)
        {
            o.ActiveInHierarchyCached = false;
            Routines.StopAllOn(o);
        }
        foreach (var o in all)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        }
        foreach (var o in all)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Awoken || (c.Steps & Steps.OnDestroy) == 0) continue;
                try { c.OnDestroy(); }
                catch (Exception e) { ReportStepException(c, e); }
            }
        }
        go.Transform.DetachForDestroy();
        foreach (var o in all) o.MarkDestroyed();
        ObjectDestroyed?.Invoke(go);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.ChildList) Collect(c.GameObject, into);
    }

    internal void DestroyComponentNow(Component c)
    {
        Routines.StopAll(c);
        DisableComponent(c);
        if (c.Awoken && (c.Steps & Steps.OnDestroy) != 0)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { ReportStepException(c, e); }
        }
        c.GameObject.RemoveComponentInternal(c);
        c.IsDestroyed = true;
    }

    /// <summary>Raised after an object tree left the world (asset handles tied to it release here).</summary>
    public event Action<GameObject>? ObjectDestroyed;

    /// <summary>
    /// Something destroyed (or switched off) that the frame would still step: a component left in a
    /// step list or a routine of a destroyed owner. Null when there is none (a soak check).
    /// </summary>
    public string? FindSteppedDestroyed()
    {
        var stale = _update.FindStale() ?? _lateUpdate.FindStale() ?? _fixedUpdate.FindStale() ?? _gui.FindStale();
        if (stale is not null) return $"{stale.GetType().Name} on '{ObjectPath(stale.GameObject)}' is destroyed or disabled but is still stepped";
        if (Routines.FindOrphan() is { } co) return $"a step routine of {co.Owner.GetType().Name} on '{ObjectPath(co.Owner.GameObject)}' still waits after its owner was destroyed";
        return null;
    }
}
