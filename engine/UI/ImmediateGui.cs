using System.Numerics;

namespace Engine;

public enum GuiCommandKind { Label, Button, Box }

/// <summary>One element drawn by the immediate-mode pass, in screen pixels from the top left.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color Color, int FontSize, bool Hot, bool Pressed);

/// <summary>
/// The immediate-mode GUI pass of a world: components call <see cref="GUI"/> and
/// <see cref="GUILayout"/> from their OnGUI step; the calls become a command list that the
/// desktop backend draws over everything. Buttons report a click when the pointer is pressed
/// and released over them, once per press.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> _commands = [];
    private readonly List<GuiCommand> _drawn = [];
    private readonly Stack<LayoutArea> _areas = new();
    private Rect? _pressedRect;

    /// <summary>The commands of the last finished pass, for the backend and for tests.</summary>
    public IReadOnlyList<GuiCommand> Commands => _drawn;

    internal bool InPass { get; private set; }

    internal World? World { get; set; }

    internal void BeginPass()
    {
        _commands.Clear();
        _areas.Clear();
        InPass = true;
        GUI.ResetStyle();
    }

    internal void EndPass()
    {
        InPass = false;
        _drawn.Clear();
        _drawn.AddRange(_commands);
        if (World is { } w && !w.Input.GetMouseButton(0) && !w.Input.GetMouseButtonUp(0)) _pressedRect = null;
    }

    /// <summary>The pointer in GUI coordinates (origin top left).</summary>
    private Vector2 Pointer(World w) => new(w.Input.PointerPosition.X, w.ScreenHeight - w.Input.PointerPosition.Y);

    internal void Add(GuiCommandKind kind, Rect rect, string text) =>
        _commands.Add(new GuiCommand(kind, rect, text, GUI.Color, GUI.FontSize, false, false));

    internal bool AddButton(Rect rect, string text)
    {
        var w = World ?? global::Engine.World.Current;
        var p = Pointer(w);
        var over = rect.Contains(p);
        var input = w.Input;
        if (over && input.GetMouseButtonDown(0)) _pressedRect = rect;
        var clicked = over && input.GetMouseButtonUp(0) && _pressedRect == rect;
        if (clicked) _pressedRect = null;
        _commands.Add(new GuiCommand(GuiCommandKind.Button, rect, text, GUI.Color, GUI.FontSize, over, over && input.GetMouseButton(0)));
        return clicked;
    }

    // ----- layout -----

    private sealed class LayoutArea(Rect rect)
    {
        public Rect Rect = rect;
        public float Cursor;
    }

    internal void BeginArea(Rect rect) => _areas.Push(new LayoutArea(rect));

    internal void EndArea()
    {
        if (_areas.Count > 0) _areas.Pop();
    }

    /// <summary>The next rectangle of a vertical layout (the whole screen when no area is open).</summary>
    internal Rect NextRect(float height)
    {
        if (_areas.Count == 0) BeginArea(new Rect(0, 0, (World ?? global::Engine.World.Current).ScreenWidth, (World ?? global::Engine.World.Current).ScreenHeight));
        var a = _areas.Peek();
        var r = new Rect(a.Rect.X, a.Rect.Y + a.Cursor, a.Rect.Width, height);
        a.Cursor += height + GUILayout.Spacing;
        return r;
    }

    internal void Space(float pixels)
    {
        if (_areas.Count == 0) NextRect(0);
        _areas.Peek().Cursor += pixels;
    }
}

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

/// <summary>Vertical layout for immediate-mode screens (test screens, demos).</summary>
public static class GUILayout
{
    /// <summary>Gap between consecutive controls, in pixels.</summary>
    public const float Spacing = 4f;

    private static ImmediateGui G => World.Current.Gui;

    private static float LineHeight => MathF.Ceiling(GUI.FontSize * 1.6f);

    /// <summary>Height of a label: its text's lines plus a little air.</summary>
    private static float LabelHeight(string text) => MathF.Max(LineHeight, GUI.CalcSize(text).Y + GUI.FontSize * 0.6f);

    public static void BeginArea(Rect rect) => G.BeginArea(rect);

    public static void EndArea() => G.EndArea();

    public static void Label(string text) => G.Add(GuiCommandKind.Label, G.NextRect(LabelHeight(text)), text);

    public static bool Button(string text) => G.AddButton(G.NextRect(LineHeight + 8f), text);

    public static void Space(float pixels) => G.Space(pixels);
}
