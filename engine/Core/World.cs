namespace Engine;

/// <summary>
/// The one scene that runs: its objects, the per-step component lists, clocks, input, step
/// routines and systems, and the frame loop. There is one current world per process
/// (<see cref="Current"/>); tests make a fresh one per test.
/// </summary>
public sealed partial class World
{
    private static World? s_current;

    internal readonly List<Transform> RootTransforms = [];
    private readonly StepList _update = new(0);
    private readonly StepList _lateUpdate = new(1);
    private readonly StepList _fixedUpdate = new(2);
    private readonly StepList _gui = new(3);
    private List<Component> _pendingStart = [];
    private List<Component> _startSwap = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject obj, float at)> _delayedDestroys = [];
    private readonly Dictionary<Type, WorldSystem> _systemsByType = [];
    private WorldSystem[] _systems = [];

    private static readonly Action<Component> s_update = c => c.Update();
    private static readonly Action<Component> s_lateUpdate = c => c.LateUpdate();
    private static readonly Action<Component> s_fixedUpdate = c => c.FixedUpdate();
    private static readonly Action<Component> s_gui = c => c.OnGUI();

    public World()
    {
        Routines = new RoutineScheduler(this);
        Gui.World = this;
    }

    /// <summary>The running world. Made on first use if no host created one.</summary>
    public static World Current
    {
        get => s_current ??= new World();
        private set => s_current = value;
    }

    public static bool HasCurrent => s_current is not null;

    /// <summary>Replaces the current world with a new, empty one.</summary>
    public static World CreateNew()
    {
        s_current?.Shutdown();
        Current = new World();
        return Current;
    }

    public WorldClock Clock { get; } = new();

    private int _seed = DefaultSeed;
    private Random? _random;

    /// <summary>The seed a world starts with unless its host sets another (tests are repeatable).</summary>
    public const int DefaultSeed = 1;

    /// <summary>The run seed: every random number of the simulation comes from it (<see cref="RunRandom"/>). Setting it restarts the stream.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = null;
        }
    }

    /// <summary>The world's one random stream, seeded by <see cref="Seed"/>.</summary>
    public Random Random => _random ??= new Random(_seed);

    public InputState Input { get; } = new();

    public RoutineScheduler Routines { get; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Whether the game wants its window to cover the screen (borderless); the desktop host follows it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Draws the frame; the headless host leaves it empty.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool QuitRequested { get; set; }

    /// <summary>A recorder or a replayer of this world's input (docs/replay.md); null in a plain run.</summary>
    public IFrameFeed? FrameFeed { get; set; }

    /// <summary>When set, every frame advances by this many seconds whatever the host measured (repeatable window runs).</summary>
    public float? FixedFrameSeconds { get; set; }

    public bool IsShutDown { get; private set; }

    public IReadOnlyList<Transform> Roots => RootTransforms;

    /// <summary>Number of components that run the frame step (for diagnostics and benchmarks).</summary>
    public int UpdateCount => _update.Count;

    // ----- systems -----

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { World = this };
        _systemsByType[typeof(T)] = sys;
        var list = new List<WorldSystem>(_systems) { sys };
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systems = [.. list];
        sys.OnCreated();
        return sys;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ----- the frame -----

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

    private void Guard(WorldSystem s, Action<WorldSystem> phase)
    {
        try { phase(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }

    internal void ReportStepException(Component c, Exception e) =>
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

    // ----- activation -----

    internal void AddRoot(GameObject go) => RootTransforms.Add(go.Transform);

    internal int RootIndexOf(GameObject go) => RootTransforms.IndexOf(go.Transform);

    /// <summary>Brings the cached active-in-hierarchy flags of a subtree up to date and runs enable or disable steps.</summary>
    internal void UpdateActivation(GameObject go, bool wasActive)
    {
        var parent = go.Transform.Parent;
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

    // ----- destruction -----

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

    // ----- lookups -----

    internal GameObject? FindObject(string name)
    {
        foreach (var r in RootTransforms)
        {
            var found = FindObject(r, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindObject(Transform t, string name)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchyCached) return null;
        if (go.Name == name) return go;
        foreach (var c in t.ChildList)
        {
            var found = FindObject(c, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var r in RootTransforms)
        {
            var found = FindTag(r, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTag(Transform t, string tag)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchyCached) return null;
        if (go.Tag == tag) return go;
        foreach (var c in t.ChildList)
        {
            var found = FindTag(c, tag);
            if (found is not null) return found;
        }
        return null;
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var r in RootTransforms)
        {
            var found = r.GameObject.GetComponentInChildren<T>(false);
            if (found is not null) return found;
        }
        return null;
    }

    internal T[] FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in RootTransforms) r.GameObject.CollectInChildren(list, false);
        return [.. list];
    }

    // ----- application notifications -----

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

/// <summary>Draws a world's frame; implemented by the desktop backend.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
