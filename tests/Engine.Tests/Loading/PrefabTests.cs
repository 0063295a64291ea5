/*
 * Writes small JSON files into a temporary resource root and loads them through the static
 * resource API, to pin down how prefabs, assets and paths behave. The constructor subscribes a
 * list to the loader's problem event, and tests read that list to see what was reported. Since the
 * root, the event and the log are shared static state, what a test attaches is detached again when
 * it ends. Guard is the component the prefab data fills, with fields of many kinds.
 */
using System.Numerics;
using Engine.Tests.Core;
using TestSupport;
using Xunit;

namespace Engine.Tests.Loading;

public enum Mood { Calm, Alert }

/// <summary>
/// Data files and the type registry tests find this class by its name, and the JSON keys match its
/// field names, so a rename here must be carried into those strings.
/// </summary>
public sealed class Guard : Component
{
    public int id;
    public float speed;
    public string label = "";
    public bool awake;
    public Mood mood;
    public Vector3 home;
    public Color tint;
    public int[] numbers = [];
    public List<Transform> route = [];
    public Transform? eye;
    public Guard? buddy;
    public GameObject? marker;
    public Material? look;
    public Settings settings = new();
}

public sealed class PrefabTests : IDisposable
{
    private readonly ResourceFixture _res = new();
    private readonly List<ResourceProblem> _problems = [];

    /// <summary>
    /// The fixture field is initialised before this body runs, so the temporary root is already in
    /// place when the host is created.
    /// </summary>
    public PrefabTests()
    {
        HeadlessHost.Create();
        Engine.Resources.ProblemFound += _problems.Add;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance's list alive and filling
        // after the test. Two delegates made from the same list and method compare equal, so this
        // removes the one added in the constructor.
        Engine.Resources.ProblemFound -= _problems.Add;
        _res.Dispose();
    }

