using System.Text.Json.Nodes;
using static LevelBuilder.Json;

namespace LevelBuilder;

/// <summary>
/// A piece of furniture on a rectangle of map cells: one collider over its whole footprint (on
/// layer 0, so it blocks the child, the cones and the navigation grid) and a few boxes that give it
/// its look. The camera fades it while it stands in front of the child.
/// </summary>
internal static class Furniture
{
    private const float Inset = 0.1f;

    public static JsonObject Build(LegendEntry e, int cellsX, int cellsZ, float x, float z)
    {
        var o = e.Options;
        var w = cellsX - 2 * Inset;
        var d = cellsZ - 2 * Inset;
        var h = o.Number("height", DefaultHeight(e.Kind));
        if (!(h > 0.2f)) throw new LayoutException(e.Line, $"height={h}: furniture lower than 0.2 hides nothing");
        var main = o.Text("material") ?? throw new LayoutException(e.Line, "material= is missing");
        var top = o.Text("top", main);
        var parts = new JsonArray();
        switch (e.Kind)
        {
            case "block":
                parts.Add(Cube("Body", (0, h / 2, 0), (w, h, d), main));
                break;
            case "table" or "counter":
                // A solid base (so it gives cover) under a wider top.
                parts.Add(Cube("Base", (0, (h - 0.1f) / 2, 0), (w - 0.2f, h - 0.1f, d - 0.2f), main));
                parts.Add(Cube("Top", (0, h - 0.05f, 0), (w, 0.1f, d), top));
                break;
            case "bed":
                parts.Add(Cube("Frame", (0, h * 0.35f, 0), (w, h * 0.7f, d), main));
                parts.Add(Cube("Blanket", (0, h * 0.85f, 0), (w - 0.1f, h * 0.3f, d - 0.1f), top));
                // The pillow at the north (or west, for a bed lying east–west) end.
                if (d >= w) parts.Add(Cube("Pillow", (0, h + 0.06f, d / 2 - 0.35f), (w * 0.7f, 0.12f, 0.4f), "Materials/FurnPillow"));
                else parts.Add(Cube("Pillow", (-w / 2 + 0.35f, h + 0.06f, 0), (0.4f, 0.12f, d * 0.7f), "Materials/FurnPillow"));
                break;
            case "sofa":
                parts.Add(Cube("Seat", (0, h * 0.25f, 0), (w, h * 0.5f, d), main));
                if (d <= w) parts.Add(Cube("Back", (0, h * 0.5f, d / 2 - 0.15f), (w, h, 0.3f), top));
                else parts.Add(Cube("Back", (w / 2 - 0.15f, h * 0.5f, 0), (0.3f, h, d), top));
                break;
            case "shelf":
                parts.Add(Cube("Body", (0, h / 2, 0), (w, h, d), main));
                for (var k = 1; k <= 3; k++)
                    parts.Add(Cube($"Shelf {k}", (0, h * k / 4f, 0), (w + 0.04f, 0.05f, d + 0.04f), top));
                break;
            case "plant":
                parts.Add(Cube("Pot", (0, 0.25f, 0), (w * 0.6f, 0.5f, d * 0.6f), main));
                parts.Add(Sphere("Leaves", (0, 0.5f + (h - 0.5f) / 2, 0), (w, h - 0.5f, d), top));
                break;
        }
        return new JsonObject
        {
            ["name"] = o.Text("name", Capitalised(e.Kind)),
            ["position"] = Vec(x, 0, z),
            ["components"] = new JsonArray
            {
                Component("BoxCollider", ("center", Vec(0, h / 2, 0)), ("size", Vec(w, h, d))),
                Component("CameraOccluder"),
            },
            ["children"] = parts,
        };
    }

    private static float DefaultHeight(string kind) => kind switch
    {
        "table" => 0.8f,
        "counter" => 1f,
        "bed" => 0.6f,
        "sofa" => 0.9f,
        "shelf" => 1.8f,
        "plant" => 1.4f,
        _ => 1f,
    };

    private static JsonObject Sphere(string name, (float x, float y, float z) position, (float x, float y, float z) scale, string material) =>
        new()
        {
            ["name"] = name,
            ["position"] = Vec(position.x, position.y, position.z),
            ["scale"] = Vec(scale.x, scale.y, scale.z),
            ["components"] = new JsonArray
            {
                Component("MeshFilter", ("primitive", "Sphere")),
                Component("MeshRenderer", ("sharedMaterials", new JsonArray(material))),
            },
        };

    private static string Capitalised(string s) => char.ToUpperInvariant(s[0]) + s[1..];
}
