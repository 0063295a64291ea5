namespace Engine;

/// <summary>The frame loop: one tick of every phase in order, the window state that arrives with the input, and the guards that log a failing step and go on.</summary>
public sealed partial class World
{
    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds: starts, input, fixed steps,
    /// frame steps, routines, systems, late steps, drawing, end-of-frame routines, destruction.
    /// </summary>
    public void Tick(float unscaledDelta)
    {
        if (IsShutDown) return;
        if (FixedFrameSeconds is { } fixedSeconds) unscaledDelta = fixedSeconds;
        var feed = FrameFeed;
        if (feed is not null) unscaledDelta = feed.BeforeFrame(this, unscaledDelta);
        var c = Clock;
        var dt = Math.Clamp(unscaledDelta, 0f, c.MaximumDeltaTime);
        c.FrameCount++;
        c.UnscaledDeltaTime = dt;
        c.DeltaTime = dt * c.TimeScale;
        c.RealTime += unscaledDelta < 0 ? 0 : unscaledDelta;
        c.GameTime += c.DeltaTime;

        foreach (var s in _systems) Guard(s, static x => x.BeginFrame());
        RunPendingStarts();

        Input.BeginFrame();
        ApplyWindowState();
        foreach (var s in _systems) Guard(s, static x => x.OnInput());

        c.FixedAccumulator += c.DeltaTime;
        var steps = 0;
        while (c.FixedAccumulator >= c.FixedDeltaTime - 1e-6f && steps < 8)
        {
            c.FixedAccumulator -= c.FixedDeltaTime;
            c.FixedTime += c.FixedDeltaTime;
            c.InFixedStep = true;
            _fixedUpdate.Walk(s_fixedUpdate, this);
            foreach (var s in _systems) Guard(s, static x => x.FixedStep());
            c.InFixedStep = false;
            RunPendingStarts();
            steps++;
        }
        if (steps == 8) c.FixedAccumulator = 0f;

        RunPendingStarts();
        _update.Walk(s_update, this);
        Routines.ResumeFrameWaits();
        foreach (var s in _systems) Guard(s, static x => x.Update());
        _lateUpdate.Walk(s_lateUpdate, this);
        foreach (var s in _systems) Guard(s, static x => x.LateUpdate());

        foreach (var s in _systems) Guard(s, static x => x.PreRender());
        Gui.BeginPass();
        _gui.Walk(s_gui, this);
        Gui.EndPass();
        if (Renderer is not null)
        {
            try { Renderer.Render(this); }
            catch (Exception e) { Log.Error($"Drawing failed: {e}"); }
        }

        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        foreach (var s in _systems) Guard(s, static x => x.EndFrame());
        feed?.AfterFrame(this);
    }

    /// <summary>The window's size, focus, minimising and mode keys arrive with the input, so a recorded run replays them too.</summary>
    private void ApplyWindowState()
    {
        if (Input.WindowWidth > 0 && Input.WindowHeight > 0)
        {
            ScreenWidth = Input.WindowWidth;
            ScreenHeight = Input.WindowHeight;
        }
        if (Input.FocusChanged) NotifyFocus(Input.IsFocused);
        if (Input.MinimisedChanged) NotifyPause(Input.IsMinimised);
        // F11 or Alt+Enter flip the window mode here, from the input, so a replay flips it too.
        var alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        if (Input.GetKeyDown(KeyCode.F11) || (alt && Input.GetKeyDown(KeyCode.Enter))) FullScreen = !FullScreen;
    }

    /// <summary>Immediate-mode GUI state for this world's OnGUI pass.</summary>
    public ImmediateGui Gui { get; } = new();

    private static void Guard(WorldSystem s, Action<WorldSystem> phase)
    {
        try { phase(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }

    internal static void ReportStepException(Component c, Exception e) =>
        Log.Exception(e, $"{c.GetType().Name} on '{ObjectPath(c.GameObject)}'");

    internal static string ObjectPath(GameObject go)
    {
        var name = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) name = t.GameObject.Name + "/" + name;
        return name;
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startSwap) = (_startSwap, _pendingStart);
            foreach (var c in _startSwap)
            {
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled || !c.EnabledInWorld) continue;
                c.Started = true;
                if ((c.Steps & Steps.Start) != 0)
                {
                    try { c.Start(); }
                    catch (Exception e) { ReportStepException(c, e); }
                }
                if (c.EnabledInWorld && !c.IsDestroyed) RegisterSteps(c);
            }
            _startSwap.Clear();
        }
    }
}
