/*
 * Turns a JSON object, from a file or nested in other data, into a DataAsset. Load parses the file
 * and hands its root to Create, which picks and checks the class, makes the instance, has a
 * DataReader fill it and then calls OnLoaded. DataReader calls Create again for assets written
 * inline. Failures go to the sink and come back as null.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Reads ".asset.json" files: one JSON object whose "$type" names a <see cref="DataAsset"/> class.</summary>
internal static class DataAssetReader
{
    /// <summary>
    /// "$type" chooses the class and is no member of it; unless skipped, SetMembers would report it
    /// as an unknown field.
    /// </summary>
    private static readonly HashSet<string> s_typeKey = ["$type"];

    public static EngineObject? Load(string file, string path, Type requested)
    {
        var sink = new ProblemSink(file);
        using var doc = DataReader.Parse(file, sink);
        if (doc is null) return null;
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            sink.Add("$", "a data asset must be a JSON object");
            return null;
        }
        // The null resolver means that "ref" and "path" references inside an asset file are
        // reported as problems.
        var asset = Create(doc.RootElement, requested, "$", new DataReader(sink, null));
        if (asset is not null) asset.Name = Path.GetFileName(path);
        return asset;
    }

    /// <summary>Makes the asset named by "$type" (or <paramref name="declared"/> when it is concrete).</summary>
    public static DataAsset? Create(JsonElement obj, Type declared, string path, DataReader reader)
    {
        Type? type = null;
        if (obj.TryGetProperty("$type", out var tn))
        {
            if (tn.ValueKind != JsonValueKind.String) { reader.Sink.Add(path + ".$type", "expected a class name"); return null; }
            type = TypeRegistry.Find(tn.GetString()!, out var problem);
            if (type is null) { reader.Sink.Add(path + ".$type", problem!); return null; }
        }
        else if (!declared.IsAbstract && typeof(DataAsset).IsAssignableFrom(declared)) type = declared;
        if (type is null) { reader.Sink.Add(path, "\"$type\" is missing"); return null; }
        if (!typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            reader.Sink.Add(path + ".$type", $"{type.Name} is not a data asset class");
            return null;
        }
        if (!declared.IsAssignableFrom(type) && declared != typeof(DataAsset) && declared != typeof(EngineObject))
        {
            reader.Sink.Add(path + ".$type", $"{type.Name} is not a {declared.Name}");
            return null;
        }
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        reader.SetMembers(asset, obj, path, s_typeKey);
        // Runs last so it sees the members set; those whose values were refused keep their
        // constructor values.
        asset.OnLoaded();
        return asset;
    }
}
