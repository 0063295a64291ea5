namespace ZQBasic.UI;

/// <summary>The window layers, drawn in ascending order; each value from <see cref="SceneUI"/> up has a sub-canvas.</summary>
public enum UIType
{
    HUDUI = 0,
    SceneBack = 1,
    SceneUI = 2,
    WindowUI = 100,
    WarningUI = 200,
    BannerUI = 300,
    LoadingUI = 400,
    DisplayUI = 500,
    TopUI = 600,
}
