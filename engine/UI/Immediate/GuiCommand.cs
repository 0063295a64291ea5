namespace Engine;

/// <summary>One element drawn by the immediate-mode pass, in screen pixels from the top left.</summary>
public readonly record struct GuiCommand(GuiCommandKind Kind, Rect Rect, string Text, Color Color, int FontSize, bool Hot, bool Pressed);
