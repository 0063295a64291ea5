namespace Engine;

/// <summary>One glyph of a text run: its code point and the top-left of its line box, in the run's text space.</summary>
public struct UiGlyph
{
    public int Codepoint;
    public float X;
    public float Y;
}
