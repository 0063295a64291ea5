using System.Reflection;
using Engine;

namespace ZQBasic.Common;

/// <summary>
/// A record of stored values: each public field gets the key "{record key}_{field name}" and
/// is created and read when the record is read. Records nest; a record stores nothing under its
/// own key. Fields of kinds that cannot be stored are skipped with a warning.
/// </summary>
public abstract class SStruct : SBase
{
    private static readonly System.Text.CompositeFormat ConnctFormat = System.Text.CompositeFormat.Parse("{0}_{1}");

    private static readonly Dictionary<Type, FieldInfo[]> s_fields = [];

    protected override void Read()
    {
        if (sb is null || key is null) return;
        foreach (var field in FieldsOf(GetType()))
        {
            var type = field.FieldType;
            var def = field.GetCustomAttribute<SDefAttribute>();
            SBase? value;
            if (type == typeof(SInt))
            {
                var v = new SInt();
                if (def is not null) v.Def = def.intv;
                value = v;
            }
            else if (type == typeof(SFloat))
            {
                var v = new SFloat();
                if (def is not null) v.Def = def.floatv;
                value = v;
            }
            else if (type == typeof(SString))
            {
                var v = new SString();
                if (def is not null) v.Def = def.stringv;
                value = v;
            }
            else if (DerivesFromSBase(type))
            {
                value = CreateNested(type);
            }
            else
            {
                value = null;
            }
            if (value is null)
            {
                Log.WarningFormat("{0} no suppot!", field.Name);
                continue;
            }
            value.Init(sb, string.Format(System.Globalization.CultureInfo.InvariantCulture, ConnctFormat, key, field.Name));
            field.SetValue(field.IsStatic ? null : this, value);
        }
    }

    /// <summary>Nothing to do: each field writes itself when it changes.</summary>
    protected override void Write() { }

    /// <summary>Deletes every stored field, nested records included, in declaration order.</summary>
    public override void Delete()
    {
        foreach (var field in FieldsOf(GetType()))
        {
            if (!DerivesFromSBase(field.FieldType)) continue;
            if (field.GetValue(field.IsStatic ? null : this) is SBase value) value.Delete();
        }
    }

    /// <summary>
    /// The record's public fields (instance and static, as the record declares them) in
    /// declaration order: metadata order, base class fields after the class's own.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(SStruct); t = t.BaseType)
            {
                var own = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly);
                Array.Sort(own, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                list.AddRange(own);
            }
            return s_fields[type] = [.. list];
        }
    }

    /// <summary>True when <paramref name="type"/> has <see cref="SBase"/> among its base classes (not SBase itself).</summary>
    private static bool DerivesFromSBase(Type type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (t == typeof(SBase)) return true;
        }
        return false;
    }

    private static SBase? CreateNested(Type type)
    {
        if (type.IsAbstract || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null) return null;
        return (SBase)Activator.CreateInstance(type)!;
    }
}
