namespace App;

/// <summary>What the program tells the engine about this game: its data folder's name, the window's title and the scene it opens.</summary>
public static class GameIdentity
{
    /// <summary>The per-user data folder (e.g. ~/.local/share/HushGo); saves live there, so it never changes.</summary>
    public const string DataFolderName = "HushGo";

    public const string WindowTitle = "Hush Go";

    /// <summary>The scene resource (Scenes/Main) played without --scene.</summary>
    public const string MainScene = "Main";
}
