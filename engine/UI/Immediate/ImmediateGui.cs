using System.Numerics;

namespace Engine;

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
    private static Vector2 Pointer(World w) => new(w.Input.PointerPosition.X, w.ScreenHeight - w.Input.PointerPosition.Y);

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
