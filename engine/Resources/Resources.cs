namespace Engine;

/// <summary>
/// Loads resources by path without extension, relative to Assets/Resources next to the program:
/// "Level/Level_1" is Level/Level_1.prefab.json when a prefab is asked for. A path that lies
/// under a folder named Resources ("Assets/Resources/GameConfig/X.xml") is served by the part
/// after that folder, without its extension. Loaded assets are cached and shared. A missing or
/// broken resource yields null and a log line.
/// </summary>
public static class Resources
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<(string, Type), EngineObject> s_cache = [];
    // Files that were found but refused: their problems were reported once, and asking again gives null at once.
    private static readonly HashSet<(string, Type)> s_refused = [];
    private static readonly List<ResourceLoader> s_loaders = [];
    private static string s_root = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    static Resources()
    {
        Register(new ResourceLoader(typeof(GameObject), [".prefab.json"], static (file, path, _) => PrefabReader.Load(file, path)));
        Register(new ResourceLoader(typeof(DataAsset), [".asset.json"], static (file, path, type) => DataAssetReader.Load(file, path, type)));
        Register(new ResourceLoader(typeof(Texture2D), [".png", ".jpg", ".jpeg"], static (file, path, _) => LoadTexture(file, path)));
        Register(new ResourceLoader(typeof(Sprite), [".png", ".jpg", ".jpeg"], static (file, path, _) =>
            Load<Texture2D>(path) is { } tex ? new Sprite(tex) { Name = tex.Name } : null));
        Register(new ResourceLoader(typeof(TextAsset), [".txt", ".json", ".xml", ".bytes", ".csv"], static (file, path, _) =>
            new TextAsset(Path.GetFileName(path), ResourceFile.ReadAll(file))));
    }

    /// <summary>The folder resources are read from.</summary>
    public static string Root
    {
        get => s_root;
        set
        {
            lock (s_lock)
            {
                s_root = Path.GetFullPath(value);
                s_cache.Clear();
                s_refused.Clear();
            }
        }
    }

    /// <summary>Raised for every problem found while reading a resource (the resource check listens).</summary>
    public static event Action<ResourceProblem>? ProblemFound;

    internal static void ReportProblem(ResourceProblem p) => ProblemFound?.Invoke(p);

    /// <summary>Adds a loader for an asset class (audio clips, clip sets, ...); later registrations win.</summary>
    public static void Register(ResourceLoader loader)
    {
        lock (s_lock) s_loaders.Insert(0, loader);
    }

    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    public static EngineObject? Load(string path, Type type)
    {
        var normal = Normalize(path);
        if (normal is null)
        {
            Log.Error($"Refused resource path '{path}': it must be relative, without '..', '\\' or ':'.");
            return null;
        }
        lock (s_lock)
        {
            if (s_cache.TryGetValue((normal, type), out var cached) && !cached.IsDestroyed) return cached;
            if (s_refused.Contains((normal, type))) return null;
        }
        var loaded = LoadUncached(normal, type, out var found);
        if (loaded is null)
        {
            if (!found) Log.Warning($"Resource not found: '{normal}' ({type.Name})");
            else lock (s_lock) s_refused.Add((normal, type));
            return null;
        }
        lock (s_lock)
        {
            // Two threads that read the same resource at once share the first copy stored.
            if (s_cache.TryGetValue((normal, type), out var first) && !first.IsDestroyed) return first;
            s_cache[(normal, type)] = loaded;
        }
        return loaded;
    }

    /// <summary>
    /// Whether a resource of that kind exists at the path: one already loaded, or a file for it
    /// (nothing is loaded). A loaded resource counts whatever its file does meanwhile, as
    /// <see cref="Load"/> serves it from memory: a build that rewrites the file next to a running
    /// game deletes it for a moment, and a caller that asks first must not find it gone.
    /// </summary>
    public static bool Exists(string path, Type type)
    {
        var normal = Normalize(path);
        if (normal is null) return false;
        lock (s_lock)
        {
            if (s_cache.TryGetValue((normal, type), out var cached) && !cached.IsDestroyed) return true;
        }
        return FindFile(normal, type, out _) is not null;
    }

    private static EngineObject? LoadUncached(string path, Type type, out bool found)
    {
        var file = FindFile(path, type, out var loader);
        found = file is not null;
        if (file is null || loader is null) return null;
        try
        {
            var obj = loader.Load(file, path, type);
            if (obj is not null && !type.IsInstanceOfType(obj))
            {
                new ProblemSink(file).Add("", $"holds a {obj.GetType().Name}, not a {type.Name}");
                return null;
            }
            if (obj is not null && obj.Name.Length == 0) obj.Name = Path.GetFileName(path);
            return obj;
        }
        catch (ResourceReadException e)
        {
            new ProblemSink(file).Add("", "the file " + e.Message);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            new ProblemSink(file).Add("", "cannot be read: " + e.Message);
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A reader fault on some input: the file is refused and the fault logged with its stack,
            // so the game goes on and the fault is still found (the fuzz tests watch for these lines).
            Log.Exception(e, $"reading {file}");
            new ProblemSink(file).Add("", $"could not be read ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    private static string? FindFile(string path, Type type, out ResourceLoader? used)
    {
        ResourceLoader[] loaders;
        lock (s_lock) loaders = [.. s_loaders];
        foreach (var loader in loaders)
        {
            if (!loader.AssetType.IsAssignableFrom(type) && !(type == typeof(EngineObject))) continue;
            foreach (var ext in loader.Extensions)
            {
                var file = Path.Combine(s_root, path + ext);
                if (File.Exists(file)) { used = loader; return file; }
            }
        }
        used = null;
        return null;
    }

    /// <summary>Every asset of a type (subclasses included) directly in a folder, ordered by file name.</summary>
    public static T[] LoadAll<T>(string folder) where T : EngineObject
    {
        var result = new List<T>();
        foreach (var path in List(folder))
        {
            if (!Exists(path, typeof(T)) && !CouldBe(path, typeof(T))) continue;
            if (Load<T>(path) is { } t) result.Add(t);
        }
        return [.. result];
    }

    private static bool CouldBe(string path, Type t) => typeof(DataAsset).IsAssignableFrom(t) && Exists(path, typeof(DataAsset));

    /// <summary>Resource paths (without extension) of the files directly in a folder, ordinal by name.</summary>
    public static string[] List(string folder)
    {
        var normal = folder.Length == 0 ? "" : Normalize(folder);
        if (normal is null) return [];
        var dir = Path.Combine(s_root, normal);
        if (!Directory.Exists(dir)) return [];
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(f);
            var dot = name.IndexOf('.', StringComparison.Ordinal);
            var stem = dot > 0 ? name[..dot] : name;
            names.Add(normal.Length == 0 ? stem : normal + "/" + stem);
        }
        return [.. names];
    }

    /// <summary>Every file under the root, as resource paths with the extension kept (for the resource check).</summary>
    public static IEnumerable<string> AllFiles() =>
        Directory.Exists(s_root)
            ? Directory.EnumerateFiles(s_root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(s_root, f).Replace('\\', '/')).Order(StringComparer.Ordinal)
            : [];

    /// <summary>
    /// Turns a caller's path into a resource path: forward slashes, the part after a "Resources"
    /// folder, no extension. Null for a path that could reach outside the resource folder.
    /// </summary>
    public static string? Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (path.Contains('\0') || path.Contains('\\') || path.Contains(':') || Path.IsPathRooted(path) || path.StartsWith('/')) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries).ToList();
        var res = parts.FindLastIndex(p => p == "Resources");
        if (res >= 0) parts = parts.GetRange(res + 1, parts.Count - res - 1);
        if (parts.Count == 0 || parts.Any(p => p is "." or "..")) return null;
        var last = parts[^1];
        var dot = last.IndexOf('.', StringComparison.Ordinal);
        if (dot > 0) parts[^1] = last[..dot];
        return string.Join('/', parts);
    }

    /// <summary>Forgets every cached asset (tests, and the resource check between files).</summary>
    public static void ClearCache()
    {
        lock (s_lock)
        {
            s_cache.Clear();
            s_refused.Clear();
        }
    }

    private static Texture2D? LoadTexture(string file, string path)
    {
        var tex = Texture2D.FromBytes(ResourceFile.ReadAll(file), Path.GetFileName(path), out var problem);
        if (tex is null) new ProblemSink(file).Add("", problem ?? "cannot decode");
        return tex;
    }
}
