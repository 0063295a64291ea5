using ZQGame.Base;

namespace ZQBasic.AD.ZQAD;

/// <summary>One promotion as the promotion server describes it.</summary>
public class GameAdvertInfo : JsonMessage
{
    /// <summary>Where in the game the promotion may appear.</summary>
    public int ClientType;

    public string? ImgUrl;

    /// <summary>The address the game opens when the promotion is chosen.</summary>
    public string? LinkUrl;
}
