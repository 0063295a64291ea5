using System.Text.Json;

namespace Engine;

/// <summary>
/// Loads every file under the resource folder the way the game would and collects every
/// problem (used by the program's --check-resources flag and by a test).
/// </summary>
public static class ResourceCheck
{
    private static readonly List<(string suffix, Type type)> s_kinds =
    [
        (".prefab.json", typeof(GameObject)),
        (".asset.json", typeof(DataAsset)),
        (".png", typeof(Texture2D)),
        (".jpg", typeof(Texture2D)),
        (".jpeg", typeof(Texture2D)),
    ];

    private static readonly List<(string suffix, Func<string, IEnumerable<string>> validate)> s_validators = [];
    private static readonly List<Func<IEnumerable<string>>> s_requirements = [];

    /// <summary>Files with this suffix are loaded as <paramref name="type"/> by the check.</summary>
    public static void RegisterKind(string suffix, Type type) => s_kinds.Insert(0, (suffix, type));

    /// <summary>An extra check for files with this suffix: (resource file path) → problems.</summary>
    public static void RegisterValidator(string suffix, Func<string, IEnumerable<string>> validate) => s_validators.Add((suffix, validate));

    /// <summary>
    /// A check of resources that must exist (a game's levels and tables), run after every file was
    /// loaded: () → problems, each "file: what is wrong".
    /// </summary>
    public static void RegisterRequirement(Func<IEnumerable<string>> check) => s_requirements.Add(check);

    public static List<string> Run()
    {
        var problems = new List<string>();
        var reported = new HashSet<string>(StringComparer.Ordinal);
        void OnProblem(ResourceProblem p)
        {
            problems.Add(p.ToString());
            reported.Add(Path.GetFullPath(p.File));
        }
        Resources.ProblemFound += OnProblem;
        try
        {
            Resources.ClearCache();
            foreach (var rel in Resources.AllFiles())
            {
                if (rel.EndsWith(".md", StringComparison.OrdinalIgnoreCase) || rel.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) && rel.Contains("LICENSE", StringComparison.OrdinalIgnoreCase)) continue;
                var file = Path.Combine(Resources.Root, rel);
                var kind = s_kinds.FirstOrDefault(k => rel.EndsWith(k.suffix, StringComparison.OrdinalIgnoreCase));
                if (kind.type is not null)
                {
                    // A file that another one loaded first has had its problems reported then.
                    var asset = Resources.Load(rel, kind.type);
                    if (asset is null && !reported.Contains(Path.GetFullPath(file))) problems.Add($"{file}: could not be loaded as {kind.type.Name}");
                }
                else if (rel.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                {
                    try { using var _ = JsonDocument.Parse(ResourceFile.ReadAll(file), new JsonDocumentOptions { MaxDepth = 64 }); }
                    catch (JsonException e) { problems.Add($"{file}: malformed JSON: {e.Message}"); }
                    catch (ResourceReadException e) { problems.Add($"{file}: the file {e.Message}"); }
                }
                foreach (var (suffix, validate) in s_validators)
                {
                    if (!rel.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) continue;
                    foreach (var p in validate(file)) problems.Add($"{file}: {p}");
                }
            }
            foreach (var requirement in s_requirements) problems.AddRange(requirement());
        }
        finally
        {
            Resources.ProblemFound -= OnProblem;
        }
        return problems;
    }
}
