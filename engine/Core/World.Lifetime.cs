namespace Engine;

/// <summary>The application notifications (focus, pause) and the end of the run.</summary>
public sealed partial class World
{
    public void NotifyFocus(bool focused)
    {
        Application.IsFocused = focused;
        Broadcast(Steps.OnApplicationFocus, c => c.OnApplicationFocus(focused));
    }

    public void NotifyPause(bool paused) => Broadcast(Steps.OnApplicationPause, c => c.OnApplicationPause(paused));

    private void Broadcast(Steps step, Action<Component> call)
    {
        var list = new List<Component>();
        foreach (var r in RootTransforms) r.GameObject.CollectInChildren(list, false);
        foreach (var c in list)
        {
            if ((c.Steps & step) == 0 || !c.IsActiveAndEnabled) continue;
            try { call(c); }
            catch (Exception e) { ReportStepException(c, e); }
        }
    }

    /// <summary>
    /// Raised once at the very end of <see cref="Shutdown"/>, after every destroyed step and
    /// system: process-wide state that belongs to this world lets go of it here.
    /// </summary>
    public event Action? Ended;

    /// <summary>
    /// Ends the run: the quit notification, then every object is destroyed (running the
    /// destroyed steps), then the systems shut down, then <see cref="Ended"/>.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        Application.IsQuitting = true;
        try
        {
            FrameFeed?.RunEnded(this);
            Broadcast(Steps.OnApplicationQuit, static c => c.OnApplicationQuit());
            foreach (var r in RootTransforms.ToArray()) DestroyObjectNow(r.GameObject);
            foreach (var s in _systems) Guard(s, static x => x.Shutdown());
        }
        finally
        {
            IsShutDown = true;
            Application.IsQuitting = false;
            if (s_current == this) s_current = null;
            var ended = Ended;
            Ended = null;
            try { ended?.Invoke(); }
            catch (Exception e) { Log.Exception(e, "A world-ended listener failed"); }
        }
    }
}
