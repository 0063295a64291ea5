/*
 * Draws small scenes in a real window and checks the pixels of the pictures it saves. Open builds
 * a world with one camera, a desktop host that owns the window, and a headless host whose Step
 * runs the frames. Tests fill the world, set a screenshot path on the renderer, step, then decode
 * the PNG that the frame left behind. Materials that are measured by colour are mostly unlit, so
 * their colours arrive unshaded. Each test ends by shutting down the world and then disposing the
 * desktop host, even when an assertion fails.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;

namespace App.Tests;

/// <summary>
/// The desktop renderer in a real window: small meshes go out in one call with their outlines
/// and look as they do drawn one by one, and a dynamic mesh that shrinks and grows draws
/// exactly its current shape from buffers rewritten in place.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class RendererWindowTests
{
    /// <summary>
    /// Pure blue has no red and no green, so counting red pixels or reading the green channel picks
    /// up nothing from the empty background.
    /// </summary>
    private static readonly Engine.Color Background = new(0f, 0f, 1f);

    /// <summary>
    /// The world has to exist before the camera, because the GameObject constructor is given no
    /// world. The caller owns what comes back and must shut the world down and dispose the desktop
    /// host.
    /// </summary>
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

    /// <summary>
    /// Returns the renderer so that a caller can go on to change the transform, as the first test
    /// does with rotation and uneven scale.
    /// </summary>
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
    public void Small_meshes_go_out_together_with_their_outlines_and_look_as_drawn_one_by_one()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var (world, desktop, host) = Open();
        try
        {
            var cube = PrimitiveMeshes.Get(PrimitiveType.Cube)!;
            var sphere = PrimitiveMeshes.Get(PrimitiveType.Sphere)!;
            var grey = new Engine.Material(new Engine.Color(0.5f, 0.5f, 0.5f));
            var flat = new Engine.Material(new Engine.Color(0.2f, 0.8f, 0.3f)) { unlit = true };
            var gold = new Engine.Material(new Engine.Color(0.9f, 0.7f, 0.1f)) { outlineWidth = 0.1f };
            gold.SetColor(Engine.Material.OutlineColorProperty, new Engine.Color(1f, 0f, 0f));
            var glass = new Engine.Material(new Engine.Color(1f, 1f, 1f, 0.4f)) { transparent = true };
            for (var i = 0; i < 40; i++)
            {
                // Integer division makes rows of ten: i = 27 is column 7, row 2, so x = -6 + 4.2 =
                // -1.8 and y = -3 + 1.2 = -1.8. Each fifth cube is unlit, which puts two materials
                // among the small meshes that must share a call.
                var r = Draw(cube, i % 5 == 0 ? flat : grey, new Vector3(-6 + i % 10 * 0.6f, -3 + i / 10 * 0.6f, 0), 0.3f);
                // A different turn for each cube makes a wrongly transformed position or normal
                // show up in the comparison of the two pictures.
                r.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.3f, i * 0.2f, 0f);
            }
            // The uniform scale from Draw is replaced by heights of 0.6, 0.9 and 1.2, so outlines
            // are also tested on stretched shapes.
            for (var i = 0; i < 3; i++) Draw(sphere, gold, new Vector3(2 + i * 1.5f, 2, 0)).Transform.LocalScale = new Vector3(1f, 0.6f + i * 0.3f, 1f);
            // A wedge is not symmetric through its centre: its outline is the grown mesh turned round.
            var wedge = new Mesh("Wedge");
            wedge.Set([new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(0, 0, -1)], [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3]);
            wedge.RecalculateNormals();
            Draw(wedge, gold, new Vector3(-1, 2, 0));
            Draw(cube, glass, new Vector3(-4, -2, -1), 1.5f);
            // The second glass cube overlaps the first and stands nearer the camera, so blending
            // them in another order could change the picture.
            Draw(cube, glass, new Vector3(-3.5f, -2.2f, -2), 1.5f);
            // A mesh too large to move each frame keeps its own call.
            Draw(Grid(40), grey, new Vector3(3, -2, 0), 2f);

            // The call count belongs to frames already drawn, so frames must run before it is
            // read.
            host.Step(2);
            // The opaque batch, the see-through one, the large mesh.
            Assert.Equal(3, desktop.Renderer.DrawCalls);
            var batched = Shot(desktop, host, "batched");
            // Shot steps a frame, so the switch takes effect in the next picture and DrawCalls
            // below then counts that unbatched frame. Nothing in the scene moves, which is what
            // makes the two pictures comparable.
            desktop.Renderer.BatchesSmallMeshes = false;
            var alone = Shot(desktop, host, "alone");
            Assert.True(desktop.Renderer.DrawCalls > 5, $"{desktop.Renderer.DrawCalls} calls without the batch");

            // Red outline pixels around the gold shapes.
            var red = 0;
            // Pixels are four bytes, RGBA, hence the step of 4. Gold cannot pass for outline: its
            // green is 0.7 against a red of 0.9, so a gold pixel with red above 200 has green far
            // above 60.
            for (var i = 0; i < batched.Length; i += 4) if (batched[i] > 200 && batched[i + 1] < 60 && batched[i + 2] < 60) red++;
            Assert.True(red > 200, $"{red} outline pixels");
            // The same picture, but for the odd pixel where two surfaces meet at one depth.
            var differ = 0;
            for (var i = 0; i < batched.Length; i += 4)
            {
                // A channel may be off by up to 6 of 255 before its pixel counts as different,
                // which absorbs rounding.
                if (Math.Abs(batched[i] - alone[i]) > 6 || Math.Abs(batched[i + 1] - alone[i + 1]) > 6 || Math.Abs(batched[i + 2] - alone[i + 2]) > 6) differ++;
            }
            // Length / 4 is the number of pixels, so the limit is one in a thousand: in a 1280 by
            // 720 picture, fewer than 921 may differ.
            Assert.True(differ < batched.Length / 4 / 1000, $"{differ} pixels differ between the batched and the one-by-one picture");
        }
        finally
        {
            world.Shutdown();
            desktop.Dispose();
        }
    }

    [Fact]
    public void The_ground_is_drawn_first_and_hides_nothing()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var (world, desktop, host) = Open();
        try
        {
            var cube = PrimitiveMeshes.Get(PrimitiveType.Cube)!;
            // The ground flag is the only thing this test varies; the slab and the box stay where
            // they are for both pictures.
            var floor = new Engine.Material(new Engine.Color(0f, 1f, 0f)) { unlit = true, ground = true };
            var red = new Engine.Material(new Engine.Color(1f, 0f, 0f)) { unlit = true };
            // The ground slab stands nearer the camera than the red box behind it, as only
            // something below the floor's top can: the ground does not hide it.
            Draw(cube, floor, new Vector3(0, 0, 0), 3f);
            Draw(cube, red, new Vector3(0, 0, 4), 1f);
            // Takes a fresh picture on each call. Blue need not be tested, since neither the green
            // slab nor the blue background has any red.
            int Red()
            {
                var rgba = Shot(desktop, host, "ground");
                var n = 0;
                for (var i = 0; i < rgba.Length; i += 4) if (rgba[i] > 200 && rgba[i + 1] < 60) n++;
                return n;
            }
            host.Step(2);
            Assert.True(Red() > 1000, "the ground hid what lies behind it");
            // The counter-check: without the flag the same slab must cover the box completely.
            // Zero red pixels here prove that the box was seen above because of the flag and not
            // because it stuck out.
            floor.ground = false;
            Assert.Equal(0, Red());
        }
        finally
        {
            world.Shutdown();
            desktop.Dispose();
        }
    }

    /// <summary>
    /// Each call advances the world by one frame. The size is thrown away, so callers can only
    /// count pixels or compare pictures of the same window index by index.
    /// </summary>
    private static byte[] Shot(DesktopHost desktop, HeadlessHost host, string name)
    {
        var file = Path.Combine(AppProcess.TempDir(), name + ".png");
        // Must be set before the step, since the file read below is written while that frame runs.
        desktop.Renderer.ScreenshotPath = file;
        host.Step();
        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out _, out _, out var rgba, out var problem), problem);
        return rgba;
    }

    /// <summary>A flat square of (n + 1)² vertices facing the camera.</summary>
    private static Mesh Grid(int n)
    {
        // Vertex (x, y) sits at index y * (n + 1) + x. With n = 40 that makes 1,681 vertices and
        // 9,600 indices, the size the first test relies on to keep this mesh out of the batch.
        var v = new Vector3[(n + 1) * (n + 1)];
        var t = new int[n * n * 6];
        for (var y = 0; y <= n; y++)
            for (var x = 0; x <= n; x++) v[y * (n + 1) + x] = new Vector3(x / (float)n - 0.5f, y / (float)n - 0.5f, 0);
        var k = 0;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // The cell's lower left corner. For n = 40, x = 2, y = 1 it is 43, giving
                // triangles 43, 84, 44 and 44, 84, 85. Both wind the same way, so the normals
                // computed from them agree.
                var a = y * (n + 1) + x;
                t[k++] = a; t[k++] = a + n + 1; t[k++] = a + 1;
                t[k++] = a + 1; t[k++] = a + n + 1; t[k++] = a + n + 2;
            }
        var mesh = new Mesh("Grid");
        mesh.Set(v, t);
        mesh.RecalculateNormals();
        return mesh;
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
            // The mesh is still empty here. That is fine because no frame runs until Shape has
            // filled it.
            Draw(fan, white, Vector3.Zero);
            // A fan of n triangles round the origin, radius r, facing the camera.
            void Shape(int n, float r)
            {
                // One centre, left at the origin by default, plus n + 1 rim points. The last rim
                // point repeats the first at a full turn, so the closing triangle needs no
                // wrap-around: 8 triangles take 10 vertices and 24 indices.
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
            // Takes a new picture and reads one pixel, given as an offset in pixels from the
            // window's centre with y upwards.
            float Covered(string name, float x, float y)
            {
                var file = Path.Combine(AppProcess.TempDir(), name + ".png");
                desktop.Renderer.ScreenshotPath = file;
                host.Step();
                Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
                // Picture rows run downwards, so y is subtracted. In a 1280 by 720 window the
                // offset (0, 20) is column 640, row 340.
                var i = ((int)(h / 2 - y) * w + (int)(w / 2 + x)) * 4;
                return rgba[i + 1] / 255f; // green: white where the fan is, none on the blue background
            }

            Shape(24, 4f);
            Assert.True(Covered("big", 200, 0) > 0.9f, "the big fan is not drawn");
            Shape(8, 1f); // fewer vertices: rewritten in place, the rest of the old fan must not show
            Assert.True(Covered("small", 200, 0) < 0.1f, "the big fan's triangles are still drawn");
            // Without this the check before it would also pass if nothing at all were drawn.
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
        // This test adds the UI pass itself and does without Open, as its only content is a canvas
        // label and no mesh or camera is needed.
        desktop.Renderer.AddPass(new UiPass());
        var host = new HeadlessHost(world);
        try
        {
            var root = GameObject.CreateUI("Canvas");
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
            var rt = (RectTransform)GameObject.CreateUI("Label", root.Transform).Transform;
            // Anchors and pivot at zero measure the label's box from the lower left corner, which
            // the pixel arithmetic in Shot depends on.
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
                        // The box starts 40 above the bottom edge and is 120 high, so in a 720-row
                        // picture it fills rows 560 to 679. One canvas unit must equal one pixel,
                        // as it does when the window matches the reference resolution.
                        var i = ((h - 40 - 120 + y) * w + 40 + x) * 4;
                        light[y * 600 + x] = rgba[i] > 160 && rgba[i + 1] > 160 && rgba[i + 2] > 160;
                    }
                return light;
            }
            static int Count(bool[] a) => a.Count(b => b);

            // The picture that missing letters would produce, kept for comparison.
            var marks = Shot("?????");
            var plain = Shot("AEIOU");
            // Accented capitals are not in the atlas the program starts with.
            var accented = Shot("\u00C0\u00C9\u00CE\u00D5\u00DC");
            // Compares the two masks position by position. Had the accented letters fallen back to
            // question marks, the masks would match and the count would be near zero.
            var differ = marks.Zip(accented).Count(p => p.First != p.Second);
            Assert.True(differ > Count(marks) / 2, $"the accented letters look like question marks ({differ} pixels differ)");
            // The accented text has the same base letters as the plain one, so its extra light
            // pixels can only come from the accents.
            Assert.True(Count(accented) > Count(plain), $"no accents over the letters: {Count(accented)} light pixels against {Count(plain)}");
        }
        finally
        {
            world.Shutdown();
            desktop.Dispose();
        }
    }
}
