/// <summary>Physics layers the level units recognise.</summary>
public static class Layers
{
    /// <summary>The child's body.</summary>
    public const int Child = 10;

    /// <summary>Enemy bodies (they press door buttons too).</summary>
    public const int Enemy = 8;
}
