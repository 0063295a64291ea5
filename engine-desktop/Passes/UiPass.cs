using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the canvases' draw list over the 3D scene: triangle meshes (plain or textured) and
/// text runs, back to front, each cut to its mask rectangle when it has one.
/// </summary>
public sealed class UiPass : IDrawPass
{
    private const int Triangles = 4;

    public int Order => 100;

    public void DrawOverlay(World world)
    {
        if (world.FindSystem<CanvasSystem>() is not { } canvases) return;
        var list = canvases.DrawList;
        if (list.CommandCount == 0) return;
        float height = world.ScreenHeight;
        var vertices = list.Vertices;
        var glyphs = list.Glyphs;
        var scissor = false;
        var flat = false;
        var current = default(Engine.Rect);
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Clipped != scissor || (c.Clipped && c.Clip != current))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = c.Clipped;
                current = c.Clip;
                if (scissor)
                {
                    var x = (int)MathF.Floor(c.Clip.XMin);
                    var y = (int)MathF.Floor(height - c.Clip.YMax);
                    Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(c.Clip.XMax) - x, (int)MathF.Ceiling(height - c.Clip.YMin) - y);
                }
            }
            var color = RaylibRenderer.ToRaylib(c.Color);
            // Plain shapes need no texture read; images and text do.
            var wantFlat = c.Kind == UiDrawKind.Mesh && c.Texture is null;
            if (wantFlat != flat)
            {
                if (wantFlat) FlatShader.Begin();
                else FlatShader.End();
                flat = wantFlat;
            }
            if (c.Kind == UiDrawKind.Mesh) DrawMesh(vertices.Slice(c.VertexStart, c.VertexCount), c.Texture, color, height);
            else if (c.Font is { } font)
            {
                var origin = new Vector2(c.Origin.X, height - c.Origin.Y);
                var ax = new Vector2(c.AxisX.X, -c.AxisX.Y);
                var ay = new Vector2(c.AxisY.X, -c.AxisY.Y);
                FontAtlas.For(font).DrawGlyphs(glyphs.Slice(c.GlyphStart, c.GlyphCount), c.FontSize, origin, ax, ay, color);
            }
        }
        if (scissor) Raylib.EndScissorMode();
        if (flat) FlatShader.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawMesh(ReadOnlySpan<UiVertex> v, Engine.Texture2D? texture, Raylib_cs.Color color, float height)
    {
        // Upload first (GL work must not happen inside a batch), and set the texture after Begin:
        // rlgl gives a draw whose mode changes the default texture again.
        var id = texture is null ? Rlgl.GetTextureIdDefault() : GpuTexture.For(texture).Native.Id;
        // A textured mesh gets a batch of its own: rlgl's vertex alignment between triangle and
        // quad draws (text) in one batch otherwise lends the next draw's texture to our triangles.
        if (texture is not null) Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < v.Length; i++)
        {
            Rlgl.TexCoord2f(v[i].UV.X, v[i].UV.Y);
            Rlgl.Vertex2f(v[i].Position.X, height - v[i].Position.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (texture is not null) Rlgl.DrawRenderBatchActive();
    }
}
