using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;

namespace App.Tests;

/// <summary>
/// The desktop renderer in a real window: copies of one mesh in one material go out in one
/// call with their outlines, and a dynamic mesh that shrinks and grows draws exactly its
/// current shape from buffers rewritten in place.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class RendererWindowTests
{
    private static readonly Engine.Color Background = new(0f, 0f, 1f);

    private static (World world, DesktopHost desktop, HeadlessHost host) Open()
    {
        var world = World.CreateNew();
        var desktop = new DesktopHost(world, "Renderer test");
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.BackgroundColor = Background;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        return (world, desktop, new HeadlessHost(world));
    }

    private static MeshRenderer Draw(Mesh mesh, Engine.Material material, Vector3 at, float scale = 1f)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(scale);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    [Fact]
    public void Copies_of_a_mesh_in_a_material_share_one_call_and_their_outline_rides_along()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var (world, desktop, host) = Open();
        try
        {
            var cube = PrimitiveMeshes.Get(PrimitiveType.Cube)!;
            var sphere = PrimitiveMeshes.Get(PrimitiveType.Sphere)!;
            var grey = new Engine.Material(new Engine.Color(0.5f, 0.5f, 0.5f));
            var gold = new Engine.Material(new Engine.Color(0.9f, 0.7f, 0.1f)) { outlineWidth = 0.1f };
            gold.SetColor(Engine.Material.OutlineColorProperty, new Engine.Color(1f, 0f, 0f));
            for (var i = 0; i < 40; i++) Draw(cube, grey, new Vector3(-6 + i % 10 * 0.6f, -3 + i / 10 * 0.6f, 0), 0.3f);
            for (var i = 0; i < 3; i++) Draw(sphere, gold, new Vector3(2 + i * 1.5f, 2, 0));
            // A wedge is not symmetric through its centre: its outline takes a call of its own.
            var wedge = new Mesh("Wedge");
            wedge.Set([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, -1)], [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3]);
            wedge.RecalculateNormals();
            Draw(wedge, gold, new Vector3(-1, 2, 0));
            host.Step(2);
            // 40 cubes: two calls of at most 32 copies; the spheres and their outlines: one; the wedge: two.
            Assert.Equal(5, desktop.Renderer.DrawCalls);

            var file = Path.Combine(AppProcess.TempDir(), "outline.png");
            desktop.Renderer.ScreenshotPath = file;
            host.Step();
            Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
            // Red outline pixels around the gold spheres, drawn in the spheres' own call.
            var red = 0;
            for (var i = 0; i < rgba.Length; i += 4) if (rgba[i] > 200 && rgba[i + 1] < 60 && rgba[i + 2] < 60) red++;
            Assert.True(red > 200, $"{red} outline pixels in {file} ({w}×{h})");
        }
        finally
        {
            world.Shutdown();
            desktop.Dispose();
        }
    }

    [Fact]
    public void A_dynamic_mesh_that_shrinks_and_grows_draws_only_its_current_shape()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var (world, desktop, host) = Open();
        try
        {
            var fan = new Mesh("Fan") { IsDynamic = true };
            var white = new Engine.Material(new Engine.Color(1f, 1f, 1f)) { unlit = true, doubleSided = true };
            Draw(fan, white, Vector3.Zero);
            // A fan of n triangles round the origin, radius r, facing the camera.
            void Shape(int n, float r)
            {
                var v = new Vector3[n + 2];
                var t = new int[n * 3];
                for (var i = 0; i <= n; i++)
                {
                    var a = i / (float)n * MathF.PI * 2f;
                    v[i + 1] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                }
                for (var i = 0; i < n; i++) { t[i * 3] = 0; t[i * 3 + 1] = i + 2; t[i * 3 + 2] = i + 1; }
                fan.Set(v, t);
            }
            float Covered(string name, float x, float y)
            {
                var file = Path.Combine(AppProcess.TempDir(), name + ".png");
                desktop.Renderer.ScreenshotPath = file;
                host.Step();
                Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
                var i = ((int)(h / 2 - y) * w + (int)(w / 2 + x)) * 4;
                return rgba[i + 1] / 255f; // green: white where the fan is, none on the blue background
            }

            Shape(24, 4f);
            Assert.True(Covered("big", 200, 0) > 0.9f, "the big fan is not drawn");
            Shape(8, 1f); // fewer vertices: rewritten in place, the rest of the old fan must not show
            Assert.True(Covered("small", 200, 0) < 0.1f, "the big fan's triangles are still drawn");
            Assert.True(Covered("small-centre", 0, 20) > 0.9f, "the small fan is not drawn");
            Shape(64, 4.5f); // more than the buffers hold: they are made again, larger
            Assert.True(Covered("bigger", 200, 0) > 0.9f, "the grown fan is not drawn");
        }
        finally
        {
            world.Shutdown();
            desktop.Dispose();
        }
    }

    [Fact]
    public void Letters_outside_the_starting_atlas_are_drawn_on_first_need_not_as_question_marks()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var world = World.CreateNew();
        var desktop = new DesktopHost(world, "Renderer test");
        desktop.Renderer.AddPass(new UiPass());
        var host = new HeadlessHost(world);
        try
        {
            var root = GameObject.CreateUI("Canvas");
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
            var rt = (RectTransform)GameObject.CreateUI("Label", root.Transform).Transform;
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(600, 120);
            rt.AnchoredPosition = new Vector2(40, 40);
            var label = rt.GameObject.AddComponent<Label>();
            label.FontSize = 64;
            label.Color = new Engine.Color(1f, 1f, 1f);
            bool[] Shot(string text)
            {
                label.Text = text;
                var file = Path.Combine(AppProcess.TempDir(), "text.png");
                desktop.Renderer.ScreenshotPath = file;
                host.Step(2);
                Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
                var light = new bool[600 * 120];
                for (var y = 0; y < 120; y++)
                    for (var x = 0; x < 600; x++)
                    {
                        var i = ((h - 40 - 120 + y) * w + 40 + x) * 4;
                        light[y * 600 + x] = rgba[i] > 160 && rgba[i + 1] > 160 && rgba[i + 2] > 160;
                    }
                return light;
            }
            static int Count(bool[] a) => a.Count(b => b);

            var marks = Shot("?????");
            var plain = Shot("AEIOU");
            // Accented capitals are not in the atlas the program starts with.
            var accented = Shot("\u00C0\u00C9\u00CE\u00D5\u00DC");
            var differ = marks.Zip(accented).Count(p => p.First != p.Second);
            Assert.True(differ > Count(marks) / 2, $"the accented letters look like question marks ({differ} pixels differ)");
            Assert.True(Count(accented) > Count(plain), $"no accents over the letters: {Count(accented)} light pixels against {Count(plain)}");
        }
        finally
        {
            world.Shutdown();
            desktop.Dispose();
        }
    }
}
