/*
 * Turns a change of active state into awake, enable and disable steps, and decides which
 * components the frame loop steps. UpdateActivation works out an object's new state and passes the
 * subtree to Activate or Deactivate, which rewrite the cached flags first and then visit just the
 * objects whose flag changed. A component that has not started waits in _pendingStart, and
 * RunPendingStarts adds it to the step lists after its start; one already started joins them
 * directly. EnabledInWorld records whether a component is switched on, and guards both directions
 * against repeats.
 */
namespace Engine;

/// <summary>Activation: enable and disable steps when objects or components change their active state, and the per-step lists they join.</summary>
public sealed partial class World
{
    internal void AddRoot(GameObject go) => RootTransforms.Add(go.Transform);

    internal int RootIndexOf(GameObject go) => RootTransforms.IndexOf(go.Transform);

    /// <summary>Brings the cached active-in-hierarchy flags of a subtree up to date and runs enable or disable steps.</summary>
    internal void UpdateActivation(GameObject go, bool wasActive)
    {
        var parent = go.Transform.Parent;
        // A root has no parent to ask; a child relies on its parent's cached flag, which must be
        // up to date by now.
        var now = go.ActiveSelf && !go.Destroying && (parent is null || parent.GameObject.ActiveInHierarchyCached);
        if (now == wasActive && now == go.ActiveInHierarchyCached) return;
        if (now) Activate(go);
        else Deactivate(go);
    }

    private void Activate(GameObject go)
    {
        // Flags first for the whole subtree, so awake and enable steps see a consistent hierarchy.
        var list = new List<GameObject>();
        SetActiveFlags(go, true, list);
        foreach (var o in list)
        {
            // A step above may have switched this object off again or destroyed it.
            if (!o.ActiveInHierarchyCached || o.IsDestroyed) continue;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++) ActivateComponent(comps[i]);
        }
    }

    /// <summary>
    /// Lists parents before children. With value true, a child whose ActiveSelf is false gets false
    /// and passes false down to its own children.
    /// </summary>
    private static void SetActiveFlags(GameObject go, bool value, List<GameObject> changed)
    {
        var effective = value && go.ActiveSelf && !go.Destroying;
        if (go.ActiveInHierarchyCached != effective)
        {
            go.ActiveInHierarchyCached = effective;
            changed.Add(go);
        }
        foreach (var child in go.Transform.ChildList) SetActiveFlags(child.GameObject, effective, changed);
    }

    private void Deactivate(GameObject go)
    {
        var list = new List<GameObject>();
        SetActiveFlags(go, false, list);
        foreach (var o in list)
        {
            Routines.StopAllOn(o);
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++) DisableComponent(comps[i]);
        }
    }

    /// <summary>Awake (first time) and enable a component whose object is active.</summary>
    internal void ActivateComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the call, so an awake step that throws or leads back here does not run
            // again. Awake does not depend on Enabled.
            c.Awoken = true;
            if ((c.Steps & Steps.Awake) != 0)
            {
                try { c.Awake(); }
                catch (Exception e) { ReportStepException(c, e); }
            }
        }
        if (c.Enabled && !c.EnabledInWorld && c.GameObject.ActiveInHierarchyCached && !c.IsDestroyed) EnableComponent(c);
    }

    private void EnableComponent(Component c)
    {
        // Set before OnEnable, so that a disable made inside that step gets past the guard in
        // DisableComponent; the check after the step then skips registration.
        c.EnabledInWorld = true;
        if ((c.Steps & Steps.OnEnable) != 0)
        {
            try { c.OnEnable(); }
            catch (Exception e) { ReportStepException(c, e); }
        }
        if (!c.EnabledInWorld || c.IsDestroyed) return;
        if (c.Started) RegisterSteps(c);
        else if (!c.StartQueued)
        {
            // Enabling, disabling and enabling again before the next start pass leaves one queue
            // entry. RunPendingStarts skips the entry if the component is off by then.
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
    }

    private void DisableComponent(Component c)
    {
        if (!c.EnabledInWorld) return;
        c.EnabledInWorld = false;
        UnregisterSteps(c);
        if ((c.Steps & Steps.OnDisable) != 0)
        {
            try { c.OnDisable(); }
            catch (Exception e) { ReportStepException(c, e); }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // An inactive object needs no step now, because Activate reads Enabled when the object is
        // switched on.
        if (c.GameObject.World != this || !c.GameObject.ActiveInHierarchyCached || c.IsDestroyed) return;
        if (c.Enabled) ActivateComponent(c);
        else DisableComponent(c);
    }

    private void RegisterSteps(Component c)
    {
        var s = c.Steps;
        if ((s & Steps.Update) != 0) _update.Add(c);
        if ((s & Steps.LateUpdate) != 0) _lateUpdate.Add(c);
        if ((s & Steps.FixedUpdate) != 0) _fixedUpdate.Add(c);
        if ((s & Steps.OnGUI) != 0) _gui.Add(c);
    }

    private void UnregisterSteps(Component c)
    {
        _update.Remove(c);
        _lateUpdate.Remove(c);
        _fixedUpdate.Remove(c);
        _gui.Remove(c);
    }
}
