/// <summary>
/// What the program was asked for at launch that the game itself acts on: today only the
/// development override of the level (<c>--level</c>). The program sets it before the first scene.
/// </summary>
public static class LaunchSettings
{
    /// <summary>Always play this level instead of the stored one; progress is then never stored.</summary>
    public static int? Level { get; set; }
}
