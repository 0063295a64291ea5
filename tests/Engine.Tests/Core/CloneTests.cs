/*
 * Pins down what Instantiate copies, shares or leaves out. Linker holds one field for each kind of
 * case, and the first test fills them on a small tree, clones it and compares the two. The second
 * covers placement under a parent and cloning by way of a component.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

[Serializable]
public sealed class Settings
{
    public int count;
    public List<string> names = [];
}

/// <summary>
/// The fields differ in how a clone must treat them: references into the tree, references out of
/// it, collections, a nested serializable object, and state that isn't saved.
/// </summary>
public sealed class Linker : Component
{
    public Transform? target;
    public Linker? peer;
    public GameObject? outside;
    public Material? material;
    public Transform[] route = [];
    public List<Linker> all = [];
    public Settings settings = new();
    public Dictionary<string, int> runtimeOnly = [];
    /// <summary>
    /// Private, but the attribute makes it saved, so its value reaches the copy; the plain private
    /// field below goes back to its default.
    /// </summary>
    [SerializeField] private float _speed = 1f;
    private int _notSaved;

    public float Speed { get => _speed; set => _speed = value; }
    public int NotSaved { get => _notSaved; set => _notSaved = value; }
}

public sealed class CloneTests
{
    [Fact]
    public void Instantiate_copies_saved_fields_and_remaps_references_inside_the_tree()
    {
        HeadlessHost.Create();
        var outside = new GameObject("outside");
        var material = new Material(Color.Red);
        var root = new GameObject("enemy");
        // The tree is root, path, wp, with a Linker on the first two. Everything the copy points
        // to inside it has to be a copied object.
        var path = new GameObject("path");
        path.Transform.SetParent(root.Transform);
        var wp = new GameObject("wp");
        wp.Transform.SetParent(path.Transform);
        var a = root.AddComponent<Linker>();
        var b = path.AddComponent<Linker>();
        a.target = path.Transform;
        a.peer = b;
        a.outside = outside;
        a.material = material;
        a.route = [path.Transform, wp.Transform];
        a.all = [a, b];
        a.settings.count = 3;
        a.settings.names.Add("x");
        a.runtimeOnly["k"] = 1;
        a.Speed = 4.5f;
        a.NotSaved = 7;
        b.Enabled = false;
        root.Transform.Position = new Vector3(1, 2, 3);

        var copy = EngineObject.Instantiate(root);
        var ca = copy.GetComponent<Linker>()!;
        var cpath = copy.Transform.Find("path")!;
        Assert.NotSame(a, ca);
        Assert.Same(cpath, ca.target);
        Assert.Same(cpath.GetComponent<Linker>(), ca.peer);
        Assert.False(ca.peer!.Enabled);
        // The target lies outside the cloned tree, so the copy shares it; the material is shared
        // in the same way.
        Assert.Same(outside, ca.outside);
        Assert.Same(material, ca.material);
        Assert.Equal([cpath, cpath.Find("wp")!], ca.route);
        Assert.NotSame(a.route, ca.route);
        Assert.Equal([ca, ca.peer], ca.all);
        Assert.NotSame(a.settings, ca.settings);
        Assert.Equal(3, ca.settings.count);
        Assert.NotSame(a.settings.names, ca.settings.names);
        // A dictionary isn't copied even though the field is public, so the clone keeps the empty
        // one from its initializer.
        Assert.Empty(ca.runtimeOnly);
        Assert.Equal(4.5f, ca.Speed);
        Assert.Equal(0, ca.NotSaved);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // Disabled components are still found; only inactive objects are skipped.
        Assert.Equal(4, GameObject.FindObjectsOfType<Linker>().Length);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_local_values_or_world_values_as_asked()
    {
        HeadlessHost.Create();
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var item = new GameObject("item");
        item.Transform.Position = new Vector3(0, 1, 0);
        // By default the local position (0, 1, 0) is kept and the parent's 10 on x is added; with
        // worldPositionStays the item stays at (0, 1, 0) in the world.
        var local = EngineObject.Instantiate(item, parent);
        Assert.Equal(new Vector3(10, 1, 0), local.Transform.Position);
        var world = EngineObject.Instantiate(item, parent, worldPositionStays: true);
        Assert.Equal(new Vector3(0, 1, 0), world.Transform.Position);
        Assert.Same(parent, world.Transform.Parent);
        // Cloning a component clones the object that owns it and returns the component on the
        // copy.
        var component = EngineObject.Instantiate(item.Transform);
        Assert.NotSame(item, component.GameObject);
    }
}
