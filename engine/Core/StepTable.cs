using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds once per class which steps it overrides, so the world only keeps per-step lists
/// of components that actually do something in that step.
/// </summary>
public static class StepTable
{
    private static readonly ConcurrentDictionary<Type, Steps> s_cache = new();

    public static Steps For(Type type) => s_cache.GetOrAdd(type, Compute);

    private static Steps Compute(Type type)
    {
        var result = Steps.None;
        foreach (Steps step in Enum.GetValues<Steps>())
        {
            if (step == Steps.None) continue;
            var method = FindStep(type, step.ToString());
            if (method is not null && method.DeclaringType != typeof(Component)) result |= step;
        }
        return result;
    }

    private static MethodInfo? FindStep(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return m;
            }
        }
        return null;
    }
}
