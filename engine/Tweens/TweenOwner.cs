using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A check of debug builds: a getter/setter tween given no owner whose lambdas were written in
/// an engine object's method (they captured its "this") would outlive that object, so it is
/// reported once per place, naming the class to make it with <c>owner.TweenValue(…)</c>. The owner
/// is found from the closure's compiler-generated fields, which is good enough for a warning but
/// not for deciding what a tween belongs to: owners are always given at the call.
/// </summary>
internal static class TweenOwner
{
    private static readonly Dictionary<Type, FieldInfo?> s_this = [];
    private static readonly HashSet<MethodInfo> s_reported = [];

    [Conditional("DEBUG")]
    public static void CheckOwned(TweenState s)
    {
        if (s.Link is not null) return;
        Delegate? setter = s.Kind switch
        {
            TweenKind.Float => s.FloatSet,
            TweenKind.Vector3 => s.VectorSet,
            TweenKind.Color => s.ColorSet,
            _ => null,
        };
        if (setter is null || Of(setter) is not { } writer) return;
        lock (s_reported)
        {
            if (!s_reported.Add(setter.Method)) return;
        }
        Log.Error($"A tween made in {writer.GetType().Name} '{writer.Name}' has no owner and would outlive it: make it with this.TweenValue(getter, setter, end, duration), or name an owner with SetLink.");
    }

    /// <summary>The engine object whose method made <paramref name="d"/>, if its closure captured "this".</summary>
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
