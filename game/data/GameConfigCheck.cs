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
        if (Problem<T>(file) is { } problem) yield return problem;
    }

    private static string? Problem<T>(string file)
    {
        string text;
        try { text = System.Text.Encoding.UTF8.GetString(ResourceFile.ReadAll(file)); }
        catch (ResourceReadException e) { return "the file " + e.Message; }
        return XmlTool.LoadFromXml(text, typeof(T)) is null ? $"cannot be read as the {typeof(T).Name} table" : null;
    }
}
