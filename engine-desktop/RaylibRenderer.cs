using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a world with Raylib: each camera's meshes lit by the directional light, transparent
/// surfaces after opaque ones, then the screen-space passes. The engine's left-handed world is
/// mirrored on Z into Raylib's right-handed space, which also turns clockwise front faces into
/// the counter-clockwise ones OpenGL expects.
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private readonly List<IDrawPass> _passes = [];
    private readonly List<(Renderer r, float dist)> _transparent = [];
    private Shader _lit;
    private Raylib_cs.Material _material;
    private int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locUnlit;
    private Raylib_cs.Texture2D _white;
    private bool _ready;

    /// <summary>When set, the next frame is saved as a PNG there (before it is shown).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The last saved screenshot, or null.</summary>
    public string? LastScreenshot { get; private set; }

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
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(_lit))
        {
            Log.Warning("The lit shader did not compile; surfaces are drawn with the default shader.");
            _lit = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        }
        _locLightDir = Raylib.GetShaderLocation(_lit, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_lit, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_lit, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(_lit, "viewPos");
        _locUnlit = Raylib.GetShaderLocation(_lit, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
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
        SetVec3(_locLightDir, Vector3.Normalize(Mirror(lightDir)));
        SetVec3(_locLightColor, new Vector3(lightColor.R, lightColor.G, lightColor.B));
        var amb = rw.AmbientLight;
        SetVec3(_locAmbient, new Vector3(amb.R, amb.G, amb.B));
        SetVec3(_locViewPos, Mirror(pos));

        _transparent.Clear();
        var renderers = rw.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Batched || !cam.DrawsLayer(r.GameObject.Layer)) continue;
            var mat = r.SharedMaterial;
            if (mat is { transparent: true })
            {
                _transparent.Add((r, Vector3.DistanceSquared(r.Transform.Position, pos)));
                continue;
            }
            DrawRenderer(r, mat);
        }
        foreach (var p in _passes) p.Draw3D(world, cam);

        _transparent.Sort(static (a, b) => b.dist.CompareTo(a.dist));
        Rlgl.DisableDepthMask();
        foreach (var (r, _) in _transparent) DrawRenderer(r, r.SharedMaterial);
        Rlgl.EnableDepthMask();

        Rlgl.SetCullFace(CullBack);
        Rlgl.PopMatrix();
        Raylib.EndMode3D();
    }

    private void SetVec3(int loc, Vector3 v)
    {
        if (loc < 0) return;
        Raylib.SetShaderValue(_lit, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void DrawRenderer(Renderer r, Engine.Material? mat)
    {
        if (r is not MeshRenderer mr || mr.Filter?.Mesh is not { } mesh) return;
        var gpu = GpuMesh.For(mesh);
        if (gpu is null) return;
        var color = mat?.color ?? Engine.Color.White;
        var unlit = mat?.unlit == true ? 1 : 0;
        if (_locUnlit >= 0) Raylib.SetShaderValue(_lit, _locUnlit, &unlit, ShaderUniformDataType.Int);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat?.mainTexture is { } tex ? GpuTexture.For(tex).Native : _white;
        var twoSided = mat is { doubleSided: true } or { transparent: true };
        if (twoSided) Rlgl.DisableBackfaceCulling();
        // System.Numerics matrices are row-vector; Raylib wants the column-vector transpose.
        Raylib.DrawMesh(gpu.Native, _material, Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
        DrawCalls++;
        if (twoSided) Rlgl.EnableBackfaceCulling();
        if (mat is not null && mat.TryGetOutline(out var outline)) DrawOutline(gpu, r, mat, outline);
    }

    /// <summary>The inverted-hull outline: the mesh scaled up a little, back faces only, unlit.</summary>
    private void DrawOutline(GpuMesh gpu, Renderer r, Engine.Material mat, Engine.Color outline)
    {
        var unlit = 1;
        if (_locUnlit >= 0) Raylib.SetShaderValue(_lit, _locUnlit, &unlit, ShaderUniformDataType.Int);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(outline);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        var grow = 1f + mat.outlineWidth * 2f;
        var m = Matrix4x4.CreateScale(grow) * r.Transform.LocalToWorldMatrix;
        Rlgl.SetCullFace(CullBack);
        Raylib.DrawMesh(gpu.Native, _material, Matrix4x4.Transpose(m));
        Rlgl.SetCullFace(CullFront);
        DrawCalls++;
    }

    public void Dispose()
    {
        if (!_ready) return;
        Raylib.UnloadTexture(_white);
        _ready = false;
    }
}
