using System.Text.Json;
using System.Text.Json.Nodes;

namespace LevelBuilder;

/// <summary>Small helpers that build the prefab's JSON the way the resource files are written.</summary>
internal static class Json
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, IndentSize = 1 };

    /// <summary>A number rounded to a thousandth, written as a whole number when it is one.</summary>
    public static JsonNode Num(float v)
    {
        var r = Math.Round(v, 3, MidpointRounding.AwayFromZero);
        if (r == 0) r = 0; // no "-0"
        return r == Math.Floor(r) && Math.Abs(r) < 1e9 ? JsonValue.Create((long)r) : JsonValue.Create(r);
    }

    public static JsonArray Vec(float x, float y, float z) => [Num(x), Num(y), Num(z)];

    public static JsonObject Component(string type, params (string key, JsonNode? value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonObject Ref(string path, string? component = null)
    {
        var o = new JsonObject { ["path"] = path };
        if (component is not null) o["component"] = component;
        return o;
    }

    /// <summary>A cube drawn with <paramref name="material"/> (a box with a collider when <paramref name="solid"/>).</summary>
    public static JsonObject Cube(string name, (float x, float y, float z) position, (float x, float y, float z) scale, string material, bool solid = false)
    {
        var components = new JsonArray
        {
            Component("MeshFilter", ("primitive", "Cube")),
            Component("MeshRenderer", ("sharedMaterials", new JsonArray(material))),
        };
        if (solid) components.Add(Component("BoxCollider"));
        return new JsonObject
        {
            ["name"] = name,
            ["position"] = Vec(position.x, position.y, position.z),
            ["scale"] = Vec(scale.x, scale.y, scale.z),
            ["components"] = components,
        };
    }

    public static string Write(JsonNode node) => node.ToJsonString(Indented) + "\n";
}
