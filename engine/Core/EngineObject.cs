namespace Engine;

/// <summary>
/// Base of everything the world owns or loads: scene objects, components and assets.
/// A destroyed object stays a valid reference but reports <see cref="IsDestroyed"/>;
/// use <see cref="Alive"/> wherever "missing or destroyed" must be tested.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique per process; stable for the object's lifetime.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    public bool IsDestroyed { get; internal set; }

    /// <summary>False for null and for destroyed objects.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object or component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        switch (obj)
        {
            case GameObject go: go.World?.DestroyDeferred(go); break;
            case Component c: c.GameObject.World?.DestroyDeferred(c); break;
            default: obj.OnAssetDestroyed(); break;
        }
    }

    /// <summary>Destroys an object or component after <paramref name="delay"/> seconds of its own world's game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (delay <= 0f) { Destroy(obj); return; }
        if (!Alive(obj)) return;
        var world = obj switch { GameObject go => go.World, Component c => c.GameObject.World, _ => null };
        // A template or an asset belongs to no world: it is treated as Destroy without a delay.
        if (world is null) Destroy(obj);
        else world.DestroyLater(obj, delay);
    }

    /// <summary>Destroys at once: disable and destroyed steps run inside this call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
            default: obj.OnAssetDestroyed(); break;
        }
    }

    /// <summary>Clones a template or a live object tree (see <see cref="Cloner"/>).</summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, worldPositionStays);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        var clone = Cloner.Instantiate(original, parent, true);
        var t = clone switch { GameObject g => g.Transform, Component c => c.Transform, _ => null };
        if (t is not null) { t.Position = position; t.Rotation = rotation; }
        return clone;
    }

    /// <summary>Assets (meshes, textures, materials, data assets) release what they hold here.</summary>
    internal virtual void OnAssetDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
