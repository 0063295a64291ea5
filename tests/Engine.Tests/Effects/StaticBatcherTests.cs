/*
 * Checks that static batching lowers the number of draws without moving or losing geometry, and
 * that it leaves alone what it must not merge. Level builds a grid of boxes in three shared
 * materials, StaticBatcher.Batch merges those under a StaticGeometry marker, and DrawCalls counts
 * what is still drawn one by one. The tests compare that count and the merged meshes with figures
 * worked out from the number of boxes.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Effects;

public sealed class StaticBatcherTests
{
    /// <summary>
    /// Shared by the tests, and compared by reference when a merged renderer is looked up, so every
    /// box must use these very instances.
    /// </summary>
    private static readonly Material[] Mats =
    [
        new(new Color(1, 0, 0)) { Name = "red" },
        new(new Color(0, 1, 0)) { Name = "green" },
        new(new Color(0, 0, 1)) { Name = "blue" },
    ];

    /// <summary>
    /// The marker goes on the Geometry child and not on the root, so an unmarked level can hold a
    /// marked one. Boxes stand ten to a row, each turned 7 degrees further than the last. Height
    /// and material both follow i % 3, so boxes of one material also share one height.
    /// </summary>
    private static GameObject Level(int boxes, bool mark = true)
    {
        var root = new GameObject("Level");
        var geometry = new GameObject("Geometry");
        geometry.Transform.SetParent(root.Transform, false);
        if (mark) geometry.AddComponent<StaticGeometry>();
        for (var i = 0; i < boxes; i++)
        {
            var box = new GameObject("box" + i);
            box.Transform.SetParent(geometry.Transform, false);
            box.Transform.LocalPosition = new Vector3(i % 10, 0.5f, i / 10);
            box.Transform.LocalEulerAngles = new Vector3(0, i * 7, 0);
            box.Transform.LocalScale = new Vector3(0.8f, 1 + i % 3, 0.8f);
            box.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
            box.AddComponent<MeshRenderer>().SharedMaterial = Mats[i % 3];
        }
        return root;
    }

    /// <summary>Mesh draws the desktop renderer makes: one per renderer that is not batched.</summary>
    private static int DrawCalls(World w)
    {
        var n = 0;
        // Merged renderers count too, as they are not batched themselves; the boxes they replace
        // drop out through their Batched flag.
        foreach (var r in w.GetSystem<RenderWorld>().Renderers) if (r is MeshRenderer { Batched: false, Filter.Mesh: not null }) n++;
        return n;
    }

    [Fact]
    public void Sixty_boxes_in_three_materials_draw_in_three_calls_with_the_same_triangles_in_the_same_places()
    {
        var host = HeadlessHost.Create();
        var root = Level(60);
        root.Transform.Position = new Vector3(3, 0, -2);
        var box7 = root.Transform.Find("Geometry/box7")!;
        // Must be worked out before batching, as the reference for where the corner has to remain.
        // The level is moved off the origin and the box is rotated and scaled, so a transform left
        // out or applied twice would show.
        var corner = box7.TransformPoint(new Vector3(0.5f, 0.5f, 0.5f));
        Assert.Equal(60, DrawCalls(host.World));

        var merged = StaticBatcher.Batch(root);

        Assert.Equal(3, merged.Count);
        Assert.Equal(3, DrawCalls(host.World));
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube)!;
        foreach (var r in merged)
        {
            var mesh = r.Filter!.Mesh!;
            // 60 boxes over three materials make 20 cubes in each merged mesh.
            Assert.Equal(20 * cube.VertexCount, mesh.VertexCount);
            Assert.Equal(20 * cube.Triangles.Length, mesh.Triangles.Length);
        }
        // A corner of a rotated, scaled box is still where it was, in world space.
        var red = merged.Single(r => r.SharedMaterial == Mats[1]);
        // box7 uses Mats[1], as 7 % 3 = 1, so its corner has to be in this mesh. The vertices are
        // local to the merged renderer and are taken to world space first.
        var world = red.Filter!.Mesh!.Vertices.Select(v => red.Transform.TransformPoint(v));
        Assert.Contains(world, v => Vector3.Distance(v, corner) < 1e-4f);
        // Batching again finds nothing new.
        Assert.Empty(StaticBatcher.Batch(root));
    }

    [Fact]
    public void Unmarked_transparent_and_outlined_renderers_are_left_to_draw_on_their_own()
    {
        var host = HeadlessHost.Create();
        var root = Level(6, mark: false);
        var marked = Level(6);
        marked.Transform.SetParent(root.Transform, false);
        var glass = marked.Transform.Find("Geometry/box0")!.GetComponent<MeshRenderer>()!;
        glass.SharedMaterial = new Material(new Color(1, 1, 1, 0.5f), isTransparent: true);
        var outlined = marked.Transform.Find("Geometry/box1")!.GetComponent<MeshRenderer>()!;
        var outline = new Material(Color.White);
        outline.SetColor(Material.OutlineColorProperty, Color.Yellow);
        outlined.SharedMaterial = outline;

        // Batching starts at the unmarked outer root, so the marker below it alone decides what
        // may merge. Of the marked boxes, 0 and 1 are ruled out by their materials; 2 to 5 use
        // blue, red, green and blue.
        var merged = StaticBatcher.Batch(root);

        Assert.Equal(3, merged.Count); // the four plain marked boxes in three materials
        Assert.False(glass.Batched);
        Assert.False(outlined.Batched);
        // Six unmarked boxes, the glass and outlined ones, and three merged meshes.
        Assert.Equal(6 + 2 + 3, DrawCalls(host.World));
    }

    [Fact]
    public void A_material_with_more_vertices_than_one_mesh_holds_is_split()
    {
        HeadlessHost.Create();
        var root = new GameObject("Level");
        root.AddComponent<StaticGeometry>();
        var sphere = PrimitiveMeshes.Get(PrimitiveType.Sphere)!;
        // The division gives how many whole spheres fit in 65535 vertices; five more force a
        // second mesh. A sphere of 500 vertices, for example, would give 131 + 5 = 136 spheres and
        // 68000 vertices.
        var count = ushort.MaxValue / sphere.VertexCount + 5;
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.SetParent(root.Transform, false);
            go.AddComponent<MeshFilter>().Primitive = PrimitiveType.Sphere;
            go.AddComponent<MeshRenderer>().SharedMaterial = Mats[0];
        }
        var merged = StaticBatcher.Batch(root);
        Assert.Equal(2, merged.Count);
        Assert.All(merged, r => Assert.InRange(r.Filter!.Mesh!.VertexCount, 1, ushort.MaxValue));
        // The split may neither drop nor repeat a sphere.
        Assert.Equal(count * sphere.VertexCount, merged.Sum(r => r.Filter!.Mesh!.VertexCount));
    }
}
