using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Finds the component a getter or setter was written in, so a tween made inside a component's
/// method (<c>Tween.To(() => cone.viewAngle, v => cone.viewAngle = v, …)</c>) ends with that
/// component without the caller linking it. Only the lambda's own "this" counts: other captured
/// variables may belong to anything, since lambdas of one method share their captures. The
/// captured-this field is looked up once per closure class.
/// </summary>
internal static class TweenOwner
{
    private static readonly Dictionary<Type, FieldInfo?> s_this = [];

    public static EngineObject? Of(Delegate? d)
    {
        var target = d?.Target;
        for (var depth = 0; target is not null && depth < 4; depth++)
        {
            if (target is EngineObject e) return e;
            var field = ThisField(target.GetType());
            if (field is null) return null;
            target = field.GetValue(target);
        }
        return null;
    }

    /// <summary>The closure's link to the method's "this", directly or through an enclosing scope's closure.</summary>
    private static FieldInfo? ThisField(Type closure)
    {
        lock (s_this)
        {
            if (s_this.TryGetValue(closure, out var cached)) return cached;
            FieldInfo? found = null;
            if (closure.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                foreach (var f in closure.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.Name.EndsWith("__this", StringComparison.Ordinal)) { found = f; break; }
                    if (f.FieldType.IsDefined(typeof(CompilerGeneratedAttribute), false) && f.Name.Contains("locals", StringComparison.Ordinal)) found ??= f;
                }
            }
            return s_this[closure] = found;
        }
    }
}
