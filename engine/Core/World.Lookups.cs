/*
 * Searches the live hierarchy root by root, in RootTransforms order and without an index, so the
 * cost grows with the number of objects. Name and tag searches go depth first, testing a parent
 * before its children; component searches hand each root to its GameObject.
 */
namespace Engine;

/// <summary>Finding objects and components of this world by name, tag and type.</summary>
public sealed partial class World
{
    internal GameObject? FindObject(string name)
    {
        // With roots A and Door, where A has an active child also named Door, the child is
        // returned, because A's branch is finished first.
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
        // Activation clears this flag for a whole subtree, so the branch below can be skipped too.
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
        // The caller gets a new array, empty when nothing matched.
        return [.. list];
    }
}
