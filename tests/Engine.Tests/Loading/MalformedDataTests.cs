/*
 * Overwrites random bytes of a sample prefab and loads the result 3000 times, once as a prefab and
 * once as a material asset. A prefab that still loads is also instantiated and destroyed. There is
 * no assertion on the outcome: the test passes when no exception escapes.
 */
using TestSupport;
using Xunit;

namespace Engine.Tests.Loading;

/// <summary>Damaged resource files must never take the game down: every load ends in an asset or in null with problems logged.</summary>
public sealed class MalformedDataTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// The last child names "Room", the file this text is saved as, so an undamaged copy nests
    /// itself and the loader has to cope with the cycle.
    /// </summary>
    private const string Sample = """
        { "name": "Room", "layer": 2, "children": [
          { "id": "a", "name": "Lamp", "position": [1, 2, 3], "rotation": [0, 45, 0],
            "components": [ { "type": "MeshFilter", "primitive": "Sphere" },
                            { "type": "MeshRenderer", "sharedMaterials": [ { "$type": "Material", "color": "#FFEEAA" } ] },
                            { "type": "Light", "color": [1, 1, 1], "intensity": 0.5 } ] },
          { "prefab": "Room", "name": "Again" } ] }
        """;

    [Fact]
    public void Thousands_of_mutated_prefabs_and_assets_load_or_fail_cleanly()
    {
        using var allowed0 = LogGuard.Expect("Room.prefab.json: ");
        using var allowed1 = LogGuard.Expect("Thing.asset.json: ");
        HeadlessHost.Create();
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
            var rng = new Random(1234);
            var bytes = System.Text.Encoding.UTF8.GetBytes(Sample);
            const string alphabet = "{}[]\":,0123456789.-eE truefalsnul#$\\";
            for (var i = 0; i < 3000; i++)
            {
                var mutated = (byte[])bytes.Clone();
                // The upper bound is exclusive: one to five bytes are overwritten, and the length
                // stays the same.
                for (var k = rng.Next(1, 6); k > 0; k--)
                {
                    var at = rng.Next(mutated.Length);
                    mutated[at] = (byte)alphabet[rng.Next(alphabet.Length)];
                }
                File.WriteAllBytes(Path.Combine(_res.Root, "Room.prefab.json"), mutated);
                File.WriteAllBytes(Path.Combine(_res.Root, "Thing.asset.json"), mutated);
                // Both paths are reused each round; without this the loader could serve an earlier
                // round's copy.
                Engine.Resources.ClearCache();
                var go = Engine.Resources.Load<GameObject>("Room");
                if (go is not null) EngineObject.DestroyImmediate(EngineObject.Instantiate(go));
                _ = Engine.Resources.Load<Material>("Thing");
            }
        }
        finally
        {
            Log.ConsoleEnabled = console;
        }
    }
}
