namespace Engine;

/// <summary>
/// A scene object: a name, an active flag, a layer (0–31), a transform and an ordered list of
/// components. Objects made with <c>new</c> join the current world at the top level; objects
/// loaded from a prefab are templates that belong to no world until instantiated.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;
    private string _name;

    /// <summary>The world this object lives in; null for a prefab template.</summary>
    internal World? World { get; private set; }

    internal bool ActiveInHierarchyCached;

    /// <summary>Set while the destroy steps of this object run; it no longer shows in lookups.</summary>
    internal bool Destroying;

    public GameObject(string name = "GameObject") : this(name, World.Current, rect: false) { }

    internal GameObject(string name, World? world, bool rect)
    {
        _name = name;
        World = world;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        _components.Add(Transform);
        ActiveInHierarchyCached = world is not null;
        world?.AddRoot(this);
    }

    /// <summary>A new top-level object with a rect transform, for user interface nodes.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, World.Current, rect: true);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
            go.Layer = parent.GameObject.Layer;
        }
        return go;
    }

    /// <summary>Makes a template object (outside any world); used by the prefab loader.</summary>
    internal static GameObject CreateTemplate(string name, bool rect) => new(name, null, rect);

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsTemplate => World is null;

    /// <summary>Free-form tag; "MainCamera" marks the main camera's object.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Kept for code that marks objects to survive scene changes; there is only one scene.</summary>
    public bool DontDestroyOnLoad { get; set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            if (value != _layer && World is { } world) world.LayerChanges++;
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = ActiveInHierarchyCached;
        _activeSelf = value;
        if (World is null) return;
        World.UpdateActivation(this, was);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInternal(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponentInternal((Component)Activator.CreateInstance(type)!);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    internal Component AddComponentInternal(Component c, bool runLifecycle = true)
    {
        c.GameObject = this;
        _components.Add(c);
        if (runLifecycle && World is not null && ActiveInHierarchyCached) World.ActivateComponent(c);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) into.Add(t);
        }
    }

    /// <summary>Depth-first, this object first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return [.. list];
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>This object or its nearest ancestor that has a T.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ----- scene-wide lookups (hierarchy order, active objects only) -----

    /// <summary>The first active object with this name anywhere in the current world.</summary>
    public static GameObject? Find(string name) => World.Current.FindObject(name);

    /// <summary>The first component of type T on an active object, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>() where T : class => World.Current.FindFirst<T>();

    /// <summary>Every component of type T on active objects, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => World.Current.FindAll<T>();

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    internal void OnHierarchyChanged(bool wasActive)
    {
        if (World is null) return;
        World.UpdateActivation(this, wasActive);
    }

    internal void DestroyNow() => World?.DestroyObjectNow(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.IsDestroyed = true;
    }

    internal void JoinWorld(World world)
    {
        World = world;
    }

    public override string ToString() => $"{Name} (GameObject)";
}
