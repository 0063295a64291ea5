using System.Collections;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Subclasses override only the hooks they
/// need; the world calls a hook only on classes that override it (see <see cref="StepTable"/>).
/// </summary>
/// <remarks>
/// <para><b>A component's life.</b> <see cref="Awake"/> once, when its object is first active in
/// the world; <see cref="OnEnable"/> each time it becomes enabled on an active object;
/// <see cref="Start"/> once, before its first <see cref="Update"/>; the frame hooks while it is
/// enabled; <see cref="OnDisable"/> each time that ends (disabled, object deactivated, destroyed);
/// <see cref="OnDestroy"/> once, after <see cref="OnDisable"/>, if it ever woke. Templates (loaded
/// prefabs, objects of no world) never run a hook.</para>
/// <para><b>One frame</b> (<see cref="World.Tick"/>; docs/ARCHITECTURE.md, "Frame order"):
/// pending <see cref="Start"/>s; then for each fixed step of 0.02 s (none to eight a frame)
/// <see cref="FixedUpdate"/>, the trigger hooks of that step and the <see cref="Start"/>s of
/// objects made in it; pending <see cref="Start"/>s again; <see cref="Update"/>; step routines;
/// the systems' update (tweens, navigation, carts, animation, particles); <see cref="LateUpdate"/>;
/// <see cref="OnGUI"/> in the immediate-mode pass before drawing; end-of-frame routines; the
/// destruction asked for during the frame (<see cref="OnDisable"/>, then <see cref="OnDestroy"/>).
/// Between frames the host reports focus, minimising and quitting.</para>
/// <para><b>Inside a hook</b> anything may be called on any object of the world: create,
/// instantiate (the copy wakes and enables inside the call), destroy (at the end of the frame;
/// <see cref="EngineObject.DestroyImmediate"/> at once), activate, enable or disable, start or
/// stop step routines. A component enabled while a hook list is walked joins that list from its
/// next walk. An exception thrown by a hook is logged with the object's path and the component's
/// class, and the world goes on with the next component. Hooks run on the main thread.</para>
/// </remarks>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    internal readonly int[] StepSlots = [-1, -1, -1, -1];
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledInWorld;
    internal bool StartQueued;

    /// <summary>The object this component sits on. Set when the component is added.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject?.Name ?? "";
        set { if (GameObject is not null) GameObject.Name = value; }
    }

    /// <summary>The steps this component's class overrides.</summary>
    public Steps Steps => StepTable.For(GetType());

    /// <summary>A disabled component gets no steps, draws nothing and leaves physics.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.World?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject is { ActiveInHierarchy: true };

    // ----- lifecycle hooks (override what you need; the order is in the class remarks) -----

    /// <summary>
    /// Once, when the object is first active in the world: inside Instantiate, AddComponent or
    /// SetActive(true), after every object and component of an instantiated tree exists and its
    /// saved fields are set, so references to siblings are ready. Before <see cref="OnEnable"/>.
    /// An object made inactive wakes on its first activation; a disabled component still wakes.
    /// </summary>
    protected internal virtual void Awake() { }

    /// <summary>Each time the component becomes enabled on an active object, right after <see cref="Awake"/> the first time; join systems and subscribe here.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>
    /// Once, before the first <see cref="Update"/>: at the top of the frame after the component
    /// was enabled (or right after the fixed step that enabled it). Every Awake and OnEnable of
    /// the objects made with it has run. Skipped while the component is disabled, and run when it
    /// is enabled again.
    /// </summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame, after the fixed steps and before step routines and the systems' update; <see cref="Time.DeltaTime"/> is the frame's game time.</summary>
    protected internal virtual void Update() { }

    /// <summary>Every frame after the systems' update (tweens, animation and carts have moved things); cameras follow here.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Each fixed step of 0.02 s game time (none to eight a frame), before the physics step of the same tick.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Each time the component stops running: disabled, its object deactivated, or before <see cref="OnDestroy"/>. Leave systems and unsubscribe here.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>
    /// Once, when the component or its object is destroyed (at the end of the frame, or at once
    /// for DestroyImmediate and at shutdown), after the <see cref="OnDisable"/> of the whole
    /// destroyed tree; only for components that woke. Parents before children.
    /// </summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>In the physics step after every <see cref="FixedUpdate"/> of that tick: a trigger pair began to overlap (docs/physics.md).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Each later fixed step while the pair still overlaps.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>The first fixed step the pair no longer overlaps, also when the other side was switched off or destroyed.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Every frame in the immediate-mode GUI pass, after <see cref="LateUpdate"/> and before drawing; draw with <see cref="GUI"/> here only.</summary>
    protected internal virtual void OnGUI() { }

    /// <summary>Between frames, when the window is minimised (true) or restored (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Between frames, when the window gains or loses the keyboard focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Once at shutdown, before every object is destroyed (each then gets its disable and destroy hooks).</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>When the size of this object's rect transform changes (a layout or a parent's resize), not on its first layout.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    // ----- component lookups on the same object -----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ----- step routines -----

    /// <summary>
    /// Starts a step routine owned by this component. Its first segment runs inside this call;
    /// it stops when the component is destroyed or its object is deactivated.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var world = GameObject.World ?? throw new InvalidOperationException("A template object cannot run step routines.");
        return world.Routines.Start(this, routine);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Components call it as their own step, beside StartCoroutine.")]
    public void StopCoroutine(Coroutine? routine)
    {
        routine?.Stop();
    }

    public void StopAllCoroutines() => GameObject.World?.Routines.StopAll(this);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (this is Transform) throw new InvalidOperationException("A transform is destroyed with its object, not on its own.");
        GameObject.World?.DestroyComponentNow(this);
        if (!IsDestroyed) { GameObject.RemoveComponentInternal(this); IsDestroyed = true; }
    }
}
