/*
 * Feeds layout text to Builder.BuildOne and either reads the resulting JSON prefab back as a node
 * tree or expects a LayoutError with a given message. One test instead builds the repository's own
 * layouts and compares them with the committed files. The small maps let expected numbers be
 * worked out by hand: a character is one unit wide, the middle of the map is the origin, and the
 * top row has the largest z. Build, Children, Child and Vec keep the JSON casts out of the tests.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace LevelBuilder.Tests;

/// <summary>The level tool: layouts in, prefabs out, and every layout mistake named with its line.</summary>
public sealed class LevelBuilderTests
{
    private const string Header = "level 7\nfloor Materials/F\nwall Materials/W\n";

    /// <summary>
    /// The name passed here is only a label for the text; it is what error messages start with.
    /// </summary>
    private static JsonObject Build(string text) => (JsonObject)JsonNode.Parse(Builder.BuildOne("test.layout", text).json)!;

    /// <summary>
    /// A node without a children array gives an empty sequence, so leaves need no check by the
    /// caller.
    /// </summary>
    private static IEnumerable<JsonObject> Children(JsonObject node) =>
        node["children"] is JsonArray a ? a.OfType<JsonObject>() : [];

    /// <summary>
    /// Single throws on a missing name and on a repeated one, so each lookup also checks that the
    /// name is unique among the children.
    /// </summary>
    private static JsonObject Child(JsonObject node, string name) => Children(node).Single(c => (string?)c["name"] == name);

    /// <summary>
    /// Numbers are read as double and narrowed to float, so they can be compared with float
    /// literals.
    /// </summary>
    private static float[] Vec(JsonNode? n) => [.. ((JsonArray)n!).Select(v => (float)v!.GetValue<double>())];

    [Fact]
    public void The_committed_levels_are_what_their_layouts_build()
    {
        var root = Builder.FindRepository(AppContext.BaseDirectory)!;
        Assert.NotNull(root);
        var built = Builder.BuildAll(root);
        // Takes the number out of the file name: the last extension goes first, then the "Level_"
        // prefix, then whatever follows the next dot. Level_2.a.b becomes Level_2.a, then 2.a,
        // then 2. The order of the results is checked too.
        Assert.Equal([1, 2, 3], built.Select(b => int.Parse(Path.GetFileNameWithoutExtension(b.output)["Level_".Length..].Split('.')[0])));
        // The comparison is of the whole text, so a difference in spacing or line endings also
        // counts as out of date.
        foreach (var (layout, output, json) in built)
            Assert.True(File.ReadAllText(output) == json, $"{output} is out of date with {layout}: run dotnet run --project tools/LevelBuilder");
    }

    [Fact]
    public void Walls_run_along_the_wall_characters_with_a_gap_for_each_door_and_east_west_walls_fade()
    {
        // The raw string drops its common indentation, so map columns count from the first #. The
        // map is 9 wide and 5 deep, which puts a cell at x = column - 4 and z = 2 - row, counting
        // from 0.
        var level = Build(Header + """
            map
            #########
            #...P...#
            ###KKK###
            #.......#
            #########
            end
            P player
            K keydoor open=south
            """);
        Assert.Equal("Level_7", (string?)level["name"]);
        var geometry = Child(level, "Geometry");
        var fading = Child(level, "Walls");
        // The east–west walls fade in front of the child; the north–south ones are merged with the floor.
        Assert.All(Children(fading), w => Assert.Contains(((JsonArray)w["components"]!).OfType<JsonObject>(), c => (string?)c["type"] == "CameraOccluder"));
        // z 0 is the row with the door. Sorting by x puts the piece left of the door first.
        var middle = Children(fading).Where(w => Vec(w["position"])[2] == 0f).OrderBy(w => Vec(w["position"])[0]).ToList();
        Assert.Equal(2, middle.Count);
        // Map columns 0..8 sit at x -4..4: the door at x 0 leaves 2.3 between the two pieces.
        var leftEnd = Vec(middle[0]["position"])[0] + Vec(middle[0]["scale"])[0] / 2f;
        var rightStart = Vec(middle[1]["position"])[0] - Vec(middle[1]["scale"])[0] / 2f;
        Assert.Equal(-1.15f, leftEnd, 3);
        Assert.Equal(1.15f, rightStart, 3);
        // A piece's position is its centre, so half its scale gives its ends. The outer end lies
        // 0.15 beyond the centre of column 0 at x -4.
        Assert.Equal(-4.15f, Vec(middle[0]["position"])[0] - Vec(middle[0]["scale"])[0] / 2f, 3);
        // These are the left and right sides of the map, one piece each.
        Assert.Equal(2, Children(geometry).Count(w => ((string?)w["name"])!.StartsWith("Wall", StringComparison.Ordinal)));
        var floor = Child(geometry, "Floor");
        Assert.Equal([9f, 0.2f, 5f], Vec(floor["scale"]));
        var door = Children(level).Single(c => (string?)c["prefab"] == "Prefabs/Units/KeyDoor");
        Assert.Equal([0f, 0f, 0f], Vec(door["position"]));
        // open=south turns the door half a circle about the vertical axis.
        Assert.Equal([0f, 180f, 0f], Vec(door["rotation"]));
        var child = Children(level).Single(c => (string?)c["prefab"] == "Prefabs/Player");
        // P stands in column 4 of row 1: x = 4 - 4 = 0 and z = 2 - 1 = 1.
        Assert.Equal([0f, 0f, 1f], Vec(child["position"]));
    }

    [Fact]
    public void Enemies_robots_and_furniture_become_nested_prefabs_with_their_options()
    {
        // Letters that touch form one object: the four d cells make a single dog and the two x
        // cells a single sofa.
        var level = Build(Header + """
            camera pitch=60 distance=14
            map
            ##########
            #P.f..R..#
            #..dd.xx.#
            #..dd....#
            ##########
            end
            P player
            f father id=4 route=0,0;3,0 speed=2 sight=6 angle=80
            d dog id=5 needs=Sausage route=0,0;0,-1
            R robot route=0,0;1,0 calls=f,d
            x sofa material=Materials/Red name="Long sofa"
            """);
        var father = Children(level).Single(c => (string?)c["name"] == "FatherUnit");
        // Options do not change the nested prefab; they become overrides on the level's instance
        // of it, each naming the component type it sets.
        var overrides = ((JsonArray)father["overrides"]!).OfType<JsonObject>().ToList();
        Assert.Equal(4, (int)overrides.Single(o => (string?)o["type"] == "Role_Father")["enemyID"]!);
        Assert.Equal(6f, (float)overrides.Single(o => (string?)o["type"] == "FieldOfView")["viewRadius"]!);
        // The two points of route=0,0;3,0 become two waypoints.
        Assert.Equal(2, ((JsonArray)overrides.Single(o => (string?)o["type"] == "SplinePath")["waypoints"]!).Count);
        Assert.Equal("Sausage", (string?)((JsonArray)Children(level).Single(c => (string?)c["name"] == "DogUnit")["overrides"]!)
            .OfType<JsonObject>().Single(o => (string?)o["type"] == "Role_Dog")["needType"]);
        var robot = Children(level).Single(c => (string?)c["prefab"] == "Prefabs/Units/Robot");
        // calls=f,d names enemies by map letter. The builder turns each letter into the path of
        // the role object inside that enemy's prefab, in the order given.
        var calls = ((JsonArray)((JsonArray)robot["overrides"]!).OfType<JsonObject>().Single(o => (string?)o["type"] == "DustClear")["enemyBases"]!)
            .Select(r => (string?)r!["path"]);
        Assert.Equal(["FatherUnit/Father", "DogUnit/Dog"], calls);
        // The quotes let the name hold a space, and the object is found under that name instead of
        // its kind.
        var sofa = Child(Child(level, "Furniture"), "Long sofa");
        Assert.Contains(((JsonArray)sofa["components"]!).OfType<JsonObject>(), c => (string?)c["type"] == "BoxCollider");
        var camera = ((JsonArray)level["components"]!).OfType<JsonObject>().Single(c => (string?)c["type"] == "LevelCamera");
        Assert.Equal(60f, (float)camera["pitch"]!);
        Assert.Equal(14f, (float)camera["distance"]!);
    }

    public static TheoryData<string, string> Mistakes => new()
    {
        { "map\n#####\n#.P.#\n#####\nend\n", "test.layout: no 'level' line" },
        { Header + "map\n#####\n#.P.#\n#####\nend\n", "test.layout:6: 'P' at column 3 is not in the legend" },
        { Header + "map\n#####\n#...#\n#####\nend\n", "test.layout: the map has no child" },
        { Header + "map\n#####\n#P.P#\n#####\nend\nP player\n", "test.layout: the map has more than one child" },
        { Header + "map\n#####\n#.P.#\n#####\n", "test.layout:4: the map has no 'end' line" },
        { Header + "map\n######\n#P..K#\n######\nend\nP player\nK keydoor\n", "must be three letters in a straight line" },
        { Header + "map\n#######\n#P....#\n#.KKK.#\n#######\nend\nP player\nK keydoor\n", "needs wall on both ends" },
        { Header + "map\n#######\n#P....#\n#..#..#\n#.....#\n#######\nend\nP player\n", "test.layout:7: the wall at column 4, map row 3 stands alone" },
        { Header + "map\n#####\n#P.f#\n#####\nend\nP player\nf father id=1 route=0,0 spead=2\n", "test.layout:10: unknown option 'spead'" },
        { Header + "map\n#####\n#P.f#\n#####\nend\nP player\nf father route=0,0\n", "test.layout:10: id= is missing" },
        { Header + "map\n#####\n#P.f#\n#####\nend\nP player\nf father id=x route=0,0\n", "id=x is not a whole number" },
        { Header + "map\n#####\n#P.f#\n#####\nend\nP player\nf father id=1 route=0,0;a\n", "route: 'a' is not a point x,z" },
        { Header + "map\n######\n#Pxx.#\n#.x..#\n######\nend\nP player\nx block material=M\n", "is not a rectangle" },
        { Header + "map\n######\n#P.R.#\n######\nend\nP player\nR robot route=0,0 calls=q\n", "calls: 'q' is not the letter of an enemy" },
        { Header + "map\n######\n#PffD#\n######\nend\nP player\nf father id=1 route=0,0\n", "'D' at column 5 is not in the legend" },
        { Header + "map\n######\n#Pf.f#\n######\nend\nP player\nf father id=1 route=0,0\n", "appears more than once in the map" },
        { Header + "map\n#####\n#P..#\n#####\nend\nP player\nq key\n", "test.layout:10: 'q' does not appear in the map" },
        { Header + "map\n#####\n#P.k#\n#####\nend\nP player\nk teapot\n", "unknown kind 'teapot'" },
        { Header + "map\n#####\n#P.d#\n#####\nend\nP player\nd dog id=1 route=0,0 needs=Gold\n", "needs=Gold: a dog takes Sausage or Catnip" },
        { Header + "map\n#####\n#P.k#\n#####\nend\nP player\nk key name=\"open\n", "a quote is not closed" },
        { Header + "map\n#####\n#P..#\n#####\nend\nP player\nP key\n", "'P' is explained twice" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_layout_mistake_is_reported_with_its_file_and_line(string text, string message)
    {
        // Assert.Throws accepts only this exact type, so an index or parse exception escaping from
        // the builder fails the row.
        var e = Assert.Throws<LayoutError>(() => Builder.BuildOne("test.layout", text));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}
