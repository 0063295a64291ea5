using System.Numerics;

namespace Engine;

/// <summary>
/// One drawing step of the canvas. A mesh is a list of triangles (three vertices each) in
/// screen pixels with one texture (none: plain colour) and one colour. A text run is a list of
/// glyphs in its own text space (x right, y down, canvas units) mapped to the screen by
/// <see cref="Origin"/>, <see cref="AxisX"/> and <see cref="AxisY"/> (screen pixels, y up).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Color Color;
    public Texture2D? Texture;
    public int VertexStart;
    public int VertexCount;
    public Font? Font;
    public float FontSize;
    public int GlyphStart;
    public int GlyphCount;
    public Vector2 Origin;
    public Vector2 AxisX;
    public Vector2 AxisY;
    public bool Clipped;

    /// <summary>Screen rectangle (origin lower left) outside which nothing of this command shows.</summary>
    public Rect Clip;
}
