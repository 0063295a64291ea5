namespace Engine;

/// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;
    public static int Height => World.Current.ScreenHeight;

    /// <summary>Borderless fullscreen wanted (the desktop host applies it; F11 and Alt+Enter flip it).</summary>
    public static bool FullScreen
    {
        get => World.Current.FullScreen;
        set => World.Current.FullScreen = value;
    }
    public static float Dpi { get; internal set; } = 96f;
}
