using System.Collections;

namespace Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Subclasses override only the steps they
/// need; the world dispatches a step only to classes that override it (see <see cref="StepTable"/>).
/// </summary>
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

    // ----- lifecycle steps (override what you need) -----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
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

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) GameObject.World?.Routines.Stop(routine);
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
