namespace LevelBuilder;

/// <summary>A layout mistake with its place, "file:line: message".</summary>
internal sealed class LayoutError(string message) : Exception(message);

/// <summary>Reads every layout and builds its prefab text.</summary>
internal static class Builder
{
    public const string LayoutFolder = "tools/LevelBuilder/Layouts";
    public const string LevelFolder = "Assets/Resources/Level";

    /// <summary>(layout path, prefab path, prefab text) for each layout, in level order.</summary>
    public static List<(string layout, string output, string json)> BuildAll(string root)
    {
        var results = new List<(string, string, string, int)>();
        foreach (var path in Directory.GetFiles(Path.Combine(root, LayoutFolder), "*.layout").Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(root, path).Replace('\\', '/');
            var (level, json) = BuildOne(name, File.ReadAllText(path));
            if (results.Any(r => r.Item4 == level)) throw new LayoutError($"{name}: level {level} is built by another layout too");
            results.Add((name, Path.Combine(root, LevelFolder, $"Level_{level}.prefab.json"), json, level));
        }
        return [.. results.OrderBy(r => r.Item4).Select(r => (r.Item1, r.Item2, r.Item3))];
    }

    /// <summary>The level number and prefab text of one layout; a mistake becomes a <see cref="LayoutError"/>.</summary>
    public static (int level, string json) BuildOne(string name, string text)
    {
        try
        {
            var layout = LayoutReader.Read(name, text);
            return (layout.Level, Json.Write(LevelWriter.Build(layout)));
        }
        catch (LayoutException e)
        {
            throw new LayoutError(e.Line > 0 ? $"{name}:{e.Line}: {e.Message}" : $"{name}: {e.Message}");
        }
    }

    public static string? FindRepository(string from)
    {
        for (var d = new DirectoryInfo(from); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx"))) return d.FullName;
        return null;
    }
}
