/*
 * Build turns a Layout into the JSON tree of a level prefab. It first groups the map's letters and
 * matches them with the legend in both directions, then places the doors, whose openings
 * WallTracer needs before it can trace the walls. One pass over the legend places everything else
 * except robots, which follow because they refer to enemies by the names Enemy has recorded. The
 * option checks come after the reads they depend on, and the first mistake throws a
 * LayoutException with its layout line, or 0 for the map as a whole.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using static LevelBuilder.Json;

namespace LevelBuilder;

/// <summary>
/// Builds a level prefab from a layout: the root with its registry, batching, navigation and
/// camera placement; the floor, rugs and walls; furniture; and one nested prefab per legend
/// group (the child, items, doors, boxes, television, enemies, robots, the car).
/// </summary>
internal static class LevelWriter
{
    public const float WallHeight = 2f;

    /// <summary>
    /// The keys must match the item kinds in Build's switch: a kind listed there but absent here
    /// would fail on lookup instead of giving a LayoutException.
    /// </summary>
    private static readonly Dictionary<string, string> Items = new()
    {
        ["key"] = "Prefabs/Units/Key",
        ["gold"] = "Prefabs/Units/Gold",
        ["sausage"] = "Prefabs/Units/Sausage",
        ["catnip"] = "Prefabs/Units/Catnip",
    };

    /// <summary>
    /// The unit name, numbered for later enemies of a kind, becomes the nested object's name. Body
    /// and role say which child and component take the overrides, and a robot uses all three to
    /// point at the enemy.
    /// </summary>
    private static readonly Dictionary<string, (string prefab, string unit, string body, string role)> Enemies = new()
    {
        ["father"] = ("Prefabs/Enemies/Father", "FatherUnit", "Father", "Role_Father"),
        ["brother"] = ("Prefabs/Enemies/Brother", "BrotherUnit", "Brother", "Role_Bother"),
        ["dog"] = ("Prefabs/Enemies/Dog", "DogUnit", "Dog", "Role_Dog"),
    };

    public static JsonObject Build(Layout layout)
    {
        var map = new MapGrid(layout.Map);
        var groups = new Dictionary<char, List<Group>>();
        for (var r = 0; r < map.Height; r++)
            for (var c = 0; c < map.Width; c++)
            {
                var ch = map[c, r];
                // Wall, floor and blank cells need no legend entry. A letter is grouped once, at
                // its first cell, and that one call covers the whole map.
                if (ch is '#' or '.' or ' ' || groups.ContainsKey(ch)) continue;
                // MapLine is the line of row 0, so adding r names the very line of the layout
                // where the unknown letter stands.
                if (!layout.Legend.ContainsKey(ch))
                    throw new LayoutException(layout.MapLine + r, $"'{ch}' at column {c + 1} is not in the legend");
                groups[ch] = map.Groups(ch);
            }
        // Besides catching leftover legend lines, this ensures that the groups[e.Letter] lookups
        // below find an entry.
        foreach (var e in layout.Legend.Values)
            if (!groups.ContainsKey(e.Letter)) throw new LayoutException(e.Line, $"'{e.Letter}' does not appear in the map");

        // Door fills this list as it places each door, so the loop below has to finish before
        // Trace reads it.
        var doorways = new List<Doorway>();
        var doorObjects = new List<JsonObject>();
        foreach (var e in layout.Legend.Values.Where(e => e.Kind is "keydoor" or "autodoor"))
            foreach (var g in groups[e.Letter])
                doorObjects.Add(Door(map, e, g, doorways));
        bool IsDoor(char ch) => layout.Legend.TryGetValue(ch, out var e) && e.Kind is "keydoor" or "autodoor";
        var walls = WallTracer.Trace(map, layout.MapLine, IsDoor, doorways);

        // The map is centred on the origin: one 20 cells wide runs from x = -10 to 10. Dividing by
        // 2f keeps the half of an odd width, so 15 gives 7.5.
        float halfW = map.Width / 2f, halfH = map.Height / 2f;
        // The floor is 0.2 thick and centred at -0.1, which puts its upper face at y = 0, where
        // units and furniture are placed.
        var geometry = new JsonArray { Cube("Floor", (0, -0.1f, 0), (map.Width, 0.2f, map.Height), layout.Floor) };
        var occluding = new JsonArray();
        var n = 0;
        foreach (var w in walls)
        {
            // Half of WallHeight as the centre makes the wall stand on y = 0. The number runs on
            // across both wall lists, so no two walls share a name.
            var wall = Cube($"Wall {++n}", (w.X, WallHeight / 2, w.Z), (w.SizeX, WallHeight, w.SizeZ), layout.Wall, solid: true);
            // Walls running east–west can stand between the camera (looking north) and the child.
            if (w.RunsEastWest)
            {
                ((JsonArray)wall["components"]!).Add(Component("CameraOccluder"));
                // Walls kept here stay out of geometry, which is merged into shared meshes when
                // the level starts; a merged wall could not be faded by itself.
                occluding.Add(wall);
            }
            else geometry.Add(wall);
        }

        var children = new JsonArray();
        var enemyUnits = new Dictionary<char, (string unit, string body, string role)>();
        var counts = new Dictionary<string, int>();
        var furniture = new JsonArray();
        var players = 0;
        // Legend order decides the order of the children and which enemy of a kind gets the plain
        // name and which a number, so moving legend lines changes the output.
        foreach (var e in layout.Legend.Values.OrderBy(e => e.Line))
        {
            var o = e.Options;
            foreach (var g in groups[e.Letter])
            {
                var (x, z) = map.Centre(g);
                switch (e.Kind)
                {
                    case "player":
                        players++;
                        children.Add(Nested("Prefabs/Player", x, z));
                        break;
                    case "key" or "gold" or "sausage" or "catnip":
                        children.Add(Nested(Items[e.Kind], x, z));
                        break;
                    // These were built before the walls and are added after this loop; the empty
                    // case keeps them from ending up as an unknown kind.
                    case "keydoor" or "autodoor":
                        break;
                    case "hidebox":
                        // The yaw comes from the direction the open side should face: open=east
                        // gives 270, and without open= it faces south at 0.
                        children.Add(Nested("Prefabs/Units/HideBox", x, z, Facing(o, "open", "south", e.Line)));
                        break;
                    case "tv":
                        {
                            var tv = Nested("Prefabs/Units/TV", x, z, Facing(o, "facing", "south", e.Line));
                            // With no reach= the override is left out and the prefab keeps its own
                            // radius. Has does not mark the key as used, but Number does, so
                            // CheckAllUsed accepts it.
                            if (o.Has("reach")) tv["overrides"] = new JsonArray(Override("", "Unit_TV", ("callRadus", Num(o.Number("reach", 30)))));
                            children.Add(tv);
                            break;
                        }
                    case "car":
                        // The car's nose points along its local +Z: facing north is no turn at all.
                        children.Add(Nested("Prefabs/Units/Car", x, z, Heading(o, "facing", "north", e.Line)));
                        break;
                    case "father" or "brother" or "dog":
                        children.Add(Enemy(e, x, z, counts, enemyUnits));
                        break;
                    case "robot":
                        break; // after the enemies it calls
                    case "rug":
                        // A rug covers its letters' bounding box: furniture standing on it may take some of its cells.
                        for (var r = g.MinRow; r <= g.MaxRow; r++)
                            for (var c = g.MinCol; c <= g.MaxCol; c++)
                                if (map[c, r] == '#') throw new LayoutException(e.Line, $"the rug '{e.Letter}' at column {g.MinCol + 1} runs under a wall");
                        // The slab is 0.01 high and rests on the floor, 0.05 short of the cell
                        // edges on each side. Cube is called without solid, so a rug has no
                        // collider.
                        geometry.Add(Cube(o.Text("name", "Rug"), (x, 0.005f, z), (g.Width - 0.1f, 0.01f, g.Depth - 0.1f), Material(o, e.Line)));
                        break;
                    case "block" or "table" or "bed" or "shelf" or "counter" or "sofa" or "plant":
                        // Furniture.Build lays one collider over the full width and depth, so in
                        // an L-shaped group it would also block cells that do not belong to the
                        // piece.
                        if (!g.IsRectangle) throw new LayoutException(e.Line, $"the {e.Kind} '{e.Letter}' at column {g.MinCol + 1} is not a rectangle");
                        furniture.Add(Furniture.Build(e, g.Width, g.Depth, x, z));
                        break;
                    default:
                        throw new LayoutException(e.Line, $"unknown kind '{e.Kind}'");
                }
            }
        }
        // A second pass lets a robot's legend line stand above those of the enemies it calls, as
        // enemyUnits is complete by now.
        foreach (var e in layout.Legend.Values.Where(e => e.Kind == "robot").OrderBy(e => e.Line))
            foreach (var g in groups[e.Letter])
            {
                var (x, z) = map.Centre(g);
                children.Add(Robot(e, x, z, enemyUnits));
            }
        // An option counts as used once it has been read, so this must follow every placement. It
        // also catches a real key on the wrong kind, such as needs= on a father.
        foreach (var e in layout.Legend.Values) e.Options.CheckAllUsed();
        // Counts groups, not letters, so two player letters in the legend are refused just like
        // one letter that forms two groups.
        if (players != 1) throw new LayoutException(0, players == 0 ? "the map has no child (kind 'player')" : "the map has more than one child");
        foreach (var d in doorObjects) children.Add(d);
        // Each insert goes to the front, so the last one leads: the order becomes Geometry, Walls,
        // Furniture if there is any, then the nested prefabs.
        if (furniture.Count > 0) children.Insert(0, new JsonObject { ["name"] = "Furniture", ["children"] = furniture });
        children.Insert(0, new JsonObject { ["name"] = "Walls", ["comment"] = "East–west walls: drawn one by one so the camera can fade the one in front of the child.", ["children"] = occluding });
        children.Insert(0, new JsonObject
        {
            ["name"] = "Geometry",
            ["comment"] = "Floor, rugs and north–south walls: merged into one mesh per material when the level starts; the walls keep their colliders.",
            ["components"] = new JsonArray(Component("StaticGeometry")),
            ["children"] = geometry,
        });

        // Without a camera line this is an empty option set, and the defaults below apply.
        var cam = layout.Camera;
        var root = new JsonObject
        {
            ["name"] = $"Level_{layout.Level.ToString(CultureInfo.InvariantCulture)}",
            ["comment"] = $"Built by tools/LevelBuilder from {layout.Source}; edit the layout, not this file. {layout.Comment}".TrimEnd(),
            ["components"] = new JsonArray
            {
                layout.Goal.Length > 0 ? Component("GameScene", ("curLevel", layout.Level), ("goal", layout.Goal)) : Component("GameScene", ("curLevel", layout.Level)),
                Component("StaticBatchRoot"),
                Component("LevelNavigation",
                    ("areaMin", Vec(-halfW, 0.05f, -halfH)), ("areaMax", Vec(halfW, 2f, halfH)),
                    ("cellSize", Num(0.25f)), ("obstacleMask", 1), ("agentRadius", Num(0.35f))),
                Component("LevelCamera",
                    ("pitch", Num(cam.Number("pitch", 62f))), ("distance", Num(cam.Number("distance", 17f))),
                    ("aimHeight", Num(cam.Number("aim", 0.7f)))),
            },
            ["children"] = children,
        };
        // Has to come after root is built, since the Number calls in it mark pitch, distance and
        // aim as used.
        cam.CheckAllUsed();
        return root;
    }

    /// <summary>
    /// A null yaw writes no rotation at all, while a yaw of 0 writes one explicitly.
    /// </summary>
    private static JsonObject Nested(string prefab, float x, float z, float? yaw = null)
    {
        var o = new JsonObject { ["prefab"] = prefab, ["position"] = Vec(x, 0, z) };
        if (yaw is { } y) o["rotation"] = Vec(0, y, 0);
        return o;
    }

    /// <summary>
    /// The fields sit beside path and type in the same object, so a field with either of those
    /// names would overwrite it.
    /// </summary>
    private static JsonObject Override(string path, string type, params (string key, JsonNode? value)[] fields)
    {
        var o = new JsonObject { ["path"] = path, ["type"] = type };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    /// <summary>The turn that makes a prefab's open (−Z) side face a compass direction.</summary>
    private static float Facing(Options o, string key, string fallback, int line) => o.Text(key, fallback) switch
    {
        "south" => 0,
        "west" => 90,
        "north" => 180,
        "east" => 270,
        var v => throw new LayoutException(line, $"{key}={v}: say north, south, east or west"),
    };

    /// <summary>The turn that makes a prefab's front (+Z) point to a compass direction: the back faces the other way.</summary>
    private static float Heading(Options o, string key, string fallback, int line) => (Facing(o, key, fallback, line) + 180f) % 360f;

    private static string Material(Options o, int line) => o.Text("material") ?? throw new LayoutException(line, "material= is missing");

    /// <summary>
    /// A door on a straight group of three letters inside a wall line. The leaf swings to the side
    /// named by open= (north or east by default); the button is on the other side.
    /// </summary>
    private static JsonObject Door(MapGrid map, LegendEntry e, Group g, List<Doorway> doorways)
    {
        // Tells the direction of the wall from the group's bounds: 3 by 1 lies in an east–west
        // wall, 1 by 3 in a north–south one, and other sizes are refused.
        var eastWest = g.Depth == 1 && g.Width == 3;
        if (!eastWest && !(g.Width == 1 && g.Depth == 3))
            throw new LayoutException(e.Line, $"the door '{e.Letter}' at column {g.MinCol + 1} must be three letters in a straight line");
        var (x, z) = map.Centre(g);
        // The direction is matched together with the wall's, so open=east is an error in an
        // east–west wall though it is valid in the other.
        float yaw = (eastWest, e.Options.Text("open", eastWest ? "north" : "east")) switch
        {
            (true, "north") => 0,
            (true, "south") => 180,
            (false, "east") => 90,
            (false, "west") => 270,
            (_, var v) => throw new LayoutException(e.Line, $"open={v}: a door in a {(eastWest ? "east–west" : "north–south")} wall opens {(eastWest ? "north or south" : "east or west")}"),
        };
        // The cells just beyond both ends: a door over columns 4 to 6 of an east–west wall needs
        // '#' in columns 3 and 7 of its row.
        int c0 = eastWest ? g.MinCol - 1 : g.MinCol, r0 = eastWest ? g.MinRow : g.MinRow - 1;
        int c1 = eastWest ? g.MaxCol + 1 : g.MaxCol, r1 = eastWest ? g.MaxRow : g.MaxRow + 1;
        if (map[c0, r0] != '#' || map[c1, r1] != '#')
            throw new LayoutException(e.Line, $"the door '{e.Letter}' at column {g.MinCol + 1} needs wall on both ends");
        // Added only after the checks, so the wall tracer gets no opening for a door that was
        // refused.
        doorways.Add(new Doorway(x, z, eastWest));
        return Nested(e.Kind == "keydoor" ? "Prefabs/Units/KeyDoor" : "Prefabs/Units/AutoDoor", x, z, yaw);
    }

    private static JsonObject Enemy(LegendEntry e, float x, float z, Dictionary<string, int> counts, Dictionary<char, (string, string, string)> units)
    {
        var o = e.Options;
        var (prefab, unit, body, role) = Enemies[e.Kind];
        counts[e.Kind] = counts.GetValueOrDefault(e.Kind) + 1;
        // The first father is "FatherUnit", the second "FatherUnit2". Robots find an enemy by this
        // name, so it has to be unique in the level.
        if (counts[e.Kind] > 1) unit += counts[e.Kind].ToString(CultureInfo.InvariantCulture);
        // Robots call enemies by letter, so a letter may stand for one unit only.
        if (units.ContainsKey(e.Letter)) throw new LayoutException(e.Line, $"the enemy '{e.Letter}' appears more than once in the map; give each its own letter");
        units[e.Letter] = (unit, body, role);
        // One speed goes to both the role and its PathCart. Num is called for each, because a
        // JsonNode can have only one parent.
        var speed = o.Number("speed", 2.5f);
        var roleFields = new List<(string, JsonNode?)> { ("enemyID", o.Integer("id")), ("moveSpeed", Num(speed)) };
        // How fast a lure makes it run (the prefab's own when not given).
        if (o.Has("chase")) roleFields.Add(("chaseSpeed", Num(o.Number("chase", 4f))));
        // needs= is read only for a dog; on another enemy it stays unread and is reported as an
        // unknown option.
        if (e.Kind == "dog" && o.Text("needs") is { } need)
        {
            if (need is not ("Sausage" or "Catnip")) throw new LayoutException(e.Line, $"needs={need}: a dog takes Sausage or Catnip");
            roleFields.Add(("needType", need));
        }
        var route = new JsonArray();
        // route="1,2;3.5,2" becomes the waypoints [1,0,2] and [3.5,0,2]; a missing or empty route
        // is an error.
        foreach (var (px, pz) in o.Points("route")) route.Add(Vec(px, 0, pz));
        var overrides = new JsonArray
        {
            Override(body, role, [.. roleFields]),
            Override(body, "PathCart", ("speed", Num(speed))),
            Override("Route", "SplinePath", ("waypoints", route), ("smooth", o.Flag("smooth", false))),
            Override(body, "FieldOfView", ("viewRadius", Num(o.Number("sight", 5f))), ("viewAngle", Num(o.Number("angle", 90f)))),
        };
        return new JsonObject { ["prefab"] = prefab, ["name"] = unit, ["position"] = Vec(x, 0, z), ["overrides"] = overrides };
    }

    private static JsonObject Robot(LegendEntry e, float x, float z, Dictionary<char, (string unit, string body, string role)> units)
    {
        var o = e.Options;
        var route = new JsonArray();
        foreach (var (px, pz) in o.Points("route")) route.Add(Vec(px, 0, pz));
        var calls = new JsonArray();
        foreach (var letter in (o.Text("calls") ?? throw new LayoutException(e.Line, "calls= is missing: which enemies does the robot call?")).Split(','))
        {
            // The list is split at commas without trimming, so calls=F,B works, while a blank or a
            // doubled comma leaves a piece that is not one letter and fails.
            if (letter.Length != 1 || !units.TryGetValue(letter[0], out var u))
                throw new LayoutException(e.Line, $"calls: '{letter}' is not the letter of an enemy");
            // For the second father this gives the path "FatherUnit2/Father" with the component
            // Role_Father, matching the name and body that Enemy wrote.
            calls.Add(Ref($"{u.unit}/{u.body}", u.role));
        }
        return new JsonObject
        {
            ["prefab"] = "Prefabs/Units/Robot",
            ["position"] = Vec(x, 0, z),
            ["overrides"] = new JsonArray
            {
                Override("Route", "SplinePath", ("waypoints", route)),
                Override("Bot", "PathCart", ("_speed", Num(o.Number("speed", 1.5f)))),
                Override("Bot", "DustClear", ("enemyBases", calls), ("callRadus", Num(o.Number("reach", 30f)))),
            },
        };
    }
}
