/// <summary>Paths of the tuning tables.</summary>
public static class GameConfigPath
{
    public const string PathBase = "Assets/Resources/GameConfig/";
    /// <summary>
    /// Must match the Cfg attribute on the table class, since GameConfigCheck looks for the file
    /// here.
    /// </summary>
    public const string MoveSpeedConfig = "Assets/Resources/GameConfig/MoveSpeedConfig.xml";
    public const string GetMoneySpeedConfig = "Assets/Resources/GameConfig/GetMoneySpeedConfig.xml";
}
