namespace Engine;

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
