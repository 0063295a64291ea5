using Engine;
using ZQBasic.Common;

/// <summary>
/// Lets the resource check read the tuning tables the way the game will, and report the resources
/// the game cannot do without when they are missing: the tuning tables and every level the main
/// scene's level manager plays.
/// </summary>
public static class GameConfigCheck
{
    private static bool s_registered;
    private static string s_mainScene = "";

    /// <param name="mainScene">The scene the program plays (Scenes/&lt;name&gt;), whose level manager says how many levels there are.</param>
    public static void Register(string mainScene)
    {
        if (s_registered) return;
        s_registered = true;
        s_mainScene = mainScene;
        ResourceCheck.RegisterValidator("GameConfig/MoveSpeedConfig.xml", Check<XmlConfigData.MoveSpeedConfig>);
        ResourceCheck.RegisterValidator("GameConfig/GetMoneySpeedConfig.xml", Check<XmlConfigData.GetMoneySpeedConfig>);
        ResourceCheck.RegisterRequirement(MissingResources);
    }

    private static IEnumerable<string> MissingResources()
    {
        foreach (var table in (string[])[GameConfigPath.MoveSpeedConfig, GameConfigPath.GetMoneySpeedConfig])
        {
            if (!Resources.Exists(table, typeof(TextAsset))) yield return $"{FileOf(table, ".xml")}: is missing (a speed tuning table the game reads at start)";
        }
        if (Resources.Load<GameObject>("Scenes/" + s_mainScene)?.GetComponentInChildren<HushgoGameMgr>(true) is not { } levels)
        {
            yield return $"{FileOf("Scenes/" + s_mainScene, ".prefab.json")}: has no level manager (HushgoGameMgr), so its levels cannot be checked";
            yield break;
        }
        for (var level = 1; level <= levels.curMaxLevel; level++)
        {
            var path = DefineVales.LevelPathOf(level);
            if (!Resources.Exists(path, typeof(GameObject))) yield return $"{FileOf(path, ".prefab.json")}: is missing (the main scene's level manager plays {levels.curMaxLevel} levels)";
        }
    }

    private static string FileOf(string path, string extension) => Path.Combine(Resources.Root, Resources.Normalize(path)! + extension);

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
