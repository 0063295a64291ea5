/*
 * Builds a GameObject tree from prefab JSON. Read parses the bytes and calls BuildNode on the root
 * element, which recurses into children and hands component and override entries to ReadComponent
 * and ReadOverride. They share one reader instance's id table, root object and work queue, so an
 * instance serves a single document. Names, ids and placement are applied during the recursion,
 * while component fields and rect data wait in the queue until the tree stands. Read then drains
 * the queue through DataReader, which gets references resolved by calling back ResolveRef.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads ".prefab.json" object templates (the format is described in docs/prefab-format.md).
/// Objects and components are made first and their ids collected, then field values are set,
/// so references may point forwards. Problems are reported with the JSON path and skipped.
/// </summary>
internal sealed class PrefabReader
{
    /// <summary>
    /// Used only to report unknown keys. A key newly read in BuildNode must be added here too, or
    /// it is reported even though it takes effect.
    /// </summary>
    private static readonly HashSet<string> s_nodeKeys =
        ["name", "id", "active", "layer", "tag", "ui", "position", "rotation", "scale", "rect", "components", "children", "prefab", "overrides", "comment"];
    private static readonly HashSet<string> s_componentKeys = ["type", "$id", "enabled", "comment"];
    /// <summary>
    /// Chosen when plain "id" served as the reference id, so that it is not also handed to
    /// SetMembers as a field.
    /// </summary>
    private static readonly HashSet<string> s_componentKeysWithId = ["type", "$id", "id", "enabled", "comment"];
    /// <summary>
    /// "enabled" is not listed, so in an override it goes to SetMembers with the fields, whereas
    /// ReadComponent handles it itself.
    /// </summary>
    private static readonly HashSet<string> s_overrideKeys = ["path", "type", "comment"];

    /// <summary>
    /// Resource paths being read on this thread, outermost at the bottom. Per thread, so a load of
    /// the same prefab on another thread is not taken for a cycle. A ThreadStatic initializer would
    /// run on one thread only, hence the creation in Read.
    /// </summary>
    [ThreadStatic] private static Stack<string>? s_loading;

    private readonly ProblemSink _sink;
    private readonly DataReader _reader;
    /// <summary>
    /// Holds the ids written in this document only; ids used inside a nested prefab's own file are
    /// not found here.
    /// </summary>
    private readonly Dictionary<string, EngineObject> _ids = [];
    private readonly List<(object target, JsonElement data, string path, IReadOnlySet<string> skip)> _fieldWork = [];
    /// <summary>
    /// The first object BuildNode makes, which is the top one. "path" references are searched from
    /// it.
    /// </summary>
    private GameObject? _root;

    private PrefabReader(string file)
    {
        _sink = new ProblemSink(file);
        _reader = new DataReader(_sink, ResolveRef);
    }

    /// <summary>
    /// A file that cannot be read leaves here as the ResourceReadException from ReadAll; bad
    /// content is reported to the sink instead.
    /// </summary>
    public static GameObject? Load(string file, string resourcePath) => Read(ResourceFile.ReadAll(file), file, resourcePath);

    /// <summary>Reads a prefab from its bytes; <paramref name="file"/> names it in problems.</summary>
    public static GameObject? Read(byte[] bytes, string file, string resourcePath)
    {
        s_loading ??= new Stack<string>();
        if (s_loading.Contains(resourcePath))
        {
            // A stack enumerates newest first, so it is reversed to read from the outside in: a
            // loading b loading a gives "a > b > a".
            new ProblemSink(file).Add("", $"prefab '{resourcePath}' contains itself ({string.Join(" > ", s_loading.Reverse())} > {resourcePath})");
            return null;
        }
        s_loading.Push(resourcePath);
        try
        {
            var reader = new PrefabReader(file);
            // The queued JsonElements point into this document, so the queue must be drained
            // before it is disposed at the end of the block.
            using var doc = DataReader.Parse(bytes, reader._sink);
            if (doc is null) return null;
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                reader._sink.Add("$", "a prefab must be a JSON object");
                return null;
            }
            // The last part of the resource path is the fallback name: "ui/button" gives "button".
            var root = reader.BuildNode(doc.RootElement, "$", Path.GetFileName(resourcePath));
            if (root is null) return null;
            // Runs in queue order. A node's component entries precede its overrides, so where both
            // set the same field the override wins.
            foreach (var (target, data, path, skip) in reader._fieldWork) reader._reader.SetMembers(target, data, path, skip);
            return root;
        }
        finally
        {
            // Also runs on early returns and exceptions. A path left behind would make the next
            // load of that prefab on this thread look like a cycle.
            s_loading.Pop();
        }
    }

    /// <summary>Problems found by the last load of each file go to the log and to <see cref="Resources.ProblemFound"/>.</summary>
    private GameObject? BuildNode(JsonElement node, string path, string defaultName)
    {
        // An unknown key is reported but does not stop the node from being built.
        foreach (var p in node.EnumerateObject())
        {
            if (!s_nodeKeys.Contains(p.Name)) _sink.Add($"{path}.{p.Name}", $"unknown key '{p.Name}' (expected one of {string.Join(", ", s_nodeKeys)})");
        }

        GameObject go;
        var isInstance = false;
        if (node.TryGetProperty("prefab", out var prefabEl))
        {
            // Normalize serves only as a validity test; the string as written is what goes to
            // Load. Returning null drops this node together with its children.
            if (prefabEl.ValueKind != JsonValueKind.String || Resources.Normalize(prefabEl.GetString()!) is null)
            {
                _sink.Add(path + ".prefab", "expected a resource path (relative, without '..', '\\' or ':')");
                return null;
            }
            var template = Resources.Load<GameObject>(prefabEl.GetString()!);
            if (template is null) { _sink.Add(path + ".prefab", $"nested prefab '{prefabEl.GetString()}' could not be loaded"); return null; }
            // Everything below changes the clone, not the loaded template that other users may
            // share.
            go = Cloner.CloneTemplate(template);
            isInstance = true;
        }
        else
        {
            // && binds before ||, so either "ui": true or the mere presence of "rect" makes a UI
            // object, even next to "ui": false. Nested prefabs do not come through here and keep
            // the transform kind they have.
            var ui = node.TryGetProperty("ui", out var uiEl) && uiEl.ValueKind == JsonValueKind.True || node.TryGetProperty("rect", out _);
            go = GameObject.CreateTemplate(defaultName, ui);
        }
        // Set before the recursion into children, so a child cannot become the root.
        _root ??= go;

        // A nested prefab without "name" keeps the name its clone came with.
        if (node.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind == JsonValueKind.String) go.Name = nameEl.GetString()!;
            else _sink.Add(path + ".name", "expected a string");
        }
        else if (!isInstance) go.Name = defaultName;

        if (node.TryGetProperty("id", out var idEl)) RegisterId(idEl, go, path + ".id");
        if (node.TryGetProperty("active", out var activeEl))
        {
            if (activeEl.ValueKind is JsonValueKind.True or JsonValueKind.False) go.SetActive(activeEl.GetBoolean());
            else _sink.Add(path + ".active", "expected true or false");
        }
        if (node.TryGetProperty("layer", out var layerEl))
        {
            // TryGetInt32 fails on fractions and overflow, so 2.5 and 32 are both reported, and
            // the layer stays as it was.
            if (layerEl.ValueKind == JsonValueKind.Number && layerEl.TryGetInt32(out var layer) && layer is >= 0 and <= 31) go.Layer = layer;
            else _sink.Add(path + ".layer", "expected a layer number from 0 to 31");
        }
        if (node.TryGetProperty("tag", out var tagEl) && tagEl.ValueKind == JsonValueKind.String) go.Tag = tagEl.GetString()!;

        var t = go.Transform;
        // When a value is absent or unreadable the transform keeps what it has, which for a nested
        // prefab is the cloned value.
        if (node.TryGetProperty("position", out var posEl) && _reader.TryRead(posEl, typeof(Vector3), path + ".position", out var pos)) t.LocalPosition = (Vector3)pos!;
        if (node.TryGetProperty("rotation", out var rotEl) && _reader.TryRead(rotEl, typeof(Quaternion), path + ".rotation", out var rot)) t.LocalRotation = (Quaternion)rot!;
        if (node.TryGetProperty("scale", out var scaleEl) && _reader.TryRead(scaleEl, typeof(Vector3), path + ".scale", out var scale)) t.LocalScale = (Vector3)scale!;
        if (node.TryGetProperty("rect", out var rectEl))
        {
            if (t is not RectTransform) _sink.Add(path + ".rect", "this object has no rect transform (a nested prefab that is not a UI object)");
            else if (rectEl.ValueKind != JsonValueKind.Object) _sink.Add(path + ".rect", "expected an object");
            else _fieldWork.Add((t, rectEl, path + ".rect", DataReader.NoKeys));
        }

        if (node.TryGetProperty("components", out var compsEl))
        {
            if (compsEl.ValueKind != JsonValueKind.Array) _sink.Add(path + ".components", "expected an array");
            else
            {
                var i = 0;
                foreach (var c in compsEl.EnumerateArray()) ReadComponent(go, c, $"{path}.components[{i++}]", isInstance);
            }
        }

        // Override paths are looked up at once, after the components above and before the children
        // below. An override can therefore reach a component just added, but not a child that this
        // node adds.
        if (node.TryGetProperty("overrides", out var ovEl))
        {
            if (!isInstance) _sink.Add(path + ".overrides", "overrides are only for nested prefabs");
            else if (ovEl.ValueKind != JsonValueKind.Array) _sink.Add(path + ".overrides", "expected an array");
            else
            {
                var i = 0;
                foreach (var o in ovEl.EnumerateArray()) ReadOverride(go, o, $"{path}.overrides[{i++}]");
            }
        }

        if (node.TryGetProperty("children", out var childrenEl))
        {
            if (childrenEl.ValueKind != JsonValueKind.Array) _sink.Add(path + ".children", "expected an array");
            else
            {
                var i = 0;
                foreach (var c in childrenEl.EnumerateArray())
                {
                    // The index advances before any entry is skipped, so reported paths match the
                    // file: after a rejected entry 0 the next is still children[1].
                    var childPath = $"{path}.children[{i++}]";
                    if (c.ValueKind != JsonValueKind.Object) { _sink.Add(childPath, "expected an object"); continue; }
                    var child = BuildNode(c, childPath, "GameObject");
                    if (child is null) continue;
                    // True only for a non-UI child under a UI parent; a UI child under a plain
                    // parent passes. The child is attached even when reported.
                    if (child.Transform is RectTransform != go.Transform is RectTransform && go.Transform is RectTransform)
                        _sink.Add(childPath, "a child of a UI object must be a UI object too (set \"ui\": true)");
                    go.Transform.AttachCloneChild(child.Transform);
                }
            }
        }
        return go;
    }

    private void ReadComponent(GameObject go, JsonElement c, string path, bool isInstance)
    {
        if (c.ValueKind != JsonValueKind.Object) { _sink.Add(path, "expected an object"); return; }
        if (!c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            _sink.Add(path, "a component needs \"type\"");
            return;
        }
        var type = TypeRegistry.Find(typeEl.GetString()!, out var problem);
        if (type is null) { _sink.Add(path + ".type", problem!); return; }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) { _sink.Add(path + ".type", $"{type.Name} is not a component class"); return; }

        Component? comp = null;
        // An object already has its transform, so such an entry configures the existing one
        // instead of adding another. Asking for RectTransform on an object with a plain transform
        // is reported.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (!type.IsInstanceOfType(go.Transform)) { _sink.Add(path + ".type", $"this object's transform is not a {type.Name}"); return; }
            comp = go.Transform;
        }
        else if (isInstance) comp = go.GetComponent(type) is { } existing && existing.GetType() == type ? existing : null;
        // On a nested prefab an existing component of exactly this type was picked up above, so
        // the entry edits it. A match of a derived class does not count, and a new component is
        // added. On a plain object two entries of one type are two additions.
        if (comp is null)
        {
            // nonPublic admits a private parameterless constructor. An exception thrown by the
            // constructor arrives wrapped, so the message reported is that of the inner one.
            try { comp = go.AddComponentInternal((Component)Activator.CreateInstance(type, nonPublic: true)!, runLifecycle: false); }
            catch (System.Reflection.TargetInvocationException e)
            {
                _sink.Add(path, $"{type.Name} could not be created: {e.InnerException?.Message}");
                return;
            }
        }
        // A component's reference id is "$id"; plain "id" works too unless the class has an "id" field of its own.
        var skip = s_componentKeys;
        // "$id" takes precedence. When both keys are present, "id" is not skipped and is treated
        // as a field.
        if (c.TryGetProperty("$id", out var idEl)) RegisterId(idEl, comp, path + ".$id");
        else if (c.TryGetProperty("id", out idEl) && !DataReader.HasMember(type, "id"))
        {
            RegisterId(idEl, comp, path + ".id");
            skip = s_componentKeysWithId;
        }
        if (c.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) comp.Enabled = en.GetBoolean();
            else _sink.Add(path + ".enabled", "expected true or false");
        }
        // The whole element is queued, and the skip set keeps the keys handled here out of the
        // field data.
        _fieldWork.Add((comp, c, path, skip));
    }

    private void ReadOverride(GameObject instance, JsonElement o, string path)
    {
        if (o.ValueKind != JsonValueKind.Object) { _sink.Add(path, "expected an object"); return; }
        // A missing, empty or non-string "path" means the root of the nested prefab.
        var target = instance.Transform;
        if (o.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String && p.GetString()!.Length > 0)
        {
            var found = instance.Transform.Find(p.GetString()!);
            if (found is null) { _sink.Add(path + ".path", $"no object '{p.GetString()}' inside the nested prefab"); return; }
            target = found;
        }
        if (!o.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            _sink.Add(path, "an override needs \"type\" (the component to change)");
            return;
        }
        var type = TypeRegistry.Find(typeEl.GetString()!, out var problem);
        if (type is null) { _sink.Add(path + ".type", problem!); return; }
        // Unlike ReadComponent, this neither adds a missing component nor demands the exact type.
        var comp = target.GameObject.GetComponent(type);
        if (comp is null) { _sink.Add(path + ".type", $"'{target.GameObject.Name}' has no {type.Name}"); return; }
        _fieldWork.Add((comp, o, path, s_overrideKeys));
    }

    private void RegisterId(JsonElement idEl, EngineObject obj, string path)
    {
        if (idEl.ValueKind != JsonValueKind.String) { _sink.Add(path, "expected a string"); return; }
        var id = idEl.GetString()!;
        // On a duplicate the first owner keeps the id and references go to it; the second object
        // stays in the tree.
        if (!_ids.TryAdd(id, obj)) _sink.Add(path, $"id '{id}' is used twice");
    }

    private EngineObject? ResolveRef(JsonElement v, string path, Type wanted)
    {
        // Expects v to be a JSON object, since TryGetProperty throws on other kinds. "ref" is
        // tried before "path", "component" then narrows the result, and last it is fitted to the
        // wanted type. Every null returned has been reported first.
        EngineObject? target = null;
        if (v.TryGetProperty("ref", out var r))
        {
            if (r.ValueKind != JsonValueKind.String) { _sink.Add(path + ".ref", "expected an id"); return null; }
            if (!_ids.TryGetValue(r.GetString()!, out target)) { _sink.Add(path + ".ref", $"no object or component has id '{r.GetString()}'"); return null; }
        }
        else if (v.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String)
        {
            var s = p.GetString()!;
            // Both "" and "." name the prefab's root object.
            var t = s is "" or "." ? _root?.Transform : _root?.Transform.Find(s);
            if (t is null) { _sink.Add(path + ".path", $"no object at '{s}' in this prefab"); return null; }
            target = t.GameObject;
        }
        if (target is null) { _sink.Add(path, "expected \"ref\" or \"path\""); return null; }

        if (v.TryGetProperty("component", out var compEl) && compEl.ValueKind == JsonValueKind.String)
        {
            var ct = TypeRegistry.Find(compEl.GetString()!, out var problem);
            if (ct is null) { _sink.Add(path + ".component", problem!); return null; }
            // An id may belong to a component; the sought one is then looked up on that
            // component's object.
            var owner = target as GameObject ?? (target as Component)?.GameObject;
            target = owner?.GetComponent(ct);
            if (target is null) { _sink.Add(path + ".component", $"the referenced object has no {ct.Name}"); return null; }
        }

        // The target is either a GameObject or a Component, because only those are registered or
        // found above, so the second cast cannot give null.
        var go = target as GameObject ?? (target as Component)!.GameObject;
        // The wanted type decides. With an id on component A, a GameObject field gets A's object,
        // a field of A's type or a base gets A itself, and a field of another component type gets
        // that component from the same object.
        if (wanted == typeof(GameObject)) return go;
        if (wanted.IsInstanceOfType(target)) return target;
        if (typeof(Component).IsAssignableFrom(wanted))
        {
            var c = go.GetComponent(wanted);
            if (c is not null) return c;
            _sink.Add(path, $"'{go.Name}' has no {wanted.Name}");
            return null;
        }
        _sink.Add(path, $"a reference to '{go.Name}' cannot fill a {wanted.Name} field");
        return null;
    }
}
