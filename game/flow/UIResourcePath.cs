/// <summary>Resource paths of the game's windows.</summary>
public static class UIResourcePath
{
    /// <summary>
    /// The window paths below spell this prefix out in full, so changing it here alone moves none
    /// of them.
    /// </summary>
    public const string PathBase = "UIWindow/";
    public const string UIHall = "UIWindow/UIHall";
    public const string UIGameing = "UIWindow/UIGameing";
    public const string UISettlement = "UIWindow/UISettlement";
    public const string UISimpleMsg = "UIWindow/UISimpleMsg";
    public const string UICutTo = "UIWindow/UICutTo";
    public const string UIStartWindow = "UIWindow/UIStartWindow";
    public const string UIPause = "UIWindow/UIPause";
    public const string UISetting = "UIWindow/UISetting";
    public const string UILeaderboard = "UIWindow/UILeaderboard";
    /// <summary>
    /// Lies outside the window prefix, so a path built from PathBase would not reach it.
    /// </summary>
    public const string LeaderboardButton = "Prefabs/UI/LeaderboardButton";
}
