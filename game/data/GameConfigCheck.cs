using Engine;
using ZQBasic.Common;

/// <summary>Lets the resource check read the tuning tables the way the game will.</summary>
public static class GameConfigCheck
{
    private static bool s_registered;

    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        ResourceCheck.RegisterValidator("GameConfig/MoveSpeedConfig.xml", Check<XmlConfigData.MoveSpeedConfig>);
        ResourceCheck.RegisterValidator("GameConfig/GetMoneySpeedConfig.xml", Check<XmlConfigData.GetMoneySpeedConfig>);
    }

    private static IEnumerable<string> Check<T>(string file)
    {
        if (XmlTool.LoadFromXml(File.ReadAllText(file), typeof(T)) is null) yield return $"cannot be read as the {typeof(T).Name} table";
    }
}
