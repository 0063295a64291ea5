/*
 * Works out which fields of a class count as its saved state and copies them between objects. For
 * reflects over a class once and caches the list; Copy walks that list, drops the fields whose
 * type IsSavable refuses, and passes each remaining value to CopyValue. CopyValue in turn calls
 * Copy for nested serializable objects, so the two recurse through the data together. Engine
 * objects are the leaves of that recursion: they are passed on by reference, swapped through the
 * remap table when they have an entry there.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The saved state of a class: public instance fields (unless marked <see cref="NotSavedAttribute"/>
/// or [NonSerialized]) and private fields marked <see cref="SerializeFieldAttribute"/>, from the
/// base class down. Prefab data sets these fields and instantiating copies them.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    /// <summary>
    /// The cached array itself is handed out, so callers must treat it as read-only; a changed
    /// element would show up in later copies of that class.
    /// </summary>
    public static FieldInfo[] For(Type type) => s_cache.GetOrAdd(type, Compute);

    private static FieldInfo[] Compute(Type type)
    {
        var chain = new List<Type>();
        // The walk up stops before the engine's own base classes, so their fields are not saved
        // state. Reversing the chain then puts base class fields ahead of derived ones.
        for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(Component); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            // DeclaredOnly with a walk over the chain is needed because reflection on a derived
            // type leaves out the private fields of its bases, marked or not.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotSavedAttribute))) continue;
                // Skips the hidden backing fields of auto-properties, and does so before the mark
                // is looked at, so a mark on such a field does not save it.
                if (f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) result.Add(f);
            }
        }
        return [.. result];
    }

    /// <summary>Whether values of this type are kept by saving and cloning.</summary>
    public static bool IsSavable(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        // Element types are checked recursively: List<int[]> passes, while int[,] fails on its
        // rank.
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSavable(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSavable(t.GetGenericArguments()[0]);
        if (t.IsValueType) return true;
        return t.IsClass && t.IsDefined(typeof(SerializableAttribute)) && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IDictionary).IsAssignableFrom(t);
    }

    /// <summary>Copies saved fields from one object to another of the same class, remapping references through <paramref name="remap"/>.</summary>
    public static void Copy(object from, object to, IReadOnlyDictionary<EngineObject, EngineObject>? remap)
    {
        foreach (var f in For(from.GetType()))
        {
            // A field of a refused type is left as it is on the target, so it keeps what the
            // target's constructor gave it.
            if (!IsSavable(f.FieldType)) continue;
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, remap));
        }
    }

    public static object? CopyValue(object? value, Type declared, IReadOnlyDictionary<EngineObject, EngineObject>? remap)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo:
                // A reference to an object in the table becomes its counterpart; one with no
                // entry, or with no table given, still points at the same object.
                return remap is not null && remap.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var t = value.GetType();
        // SetValue unboxes into the field, so the struct itself is copied, but references inside
        // it are neither copied nor remapped.
        if (t.IsValueType) return value;
        if (t.IsArray)
        {
            var src = (Array)value;
            var elem = t.GetElementType()!;
            var dst = Array.CreateInstance(elem, src.Length);
            // Goes through CopyValue per element, so null slots stay null and engine objects are
            // remapped one by one. The single index needs a one-dimensional array.
            for (var i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), elem, remap), i);
            return dst;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = t.GetGenericArguments()[0];
            var src = (IList)value;
            var dst = (IList)Activator.CreateInstance(t)!;
            foreach (var item in src) dst.Add(CopyValue(item, elem, remap));
            return dst;
        }
        if (t.IsDefined(typeof(SerializableAttribute)) && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(t)!;
            Copy(value, copy, remap);
            return copy;
        }
        // Without a public parameterless constructor no new instance can be made here, so both
        // owners share this one.
        return value;
    }
}
