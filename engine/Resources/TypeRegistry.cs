using System.Reflection;

namespace Engine;

/// <summary>
/// Finds component and data-asset classes by name for prefab and asset files: the full name
/// first, then the short name when it is unique among loaded assemblies.
/// </summary>
public static class TypeRegistry
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Type> s_byFullName = [];
    private static readonly Dictionary<string, List<Type>> s_byShortName = [];
    private static readonly HashSet<Assembly> s_scanned = [];

    /// <summary>Registers a class explicitly (for assemblies not loaded yet when data is read).</summary>
    public static void Register(Type type)
    {
        lock (s_lock) Add(type);
    }

    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        lock (s_lock)
        {
            ScanNewAssemblies();
            if (s_byFullName.TryGetValue(name, out var t)) return t;
            if (s_byShortName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                problem = $"type name '{name}' is ambiguous ({string.Join(", ", list.Select(x => x.FullName))}); use the full name";
                return null;
            }
        }
        problem = $"unknown type '{name}'";
        return null;
    }

    private static readonly string s_engineName = typeof(Component).Assembly.GetName().Name!;
    private static bool s_referencesLoaded;

    /// <summary>
    /// Component and data-asset classes derive from the engine's, so only the engine and the
    /// assemblies built against it can hold them: nothing else is scanned, whatever its name.
    /// </summary>
    private static bool IsBuiltOnEngine(Assembly asm) =>
        asm.GetName().Name == s_engineName || asm.GetReferencedAssemblies().Any(r => r.Name == s_engineName);

    /// <summary>
    /// Loads the program's engine-built assemblies (those its own engine-built assemblies reference,
    /// transitively) so their classes can be found by name before any of them was touched.
    /// </summary>
    private static void LoadReferencedAssemblies()
    {
        if (s_referencesLoaded) return;
        s_referencesLoaded = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry is null || !IsBuiltOnEngine(entry)) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([entry]);
        while (pending.Count > 0)
        {
            foreach (var name in pending.Pop().GetReferencedAssemblies())
            {
                if (name.Name is null || !seen.Add(name.Name)) continue;
                try
                {
                    var asm = Assembly.Load(name);
                    if (IsBuiltOnEngine(asm)) pending.Push(asm);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    private static void ScanNewAssemblies()
    {
        LoadReferencedAssemblies();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!s_scanned.Add(asm) || asm.IsDynamic || !IsBuiltOnEngine(asm)) continue;
            Type[] types;
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.Where(x => x is not null)!]; }
            foreach (var t in types)
            {
                if (t is { IsAbstract: false, IsClass: true } && (typeof(Component).IsAssignableFrom(t) || typeof(DataAsset).IsAssignableFrom(t) || t.IsDefined(typeof(SerializableAttribute))))
                    Add(t);
            }
        }
    }

    private static void Add(Type t)
    {
        var full = t.FullName ?? t.Name;
        if (s_byFullName.ContainsKey(full)) return;
        s_byFullName[full] = t;
        if (!s_byShortName.TryGetValue(t.Name, out var list)) s_byShortName[t.Name] = list = [];
        list.Add(t);
    }
}
