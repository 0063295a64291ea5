/*
 * Fills objects from parsed JSON by reflection. Parse comes first: it checks the bytes and the
 * strings, so later reads can take text without guarding against bad encoding. SetMembers orders
 * an object's keys and passes each to SetMember, which finds the member, converts the value with
 * TryRead, checks its range and assigns it. TryRead picks a reader by target type and recurses
 * through SetMembers for nested objects and through DataAssetReader for inline assets. Problems
 * collect in Sink under paths such as $.items[2].speed, and a value that TryRead refuses leaves
 * its member as it was.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Sets saved fields (and public settable properties) of an object from a JSON object, turning
/// JSON values into the field's type. Every value it cannot use is a problem naming the JSON
/// path; the rest of the object is still read.
/// </summary>
internal sealed class DataReader(ProblemSink sink, Func<JsonElement, string, Type, EngineObject?>? resolveRef)
{
    /// <summary>
    /// Nesting deeper than 64 makes the parser throw a JsonException, which Parse reports; the
    /// limit also bounds how deep BadString and TryRead recurse within one document.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    public ProblemSink Sink { get; } = sink;

    /// <summary>
    /// Parses a file; a malformed one is a problem with its line and column. The whole file must
    /// be UTF-8: the JSON reader checks a string's bytes only when the string is read, which would
    /// turn a damaged name into an exception anywhere in the readers.
    /// </summary>
    public static JsonDocument? Parse(string file, ProblemSink sink) => Parse(ResourceFile.ReadAll(file), sink);

    /// <inheritdoc cref="Parse(string, ProblemSink)"/>
    public static JsonDocument? Parse(byte[] bytes, ProblemSink sink)
    {
        try
        {
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
            {
                sink.Add("", $"is not UTF-8 text (the first bad byte is at offset {FirstInvalidUtf8(bytes)})");
                return null;
            }
            var doc = JsonDocument.Parse(bytes, DocumentOptions);
            if (BadString(doc.RootElement, "$") is { } bad)
            {
                // The caller gets only null, so the document has to be disposed here.
                doc.Dispose();
                sink.Add(bad, "is not text: it holds an escaped half of a surrogate pair (a \\uD800-\\uDFFF escape without its partner)");
                return null;
            }
            // The caller owns the document and must not dispose it while elements taken from it
            // are still being read.
            return doc;
        }
        catch (JsonException e)
        {
            sink.Add("", $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The JSON path of the first string or key that cannot be turned into text, or null. Escapes
    /// are checked only when a string is read, so without this walk any read could throw.
    /// </summary>
    private static string? BadString(JsonElement e, string path)
    {
        // The try sits inside the recursion so that the innermost call catches the exception, and
        // its path names the exact string rather than the root.
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    // The text is dropped; the call is made only because it throws
                    // InvalidOperationException on a broken escape.
                    _ = e.GetString();
                    return null;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        // Reading the name checks the key itself. A bad key throws here, before
                        // its own path can be built, so the enclosing object's path is returned.
                        var name = p.Name;
                        if (BadString(p.Value, path + "." + name) is { } inner) return inner;
                    }
                    return null;
                case JsonValueKind.Array:
                    var i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        if (BadString(item, $"{path}[{i++}]") is { } inner) return inner;
                    }
                    return null;
                default:
                    return null;
            }
        }
        catch (InvalidOperationException)
        {
            return path;
        }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        for (var at = 0; at < bytes.Length;)
        {
            // Decodes one character at a time and steps over its 1 to 4 bytes. For 41 C3 28 the
            // first step consumes one byte, then C3 lacks its continuation byte and offset 1 is
            // returned. A sequence cut off at the end is not Done either, so it is found too.
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out var length) != System.Buffers.OperationStatus.Done) return at;
            at += length;
        }
        // Reached only when the whole input decodes; Parse calls this only after the validity
        // check has failed.
        return -1;
    }

    /// <summary>
    /// Sets the members named in <paramref name="obj"/> except the <paramref name="skip"/> keys,
    /// in the order the class declares its saved fields whatever the file's order, so a property
    /// that checks one value against others (a slider's value against its range) sees them set
    /// first; keys that name only a property follow, in the file's order.
    /// </summary>
    public void SetMembers(object target, JsonElement obj, string path, IReadOnlySet<string> skip)
    {
        var type = target.GetType();
        var fields = SerializedFields.For(type);
        var keys = new List<(int Rank, JsonProperty Key)>();
        foreach (var prop in obj.EnumerateObject())
        {
            if (skip.Contains(prop.Name)) continue;
            var field = FindField(type, prop.Name);
            // The rank is the field's place in declaration order. With fields min, max, value and
            // a file that lists value, then min, the ranks are 2 and 0, so min is set first. Keys
            // without a field, unknown ones included, go last, and SetMember reports the unknown
            // ones.
            keys.Add((field is null ? int.MaxValue : Array.IndexOf(fields, field), prop));
        }
        // A stable sort: equal ranks (duplicate keys, property-only keys) keep the file's order.
        foreach (var (_, prop) in keys.OrderBy(k => k.Rank))
            SetMember(target, prop.Name, prop.Value, path + "." + prop.Name);
    }

    public void SetMember(object target, string name, JsonElement value, string path)
    {
        var type = target.GetType();
        // May return the property that wraps a field, so the type to read is taken from the member
        // found, not from the key.
        var member = FindMember(type, name);
        if (member is null)
        {
            Sink.Add(path, $"{type.Name} has no field or property '{name}'");
            return;
        }
        var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        if (!TryRead(value, memberType, path, out var result)) return;
        // Checked before assigning, so a value outside the range never reaches the field or a
        // property's setter.
        if (RangeOf(member) is { } range && OutOfRange(result, range) is { } outside)
        {
            Fail(path, $"{type.Name}.{name} must be from {range} (found {outside.ToString(CultureInfo.InvariantCulture)})", value);
            return;
        }
        try
        {
            if (member is FieldInfo fi) fi.SetValue(target, result);
            else ((PropertyInfo)member).SetValue(target, result);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps whatever a property setter throws, so the setter's own message is
            // in the inner exception.
            Sink.Add(path, $"{type.Name}.{name} refused the value: {e.InnerException?.Message}");
        }
        catch (ArgumentException e)
        {
            // SetValue throws this itself, without a wrapper, when the value's type does not fit
            // the member.
            Sink.Add(path, $"{type.Name}.{name} refused the value: {e.Message}");
        }
    }

    /// <summary>
    /// Uses the same lookup as SetMember, so a name accepted here is one that SetMember will find.
    /// </summary>
    public static bool HasMember(Type type, string name) => FindMember(type, name) is not null;

    /// <summary>
    /// Keeps the result of the reflection lookup per member for all readers; a member without a
    /// range is stored as null, so it is not searched again.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<MemberInfo, DataRangeAttribute?> s_ranges = new();

    /// <summary>The member's range; a property set in place of its saved field ("Speed" for "_speed") has the field's.</summary>
    private static DataRangeAttribute? RangeOf(MemberInfo member) =>
        s_ranges.GetOrAdd(member, static m => m.GetCustomAttribute<DataRangeAttribute>()
            ?? (m is PropertyInfo p ? SerializedFields.For(p.ReflectedType!).FirstOrDefault(f => string.Equals(f.Name.TrimStart('_'), p.Name, StringComparison.OrdinalIgnoreCase))?.GetCustomAttribute<DataRangeAttribute>() : null));

    /// <summary>The first number in <paramref name="value"/> (a number, a vector, or an array or list of them) outside the range, or null.</summary>
    private static double? OutOfRange(object? value, DataRangeAttribute range)
    {
        // Arrays and List<T> both implement IList, and the recursion reaches vectors inside them.
        // With a range of 0 to 1, [0.2, 1.5, 9] yields 1.5, the first offender.
        if (value is IList list)
        {
            foreach (var item in list) if (OutOfRange(item, range) is { } bad) return bad;
            return null;
        }
        switch (value)
        {
            // Unpacking the vector into an array sends its components through the list branch
            // above.
            case Vector2 v2: return OutOfRange(new[] { v2.X, v2.Y }, range);
            case Vector3 v3: return OutOfRange(new[] { v3.X, v3.Y, v3.Z }, range);
            case Vector4 v4: return OutOfRange(new[] { v4.X, v4.Y, v4.Z, v4.W }, range);
        }
        if (value is null || !value.GetType().IsPrimitive || value is bool or char) return null;
        var number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        return range.Contains(number) ? null : number;
    }

    /// <summary>
    /// The member a key sets: a saved field or a public settable property, by name (properties
    /// and underscore-prefixed fields also case-insensitively). A saved field with a property
    /// of its own ("_speed" behind "Speed") is set through the property, so its checks run on
    /// data as they do on code.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        var field = FindField(type, name);
        // The second lookup goes from field to property: the key "_speed" matches no property by
        // itself, but the field's trimmed name "speed" finds Speed because case is ignored.
        var property = FindProperty(type, name) ?? (field is null ? null : FindProperty(type, field.Name.TrimStart('_')));
        // The property wins only if its type equals the field's, because the value is read as the
        // chosen member's type. Otherwise the field is set directly; with neither found the result
        // is null.
        return property is not null && (field is null || property.PropertyType == field.FieldType) ? property : field;
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        var fields = SerializedFields.For(type);
        // Exact names are tried over all fields before the loose match, so with both _speed and
        // speed declared, the key "speed" gets the second whatever their order.
        foreach (var f in fields) if (f.Name == name) return f;
        foreach (var f in fields) if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(f.Name.TrimStart('_'), name, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    private static PropertyInfo? FindProperty(Type type, string name)
    {
        // Goes one class at a time from the most derived up, so a redeclared property is found
        // before the one it hides. A match that cannot be set does not end the search; the base
        // classes are still tried.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var p = t.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase | BindingFlags.DeclaredOnly);
            // CanWrite is also true for a private setter, hence the separate test that the setter
            // is public. Indexers are excluded because SetValue is called without index arguments.
            if (p is { CanWrite: true } && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    /// <summary>
    /// True with a null result is a valid outcome, meaning the data said null for a type that
    /// allows it; callers must go by the return value, not by the result.
    /// </summary>
    public bool TryRead(JsonElement v, Type t, string path, out object? result)
    {
        result = null;
        var underlying = Nullable.GetUnderlyingType(t);
        if (underlying is not null)
        {
            // For int? a JSON null is accepted as null, and anything else is read as a plain int.
            if (v.ValueKind == JsonValueKind.Null) return true;
            t = underlying;
        }
        try
        {
            if (t == typeof(string))
            {
                if (v.ValueKind == JsonValueKind.Null) return true;
                if (v.ValueKind != JsonValueKind.String) return Fail(path, "expected a string", v);
                result = v.GetString();
                return true;
            }
            if (t == typeof(bool))
            {
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Fail(path, "expected true or false", v);
                result = v.GetBoolean();
                return true;
            }
            if (t.IsEnum) return ReadEnum(v, t, path, out result);
            if (t.IsPrimitive || t == typeof(decimal)) return ReadNumber(v, t, path, out result);
            // Vectors, rotations and colours have to be tested before the general struct branch
            // further down, which accepts only a JSON object. Set runs only if ReadFloats
            // succeeded, so the array is then filled.
            if (t == typeof(Vector2)) return ReadFloats(v, 2, path, out var a) && Set(out result, new Vector2(a[0], a[1]));
            if (t == typeof(Vector3)) return ReadFloats(v, 3, path, out var b) && Set(out result, new Vector3(b[0], b[1], b[2]));
            if (t == typeof(Vector4)) return ReadFloats(v, 4, path, out var c) && Set(out result, new Vector4(c[0], c[1], c[2], c[3]));
            if (t == typeof(Quaternion)) return ReadRotation(v, path, out result);
            if (t == typeof(Color)) return ReadColor(v, path, out result);
            if (typeof(EngineObject).IsAssignableFrom(t)) return ReadObjectRef(v, t, path, out result);
            if (t.IsArray) return ReadList(v, t.GetElementType()!, path, true, t, out result);
            // Only List<T> itself matches; a field typed as another collection class or as a
            // collection interface is not read as a list.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(v, t.GetGenericArguments()[0], path, false, t, out result);
            if ((t.IsClass && t.IsDefined(typeof(SerializableAttribute))) || (t.IsValueType && !t.IsPrimitive))
            {
                // A class may be null but a struct cannot, so null for a struct goes on to the
                // next line and is reported.
                if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return true;
                if (v.ValueKind != JsonValueKind.Object) return Fail(path, $"expected an object for {t.Name}", v);
                // Always a new instance: members missing from the JSON get their constructor
                // values, not those of the object the field held before. A struct is boxed here,
                // and reflection writes into that same box, so the values set are kept.
                var instance = Activator.CreateInstance(t)!;
                SetMembers(instance, v, path, NoKeys);
                result = instance;
                return true;
            }
            // Reached for classes not marked Serializable, so a type has to opt in before data can
            // create it.
            return Fail(path, $"a value of type {t.Name} cannot be read from data", v);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            // The integer getters throw FormatException for 1.5 or for a number too large, such as
            // 300 for a byte, and that becomes a problem here. Nested values have their own
            // TryRead call, so the path is that of the innermost value.
            return Fail(path, e.Message, v);
        }
    }

    public static readonly IReadOnlySet<string> NoKeys = new HashSet<string>();

    /// <summary>
    /// Lets a reader assign its result inside an &amp;&amp; chain, as the vector cases do.
    /// </summary>
    private static bool Set(out object? result, object value)
    {
        result = value;
        return true;
    }

    /// <summary>
    /// Always returns false, so a reader can report and give up in one return statement.
    /// </summary>
    private bool Fail(string path, string message, JsonElement v)
    {
        var text = v.GetRawText();
        // Keeps the quoted text to 60 characters: 57 from the file plus three dots.
        if (text.Length > 60) text = text[..57] + "...";
        Sink.Add(path, $"{message} (found {text})");
        return false;
    }

    private bool ReadEnum(JsonElement v, Type t, string path, out object? result)
    {
        result = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // TryParse also accepts digits in a string, such as "7", so IsDefined is needed to
            // reject numbers that have no name. Names are case-sensitive.
            if (Enum.TryParse(t, s, false, out var e) && Enum.IsDefined(t, e!)) { result = e; return true; }
            // For a flags enum "A, B" parses to both bits combined, a value that need not have a
            // name of its own and so fails the IsDefined test above.
            if (t.IsDefined(typeof(FlagsAttribute)) && Enum.TryParse(t, s, false, out var flags)) { result = flags; return true; }
            return Fail(path, $"'{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})", v);
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n))
        {
            result = Enum.ToObject(t, n);
            return true;
        }
        // Fractions such as 1.5 end here as well, since TryGetInt64 refuses them.
        return Fail(path, $"expected a {t.Name} name", v);
    }

    private bool ReadNumber(JsonElement v, Type t, string path, out object? result)
    {
        result = null;
        if (v.ValueKind != JsonValueKind.Number) return Fail(path, $"expected a number ({t.Name})", v);
        if (t == typeof(float) || t == typeof(double))
        {
            var d = v.GetDouble();
            // A literal such as 1e999 is read as infinity instead of throwing, so it has to be
            // caught here. The test is made on the double, before any narrowing to float.
            if (!double.IsFinite(d) || Math.Abs(d) > DataRangeAttribute.AnyNumberLimit) return Fail(path, $"expected a finite number within ±{DataRangeAttribute.AnyNumberLimit:G}", v);
            // The cast to object matters: without it both branches would convert to double, and a
            // boxed double cannot be assigned to a float field by reflection.
            result = t == typeof(float) ? (object)(float)d : d;
        }
        else if (t == typeof(int)) result = v.GetInt32();
        else if (t == typeof(long)) result = v.GetInt64();
        else if (t == typeof(short)) result = v.GetInt16();
        else if (t == typeof(byte)) result = v.GetByte();
        else if (t == typeof(uint)) result = v.GetUInt32();
        else if (t == typeof(ulong)) result = v.GetUInt64();
        else if (t == typeof(decimal)) result = v.GetDecimal();
        else if (t == typeof(char)) result = (char)v.GetUInt16();
        else return Fail(path, $"unsupported number type {t.Name}", v);
        return true;
    }

    private bool ReadFloats(JsonElement v, int count, string path, out float[] values)
    {
        // Allocated at full length before any check, so the out array is never null, though after
        // a failure it may be only partly filled.
        values = new float[count];
        if (v.ValueKind == JsonValueKind.Number && count > 0)
        {
            // A single number fills every component (a uniform scale).
            if (!TryFinite(v, path, out var all)) return false;
            // For a Vector3, the number 2 becomes (2, 2, 2).
            Array.Fill(values, all);
            return true;
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return Fail(path, $"expected an array of {count} numbers", v);
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Tested first because GetDouble throws on other kinds, and TryRead would then report
            // the whole array instead of this element.
            if (e.ValueKind != JsonValueKind.Number) return Fail($"{path}[{i}]", "expected a number", e);
            if (!TryFinite(e, $"{path}[{i}]", out values[i])) return false;
            i++;
        }
        return true;
    }

    private bool TryFinite(JsonElement v, string path, out float value)
    {
        var d = v.GetDouble();
        value = (float)d;
        if (double.IsFinite(d) && Math.Abs(d) <= DataRangeAttribute.AnyNumberLimit) return true;
        return Fail(path, $"expected a finite number within ±{DataRangeAttribute.AnyNumberLimit:G}", v);
    }

    private bool ReadRotation(JsonElement v, string path, out object? result)
    {
        result = null;
        // Four numbers are a quaternion in x, y, z, w order, scaled to unit length: [0, 0, 0, 2]
        // becomes (0, 0, 0, 1). Everything else is read as three Euler angles, so [0, 90, 0] goes
        // to FromEuler.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4)
        {
            if (!ReadFloats(v, 4, path, out var q)) return false;
            result = Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
            return true;
        }
        if (!ReadFloats(v, 3, path, out var e)) return false;
        result = MathUtil.FromEuler(e[0], e[1], e[2]);
        return true;
    }

    private bool ReadColor(JsonElement v, string path, out object? result)
    {
        result = null;
        if (v.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(v.GetString()!, out var c)) { result = c; return true; }
            return Fail(path, "expected a colour as \"#RRGGBB\" or \"#RRGGBBAA\"", v);
        }
        // The length is checked here because ReadFloats would also accept a single number, which
        // is not a valid colour.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            var n = v.GetArrayLength();
            if (!ReadFloats(v, n, path, out var f)) return false;
            // Without a fourth number alpha is 1, so [1, 0, 0] gives an opaque colour.
            result = new Color(f[0], f[1], f[2], n == 4 ? f[3] : 1f);
            return true;
        }
        return Fail(path, "expected a colour", v);
    }

    private bool ReadList(JsonElement v, Type elem, string path, bool array, Type listType, out object? result)
    {
        result = null;
        // A null gives an empty collection, not a null one, so code that loops over the member
        // needs no null test.
        if (v.ValueKind == JsonValueKind.Null) { result = array ? Array.CreateInstance(elem, 0) : Activator.CreateInstance(listType); return true; }
        if (v.ValueKind != JsonValueKind.Array) return Fail(path, "expected an array", v);
        var items = new List<object?>();
        var i = 0;
        var ok = true;
        foreach (var e in v.EnumerateArray())
        {
            // A bad element is replaced by its type's default so that later ones keep their index:
            // [1, "x", 3] read as int gives 1, 0, 3, with one problem at [1].
            if (TryRead(e, elem, $"{path}[{i}]", out var item)) items.Add(item);
            else { ok = false; items.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null); }
            i++;
        }
        if (array)
        {
            // The array needs the real element type, since an object[] could not be assigned to an
            // int[] field.
            var arr = Array.CreateInstance(elem, items.Count);
            for (var k = 0; k < items.Count; k++) arr.SetValue(items[k], k);
            result = arr;
        }
        else
        {
            var list = (IList)Activator.CreateInstance(listType)!;
            foreach (var item in items) list.Add(item);
            result = list;
        }
        // Bad elements were reported; the list keeps its good ones so one typo does not empty it.
        _ = ok;
        return true;
    }

    private bool ReadObjectRef(JsonElement v, Type t, string path, out object? result)
    {
        result = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        // A resource: {"res": "Path"} or, for asset fields, the plain path.
        string? res = null;
        // A plain string is not taken for components and game objects; those need an object form,
        // and a string for them falls through to the final failure.
        if (v.ValueKind == JsonValueKind.String && !typeof(Component).IsAssignableFrom(t) && t != typeof(GameObject)) res = v.GetString();
        else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("res", out var r) && r.ValueKind == JsonValueKind.String) res = r.GetString();
        if (res is not null)
        {
            // The path's form is checked before loading so that a badly formed path gets its own
            // message instead of "could not be loaded".
            if (Resources.Normalize(res) is null) return Fail(path, $"'{res}' is not a resource path (it must be relative, without '..', '\\' or ':')", v);
            var asset = Resources.Load(res, t);
            if (asset is null) return Fail(path, $"resource '{res}' ({t.Name}) could not be loaded", v);
            result = asset;
            return true;
        }
        if (v.ValueKind == JsonValueKind.Object && (v.TryGetProperty("ref", out _) || v.TryGetProperty("path", out _)))
        {
            // The resolver is supplied by whoever made this reader; without one there are no
            // objects that a reference could point to.
            if (resolveRef is null) return Fail(path, "references to objects are only allowed in prefabs", v);
            var target = resolveRef(v, path, t);
            if (target is null) return false;
            result = target;
            return true;
        }
        // The reference forms are tried first, so an object is read as an inline asset only if it
        // has no string "res" and neither a "ref" nor a "path" key.
        if (v.ValueKind == JsonValueKind.Object && typeof(DataAsset).IsAssignableFrom(t))
        {
            // Passing this reader on keeps the same sink and resolver, so problems inside the
            // inline asset carry the full path from the outer document.
            var inline = DataAssetReader.Create(v, t, path, this);
            if (inline is null) return false;
            result = inline;
            return true;
        }
        return Fail(path, $"expected a reference to a {t.Name}", v);
    }

    /// <summary>
    /// Gives the JSON kind in lower case for messages, for example "array" or "null".
    /// </summary>
    internal static string Describe(JsonElement v) => v.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture);
}