    [Fact]
    public void A_prefab_sets_every_kind_of_value_and_resolves_references_and_nested_prefabs()
    {
        _res.Write("Materials/Red.asset.json", """{ "$type": "Material", "color": "#FF0000" }""");
        _res.Write("Parts/Eye.prefab.json", """
            { "name": "Eye", "position": [0, 1.5, 0], "components": [ { "type": "Guard", "label": "eye", "speed": 1 } ] }
            """);
        // In a component, "$id" is a label while "id" sets the field of that name; on a child
        // object "id" is the label that "ref" looks up. A "path" starts below the prefab's root,
        // hence "G1/Eye" and not "Level/G1/Eye". One reference form serves several field types:
        // "w1" fills a Transform in "route" and a GameObject in "marker", and "g2" names an object
        // whose Guard goes into "buddy".
        _res.Write("Level.prefab.json", """
            {
              "name": "Level", "layer": 3,
              "children": [
                { "id": "g1", "name": "G1", "position": [1, 0, 2], "rotation": [0, 90, 0], "scale": 2,
                  "components": [ { "type": "Guard", "$id": "guard1",
                    "id": 0, "speed": 2.5, "label": "first", "awake": true, "mood": "Alert", "home": [1, 2, 3],
                    "tint": "#00FF0080", "numbers": [1, 2, 3], "route": [ {"ref": "w1"}, {"path": "G1/Waypoint"} ],
                    "eye": { "path": "G1/Eye" }, "buddy": { "ref": "g2" }, "marker": { "ref": "w1" },
                    "look": "Materials/Red", "settings": { "count": 5, "names": ["a"] } } ],
                  "children": [
                    { "id": "w1", "name": "Waypoint", "position": [0, 0, 5] },
                    { "prefab": "Parts/Eye", "overrides": [ { "type": "Guard", "speed": 9 } ] }
                  ] },
                { "id": "g2", "name": "G2", "active": false, "components": [ { "type": "Guard", "label": "second" } ] }
              ]
            }
            """);
        var template = Engine.Resources.Load<GameObject>("Level");
        Assert.NotNull(template);
        Assert.Empty(_problems);
        Assert.True(template!.IsTemplate);
        Assert.Null(GameObject.Find("G1")); // templates are not in the world

        // The checks below read the copy, not the template, so they also show that references
        // between objects were carried over to the copy's own objects.
        var level = EngineObject.Instantiate(template);
        var g1 = level.Transform.Find("G1")!;
        var guard = g1.GetComponent<Guard>()!;
        Assert.Equal((0, 2.5f, "first", true, Mood.Alert), (guard.id, guard.speed, guard.label, guard.awake, guard.mood));
        Assert.Equal(new Vector3(1, 2, 3), guard.home);
        // The alpha byte 0x80 is 128 / 255 ≈ 0.502, which equals 0.5 at two decimals.
        Assert.Equal(0.5f, guard.tint.A, 2);
        Assert.Equal([1, 2, 3], guard.numbers);
        // The first entry was given by id and the second by path; both must reach the same
        // Waypoint.
        Assert.Equal([g1.Find("Waypoint")!, g1.Find("Waypoint")!], guard.route);
        Assert.Same(g1.Find("Eye"), guard.eye);
        Assert.Same(level.Transform.Find("G2")!.GetComponent<Guard>(), guard.buddy);
        Assert.Same(g1.Find("Waypoint")!.GameObject, guard.marker);
        // Loading the path again yields the very object the guard holds: an asset is shared, not
        // copied with the instance.
        Assert.Same(Engine.Resources.Load<Material>("Materials/Red"), guard.look);
        Assert.Equal(5, guard.settings.count);
        // Parts/Eye sets the speed to 1; the override where it is nested replaces that with 9.
        Assert.Equal(9f, g1.Find("Eye")!.GetComponent<Guard>()!.speed);
        Assert.Equal(new Vector3(0, 1.5f, 0), g1.Find("Eye")!.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), g1.LocalScale);
        Assert.False(level.Transform.Find("G2")!.GameObject.ActiveSelf);
        Assert.Equal(3, level.Layer);
    }

    /// <summary>
    /// Each case holds one mistake, the JSON path it must be reported at and a piece of the
    /// message. The last case is not valid JSON, so there is no element to point to and its path is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "NoSuchThing" } ] }""", "$.components[0].type", "unknown type 'NoSuchThing'")]
    [InlineData("""{ "components": [ { "type": "Guard", "nope": 1 } ] }""", "$.components[0].nope", "has no field or property 'nope'")]
    [InlineData("""{ "components": [ { "type": "Guard", "speed": "fast" } ] }""", "$.components[0].speed", "expected a number")]
    [InlineData("""{ "components": [ { "type": "Guard", "mood": "Angry" } ] }""", "$.components[0].mood", "'Angry' is not a Mood")]
    [InlineData("""{ "components": [ { "type": "Guard", "buddy": { "ref": "ghost" } } ] }""", "$.components[0].buddy.ref", "no object or component has id 'ghost'")]
    [InlineData("""{ "components": [ { "type": "Guard", "look": "Materials/Missing" } ] }""", "$.components[0].look", "could not be loaded")]
    [InlineData("""{ "children": [ { "prefab": "Nowhere" } ] }""", "$.children[0].prefab", "nested prefab 'Nowhere'")]
    [InlineData("""{ "colour": 1 }""", "$.colour", "unknown key 'colour'")]
    [InlineData("""{ "layer": 40 }""", "$.layer", "layer number from 0 to 31")]
    [InlineData("""{ "components": [ { "type": "Guard" ] }""", "", "malformed JSON at line 1")]
    public void Bad_data_is_reported_with_file_json_path_and_problem_and_the_rest_still_loads(string json, string jsonPath, string message)
    {
        using var allowed = LogGuard.Expect("Bad.prefab.json: ");
        var file = _res.Write("Bad.prefab.json", json);
        var loaded = Engine.Resources.Load<GameObject>("Bad");
        // Exactly one problem may carry the message, so a mistake reported twice fails as well.
        var p = Assert.Single(_problems, p => p.Message.Contains(message));
        Assert.Equal(file, p.File);
        Assert.Equal(jsonPath, p.JsonPath);
        // A mistake in one value still leaves an object to return; text that cannot be parsed is
        // exempt from that check.
        if (!message.StartsWith("malformed", StringComparison.Ordinal)) Assert.NotNull(loaded);
    }

    [Fact]
    public void Missing_resources_and_unsafe_paths_yield_null_and_a_log_line()
    {
        using var allowed = LogGuard.Expect("Refused resource path");
        var lines = new List<string>();
        void OnLog(string c, string s, LogType t) => lines.Add(c);
        Log.MessageReceived += OnLog;
        try
        {
            Assert.Null(Engine.Resources.Load<GameObject>("Level/Level_99"));
            Assert.Null(Engine.Resources.Load<TextAsset>("../secrets"));
            Assert.Null(Engine.Resources.Load<TextAsset>("/etc/passwd"));
            Assert.Contains(lines, l => l.Contains("Level/Level_99"));
            // The path that climbs out of the root and the absolute one are refused; Level_99 is a
            // valid path that is merely missing, so it must not add a third line.
            Assert.Equal(2, lines.Count(l => l.Contains("Refused resource path")));
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void A_loaded_resource_exists_while_its_file_is_away_and_asks_the_disk_again_once_forgotten()
    {
        var file = _res.Write("Level/Room.prefab.json", """{ "name": "Room" }""");
        var room = Engine.Resources.Load<GameObject>("Level/Room");
        Assert.NotNull(room);
        // A build that rewrites the file deletes it for a moment: the loaded copy still serves the path.
        File.Delete(file);
        // The file is gone by now, so a true answer can come only from the loaded copy.
        Assert.True(Engine.Resources.Exists("Level/Room", typeof(GameObject)));
        Assert.Same(room, Engine.Resources.Load<GameObject>("Level/Room"));
        // Only what was loaded counts: another kind at the path, or the path once the cache is cleared, is looked for on disk.
        Assert.False(Engine.Resources.Exists("Level/Room", typeof(TextAsset)));
        Engine.Resources.ClearCache();
        Assert.False(Engine.Resources.Exists("Level/Room", typeof(GameObject)));
    }

    [Fact]
    public void Paths_under_a_resources_folder_are_served_by_the_part_after_it()
    {
        _res.Write("GameConfig/Speed.xml", "<Speed />");
        Assert.Equal("GameConfig/Speed", Engine.Resources.Normalize("Assets/Resources/GameConfig/Speed.xml"));
        Assert.Equal("<Speed />", Engine.Resources.Load<TextAsset>("Assets/Resources/GameConfig/Speed.xml")!.Text);
    }

    /// <summary>
    /// B is written before A, so the expected order cannot come from the order of creation. LoadAll
    /// skips the text file because it is not a Material, while List names it too, without its
    /// extension.
    /// </summary>
    [Fact]
    public void Load_all_returns_the_assets_of_a_type_in_a_folder_ordered_by_name()
    {
        _res.Write("Cfg/B.asset.json", """{ "$type": "Material", "color": "#0000FF" }""");
        _res.Write("Cfg/A.asset.json", """{ "$type": "Material", "color": "#FF0000" }""");
        _res.Write("Cfg/notes.txt", "not an asset");
        var all = Engine.Resources.LoadAll<Material>("Cfg");
        Assert.Equal(["A", "B"], all.Select(m => m.Name));
        Assert.Equal(["Cfg/A", "Cfg/B", "Cfg/notes"], Engine.Resources.List("Cfg"));
    }
}
