using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a world with Raylib: each camera's meshes lit by the directional light, transparent
/// surfaces after opaque ones, then the screen-space passes. Small meshes (the parts of the
/// character rigs, the items, the furniture, the route markers) are moved into world space here
/// and drawn together, their outlines with them (<see cref="MeshBatch"/>); larger or textured
/// ones that share a material and a mesh go out in one instanced call. Each call costs the
/// driver far more than the triangles it carries. The engine's left-handed world is
/// mirrored on Z into Raylib's right-handed space, which also turns clockwise front faces into
/// the counter-clockwise ones OpenGL expects.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly List<IDrawPass> _passes = [];
    private readonly List<MeshDraw> _ground = [];
    private readonly List<MeshDraw> _opaque = [];
    private readonly List<MeshDraw> _transparent = [];
    private readonly Matrix4x4[] _models = new Matrix4x4[Shaders.MaxInstances];
    private SurfaceShader? _plain;
    private SurfaceShader? _textured;
    private SurfaceShader? _batchShader;
    private readonly MeshBatch _batch = new();
    private Raylib_cs.Texture2D _white;
    private bool _ready;

    /// <summary>When set, the next frame is saved as a PNG there (before it is shown).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The last saved screenshot, or null.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>
    /// Whether small meshes are moved into world space here and drawn together (<see cref="MeshBatch"/>);
    /// off, each material and mesh has its call, for comparing the two pictures.
    /// </summary>
    public bool BatchesSmallMeshes { get; set; } = true;

    /// <summary>Draw calls of the last frame (meshes only).</summary>
    public int DrawCalls { get; private set; }

    public void AddPass(IDrawPass pass)
    {
        _passes.Add(pass);
        _passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Compiles the shaders and makes the shared GPU resources (otherwise done by the first frame).</summary>
    public void Prepare() => EnsureReady();

    private void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        _plain = SurfaceShader.Compile(Shaders.LitVertex, Shaders.PlainFragment, "plain");
        _textured = SurfaceShader.Compile(Shaders.LitVertex, Shaders.LitFragment, "textured");
        _batchShader = SurfaceShader.Compile(Shaders.BatchVertex, Shaders.ColorFragment, "batched");
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        _white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public void Render(World world)
    {
        EnsureReady();
        DrawCalls = 0;
        Raylib.BeginDrawing();
        var rw = world.GetSystem<RenderWorld>();
        var cams = rw.Cameras;
        if (cams.Count == 0) Raylib.ClearBackground(new RColor(20, 22, 30, 255));
        for (var i = 0; i < cams.Count; i++) DrawCamera(world, rw, cams[i], i == 0);
        foreach (var p in _passes) p.DrawOverlay(world);
        if (ScreenshotPath is not null) SaveScreenshot();
        Raylib.EndDrawing();
    }

    private void SaveScreenshot()
    {
        var path = Path.GetFullPath(ScreenshotPath!);
        ScreenshotPath = null;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be saved to {path}: {e.Message}");
            return;
        }
        var img = Raylib.LoadImageFromScreen();
        if (Raylib.ExportImage(img, path)) { LastScreenshot = path; Log.Info($"Screenshot saved to {path}"); }
        else Log.Error($"The screenshot could not be saved to {path}.");
        Raylib.UnloadImage(img);
    }

    internal static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static RColor ToRaylib(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private void DrawCamera(World world, RenderWorld rw, Camera cam, bool first)
    {
        if (cam.ClearFlags == CameraClearFlags.SolidColor || first) Raylib.ClearBackground(ToRaylib(cam.BackgroundColor));
        else if (cam.ClearFlags == CameraClearFlags.Depth) Rlgl.ClearScreenBuffers();

        var t = cam.Transform;
        var pos = t.Position;
        var rcam = new Camera3D
        {
            Position = Mirror(pos),
            Target = Mirror(pos + t.Forward),
            Up = Mirror(t.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(cam.NearClipPlane, cam.FarClipPlane);
        Raylib.BeginMode3D(rcam);
        Rlgl.PushMatrix();
        Rlgl.Scalef(1f, 1f, -1f);
        // Mirroring both the world and the camera keeps the picture, so our clockwise front
        // faces stay clockwise on screen: cull GL's "front" (counter-clockwise) faces instead.
        Rlgl.SetCullFace(CullFront);

        var light = rw.Light;
        var lightDir = light is not null ? light.Transform.Forward : new Vector3(0.3f, -1f, 0.4f);
        var lightColor = light is not null ? light.Color * light.Intensity : new Engine.Color(0.6f, 0.6f, 0.6f);
        var amb = rw.AmbientLight;
        // Raylib's matrices are the column-vector (GL) ones; their product is the camera's.
        var viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        foreach (var shader in (ReadOnlySpan<SurfaceShader?>)[_plain, _textured, _batchShader])
        {
            shader?.SetCamera(viewProjection, Mirror(pos), Vector3.Normalize(Mirror(lightDir)),
                new Vector3(lightColor.R, lightColor.G, lightColor.B), new Vector3(amb.R, amb.G, amb.B));
        }
        Rlgl.DisableShader();

        CollectMeshes(rw, cam, pos, Matrix4x4.Transpose(viewProjection));
        DrawOpaque();
        foreach (var p in _passes) p.Draw3D(world, cam);

        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawRuns(_transparent, transparent: true);
        Rlgl.EnableDepthMask();
        Rlgl.DisableShader();

        Rlgl.SetCullFace(CullBack);
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
    }

    /// <summary>One mesh renderer to draw this frame, with what groups it: its material and mesh.</summary>
    private struct MeshDraw
    {
        public Renderer Renderer;
        public GpuMesh Mesh;
        public Engine.Material? Material;
        public int Order;
        public float Distance;
    }

    private void CollectMeshes(RenderWorld rw, Camera cam, Vector3 camPos, Matrix4x4 mirroredToClip)
    {
        var worldToClip = s_mirror * mirroredToClip;
        _ground.Clear();
        _opaque.Clear();
        _transparent.Clear();
        var renderers = rw.Renderers;
        // Room for every renderer at once: which of them the camera sees changes as it moves,
        // and a list grown in the middle of play would allocate in a steady frame.
        if (_opaque.Capacity < renderers.Count) _opaque.Capacity = renderers.Count;
        if (_ground.Capacity < renderers.Count) _ground.Capacity = renderers.Count;
        if (_transparent.Capacity < renderers.Count) _transparent.Capacity = renderers.Count;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Batched || r is not MeshRenderer mr || !cam.DrawsLayer(r.GameObject.Layer)) continue;
            if (mr.Filter?.Mesh is not { } mesh || GpuMesh.For(mesh) is not { } gpu) continue;
            var mat = r.SharedMaterial;
            if (!InView(r, gpu, mat, worldToClip)) continue;
            var draw = new MeshDraw { Renderer = r, Mesh = gpu, Material = mat };
            if (mat is { transparent: true })
            {
                draw.Distance = Vector3.DistanceSquared(r.Transform.Position, camPos);
                _transparent.Add(draw);
            }
            else
            {
                // Draws of one material and one mesh sort together and go out as one call.
                draw.Order = HashCode.Combine(RuntimeHelpers.GetHashCode(mat), RuntimeHelpers.GetHashCode(gpu));
                (mat is { ground: true } ? _ground : _opaque).Add(draw);
            }
        }
        _opaque.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    private static bool InView(Renderer r, GpuMesh gpu, Engine.Material? mat, in Matrix4x4 worldToClip)
    {
        var min = gpu.BoundsMin;
        var max = gpu.BoundsMax;
        if (mat is not null && mat.TryGetOutline(out _)) ViewCulling.Grow(ref min, ref max, 1f + mat.outlineWidth * 2f);
        return !ViewCulling.Outside(r.Transform.LocalToWorldMatrix * worldToClip, min, max);
    }

    private void DrawOpaque()
    {
        // Opaque surfaces replace what is behind them: blending would only cost every pixel a
        // read. An outline fades in and out, so a group with one blends.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (_ground.Count > 0)
        {
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            DrawRuns(_ground, transparent: false);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
        DrawRuns(_opaque, transparent: false);
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Draws the list in its order, each run of neighbours that share a material and a mesh in
    /// one call. The copies of a call are drawn in order, so a back-to-front list stays so.
    /// Small meshes go into the batch, which is drawn and left empty by the end.
    /// </summary>
    private void DrawRuns(List<MeshDraw> list, bool transparent)
    {
        var batch = BatchesSmallMeshes && _batchShader is not null;
        var i = 0;
        while (i < list.Count)
        {
            var first = list[i];
            if (batch && MeshBatch.Takes(first.Mesh, first.Material, transparent))
            {
                AddToBatch(first);
                i++;
                continue;
            }
            // A draw of its own goes out after what the batch holds, so a back-to-front list stays so.
            if (transparent) DrawBatch(transparent);
            var n = 1;
            while (i + n < list.Count && n < Shaders.MaxInstances && ReferenceEquals(list[i + n].Material, first.Material) && ReferenceEquals(list[i + n].Mesh, first.Mesh)) n++;
            DrawGroup(list, i, n);
            i += n;
        }
        DrawBatch(transparent);
    }

    /// <summary>Draws and empties the batch: see-through batches with both faces.</summary>
    private void DrawBatch(bool transparent)
    {
        if (_batchShader is null || _batch.IsEmpty) return;
        if (transparent) Rlgl.DisableBackfaceCulling();
        DrawCalls += _batch.Draw(_batchShader);
        if (transparent) Rlgl.EnableBackfaceCulling();
        _batch.Begin();
    }

    private void AddToBatch(in MeshDraw draw)
    {
        var mat = draw.Material;
        var outlined = mat is not null && mat.TryGetOutline(out var outline) ? ToVector(outline) : default(Vector4?);
        var grow = 1f + (mat?.outlineWidth ?? 0f) * 2f;
        _batch.Add(draw.Mesh, draw.Renderer.Transform.LocalToWorldMatrix * s_mirror, ToVector(mat?.color ?? Engine.Color.White), mat?.unlit != true, outlined, grow);
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of one mesh in one material in one call, with their
    /// outline in the same call when the mesh allows it, else in a second one.
    /// </summary>
    private void DrawGroup(List<MeshDraw> list, int start, int count)
    {
        var first = list[start];
        var mat = first.Material;
        var gpu = first.Mesh;
        var texture = mat?.mainTexture;
        var shader = texture is not null ? _textured : _plain;
        if (shader is null) return;
        for (var k = 0; k < count; k++)
        {
            // System.Numerics matrices are row-vector; the mirror into Raylib's space comes last.
            _models[k] = Matrix4x4.Transpose(list[start + k].Renderer.Transform.LocalToWorldMatrix * s_mirror);
        }
        var color = mat?.color ?? Engine.Color.White;
        var twoSided = mat is { doubleSided: true } or { transparent: true };
        var outlined = mat is not null && mat.TryGetOutline(out var outline) ? outline : default(Engine.Color?);
        var grow = 1f + (mat?.outlineWidth ?? 0f) * 2f;
        var together = outlined is not null && gpu.PointSymmetric && !twoSided;

        Rlgl.EnableShader(shader.Native.Id);
        if (outlined is not null) Rlgl.EnableColorBlend();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture is not null ? GpuTexture.For(texture).Native.Id : _white.Id);
        if (twoSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* models = _models)
        {
            var outlineColor = ToVector(outlined ?? default);
            shader.SetDraw(ToVector(color), mat?.unlit == true, models, count, together ? count : int.MaxValue, grow, outlineColor);
            Draw(gpu, together ? count * 2 : count);
            if (outlined is not null && !together)
            {
                // The inverted hull of any other mesh: grown about its origin, back faces only.
                var scale = Matrix4x4.CreateScale(grow);
                for (var k = 0; k < count; k++) _models[k] = Matrix4x4.Transpose(scale * list[start + k].Renderer.Transform.LocalToWorldMatrix * s_mirror);
                shader.SetDraw(ToVector(color), true, models, count, 0, -1f, outlineColor);
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(CullBack);
                Draw(gpu, count);
                Rlgl.SetCullFace(CullFront);
            }
        }
        if (twoSided) Rlgl.EnableBackfaceCulling();
        if (outlined is not null && !mat!.transparent) Rlgl.DisableColorBlend();
        Rlgl.DisableTexture();
    }

    private static readonly Matrix4x4 s_mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private void Draw(GpuMesh gpu, int instances)
    {
        if (!Rlgl.EnableVertexArray(gpu.Native.VaoId)) return;
        Rlgl.DrawVertexArrayElementsInstanced(0, gpu.IndexCount, null, instances);
        Rlgl.DisableVertexArray();
        DrawCalls++;
    }

    private static Vector4 ToVector(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        if (!_ready) return;
        _plain?.Unload();
        _textured?.Unload();
        _batchShader?.Unload();
        _batch.Dispose();
        Raylib.UnloadTexture(_white);
        _ready = false;
    }
}
