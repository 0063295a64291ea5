namespace Engine;

/// <summary>
/// Instantiation: copies an object tree (a prefab template or a live object) into the current
/// world. Every object and component is created first, references into the copied tree are
/// remapped to the copies, then the copy joins the world and its awake and enable steps run
/// inside the call for the objects that are active.
/// </summary>
public static class Cloner
{
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate the destroyed object '{original.Name}'.");
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)CloneTree(go, parent, worldPositionStays, out _);
            case Component c:
                CloneTree(c.GameObject, parent, worldPositionStays, out var map);
                return (T)map[c];
            case DataAsset asset:
                return (T)(EngineObject)asset.CloneAsset();
            default:
                throw new ArgumentException($"{original.GetType().Name} cannot be instantiated.");
        }
    }

    /// <summary>Copies a template into a new template (nested prefabs), outside any world.</summary>
    internal static GameObject CloneTemplate(GameObject template)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(GameObject src, GameObject dst)>();
        var root = MirrorObject(template, map, pairs);
        CopyFields(pairs, map);
        return root;
    }

    private static void CopyFields(List<(GameObject src, GameObject dst)> pairs, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var (src, _) in pairs)
        {
            var sc = src.Components;
            for (var i = 0; i < sc.Count; i++)
            {
                var from = sc[i];
                if (from.IsDestroyed) continue;
                var to = map[from];
                SerializedFields.Copy(from, to, map);
                ((Component)to).Enabled = from.Enabled;
            }
        }
    }

    private static GameObject CloneTree(GameObject source, Transform? parent, bool worldPositionStays, out Dictionary<EngineObject, EngineObject> map)
    {
        var world = parent?.GameObject.World ?? World.Current;
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(GameObject src, GameObject dst)>();
        var root = MirrorObject(source, map, pairs);

        CopyFields(pairs, map);

        foreach (var (_, dst) in pairs) dst.JoinWorld(world);
        world.AddRoot(root);
        var src = source.Transform;
        if (src.Parent is not null && (parent is null || worldPositionStays))
        {
            // A live object placed under another: the copy starts where the original is in the world.
            root.Transform.Position = src.Position;
            root.Transform.Rotation = src.Rotation;
            root.Transform.LocalScale = src.LossyScale;
        }
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
        else world.UpdateActivation(root, false);
        return root;
    }

    private static GameObject MirrorObject(GameObject src, Dictionary<EngineObject, EngineObject> map, List<(GameObject, GameObject)> pairs)
    {
        var dst = GameObject.CreateTemplate(src.Name, src.Transform is RectTransform);
        dst.Layer = src.Layer;
        dst.Tag = src.Tag;
        dst.DontDestroyOnLoad = src.DontDestroyOnLoad;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.ActiveInHierarchyCached = false;
        map[src] = dst;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is Transform) { map[c] = dst.Transform; continue; }
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AddComponentInternal(copy, runLifecycle: false);
            map[c] = copy;
        }
        pairs.Add((src, dst));
        foreach (var child in src.Transform.ChildList)
        {
            if (child.GameObject.IsDestroyed || child.GameObject.Destroying) continue;
            var childCopy = MirrorObject(child.GameObject, map, pairs);
            dst.Transform.AttachCloneChild(childCopy.Transform);
        }
        return dst;
    }
}
