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

    private static bool s_referencesLoaded;

    /// <summary>Loads the program's own assemblies (those it references, transitively) so their classes can be found by name.</summary>
    private static void LoadReferencedAssemblies()
    {
        if (s_referencesLoaded) return;
        s_referencesLoaded = true;
        var entry = Assembly.GetEntryAssembly();
        if (entry is null) return;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>([entry]);
        while (pending.Count > 0)
        {
            foreach (var name in pending.Pop().GetReferencedAssemblies())
            {
                if (name.Name is null || !seen.Add(name.Name) || IsFrameworkName(name.Name)) continue;
                try { pending.Push(Assembly.Load(name)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    private static bool IsFrameworkName(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name.StartsWith("xunit", StringComparison.Ordinal) || name is "mscorlib" or "netstandard";

    private static void ScanNewAssemblies()
    {
        LoadReferencedAssemblies();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!s_scanned.Add(asm) || asm.IsDynamic) continue;
            if (IsFrameworkName(asm.GetName().Name ?? "")) continue;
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
