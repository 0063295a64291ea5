/*
 * Packs the canvas geometry into three growing arrays: vertices, glyphs and commands. AddMesh and
 * AddText copy their data to the end of the shared array, then append a command holding its start
 * and count, so commands keep the order of the calls. Clear begins a rebuild by zeroing the
 * counts, and the span properties expose only the filled part.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Everything the canvas draws this frame, in drawing order (back to front). Rebuilt by the
/// canvas system only when something changed; the backend reads it as it is.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] _vertices = new UiVertex[256];
    private UiGlyph[] _glyphs = new UiGlyph[256];
    private UiDrawCommand[] _commands = new UiDrawCommand[64];

    public int VertexCount { get; private set; }
    public int GlyphCount { get; private set; }
    public int CommandCount { get; private set; }

    /// <summary>Bumped at each rebuild, so a backend can tell whether anything changed.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A span taken before an add that grows the array still points at the old array, so take spans
    /// after the rebuild.
    /// </summary>
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<UiGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);
    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, CommandCount);

    /// <summary>
    /// Keeps the arrays for reuse; old commands, with their texture and font references, stay in
    /// them until overwritten.
    /// </summary>
    internal void Clear()
    {
        VertexCount = 0;
        GlyphCount = 0;
        CommandCount = 0;
        Version++;
    }

    internal void AddMesh(ReadOnlySpan<UiVertex> vertices, Texture2D? texture, Color color, bool clipped, Rect clip)
    {
        if (vertices.Length == 0) return;
        Grow(ref _vertices, VertexCount + vertices.Length);
        vertices.CopyTo(_vertices.AsSpan(VertexCount));
        AddCommand(new UiDrawCommand
        {
            Kind = UiDrawKind.Mesh,
            Color = color,
            Texture = texture,
            VertexStart = VertexCount,
            VertexCount = vertices.Length,
            Clipped = clipped,
            Clip = clip,
        });
        // Advances only after the command took the old count as its start: with 6 vertices stored,
        // adding 3 gives start 6, then count 9.
        VertexCount += vertices.Length;
    }

    internal void AddText(ReadOnlySpan<UiGlyph> glyphs, Font font, float fontSize, Color color, Vector2 origin, Vector2 axisX, Vector2 axisY, bool clipped, Rect clip)
    {
        if (glyphs.Length == 0) return;
        Grow(ref _glyphs, GlyphCount + glyphs.Length);
        glyphs.CopyTo(_glyphs.AsSpan(GlyphCount));
        AddCommand(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Color = color,
            Font = font,
            FontSize = fontSize,
            GlyphStart = GlyphCount,
            GlyphCount = glyphs.Length,
            Origin = origin,
            AxisX = axisX,
            AxisY = axisY,
            Clipped = clipped,
            Clip = clip,
        });
        GlyphCount += glyphs.Length;
    }

    private void AddCommand(in UiDrawCommand c)
    {
        Grow(ref _commands, CommandCount + 1);
        _commands[CommandCount++] = c;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        // At least doubles, so repeated adds seldom copy: from 256, needing 266 gives 512, needing
        // 556 gives 556.
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
