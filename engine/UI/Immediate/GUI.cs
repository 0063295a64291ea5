namespace Engine;

/// <summary>Immediate-mode drawing for OnGUI steps: rectangles in screen pixels from the top left.</summary>
public static class GUI
{
    public const int DefaultFontSize = 18;

    /// <summary>Colour of the following labels and buttons; reset to white at each pass.</summary>
    public static Color Color { get; set; } = Color.White;

    public static int FontSize { get; set; } = DefaultFontSize;

    internal static void ResetStyle()
    {
        Color = Color.White;
        FontSize = DefaultFontSize;
    }

    private static ImmediateGui G => World.Current.Gui;

    /// <summary>Size in pixels of a text at the current font size (lines split at new lines), measured with the shipped font.</summary>
    public static System.Numerics.Vector2 CalcSize(string text)
    {
        var size = FontSize;
        var font = Font.Default;
        if (font is null || string.IsNullOrEmpty(text)) return new System.Numerics.Vector2(0, string.IsNullOrEmpty(text) ? 0 : size);
        float width = 0, lines = 1;
        var s = text.AsSpan();
        var start = 0;
        for (var i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            width = MathF.Max(width, font.MeasureLine(s[start..i], size));
            if (i < s.Length) lines++;
            start = i + 1;
        }
        return new System.Numerics.Vector2(MathF.Ceiling(width), MathF.Ceiling((lines - 1) * font.LineHeight(size) + size));
    }

    public static void Label(Rect rect, string text) => G.Add(GuiCommandKind.Label, rect, text);

    public static void Box(Rect rect, string text = "") => G.Add(GuiCommandKind.Box, rect, text);

    /// <summary>True once, on the frame the pointer is released over the button it was pressed on.</summary>
    public static bool Button(Rect rect, string text) => G.AddButton(rect, text);
}
