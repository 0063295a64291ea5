/*
 * Keeps the example prefabs and the document that explains them in step. One test instantiates the
 * yard and checks the values and references that came out of its files. The other cuts the JSON
 * blocks out of the document and compares them with the files in the output folder.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Engine.Tests.Loading;

/// <summary>The prefab format's worked example is real: its files load, and the document shows them as they are.</summary>
public sealed partial class WorkedExampleTests
{
    [Fact]
    public void The_yard_builds_two_doors_one_painted_red_and_a_cart_on_its_own_route()
    {
        HeadlessHost.Create();
        var template = Engine.Resources.Load<GameObject>("Examples/Yard");
        Assert.NotNull(template);
        var yard = GameObject.Instantiate(template);

        // A missing door, leaf or renderer gives null here, which Hex then turns into a failed
        // assertion.
        Material? Leaf(string door) => yard.Transform.Find(door + "/Leaf")?.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial;
        Assert.Equal("#9C6B3F", Hex(Leaf("Front door")));
        Assert.Equal("#D0443A", Hex(Leaf("Back door")));
        Assert.Equal(180f, yard.Transform.Find("Back door")!.LocalEulerAngles.Y, 0.01f);

        var route = yard.Transform.Find("Route")!.GameObject.GetComponent<SplinePath>();
        var cart = yard.Transform.Find("Cart")!.GameObject.GetComponent<PathCart>();
        // The cart must follow the Route object of this same instance, not the template's.
        Assert.Same(route, cart!.Path);
        Assert.Equal(3, route!.WaypointCount);
        Assert.Equal(2f, cart.Speed);
        Assert.Equal("MainCamera", yard.Transform.Find("Camera")!.GameObject.Tag);
    }

    /// <summary>
    /// The number is the block's position among the JSON blocks after the heading, counted from 0,
    /// so reordering them in the document means changing it here.
    /// </summary>
    [Theory]
    [InlineData("Examples/Door.prefab.json", 0)]
    [InlineData("Examples/Yard.prefab.json", 1)]
    [InlineData("Examples/Red.asset.json", 2)]
    public void The_document_shows_each_example_file_as_it_stands(string file, int block)
    {
        var root = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        var doc = File.ReadAllText(FindUp("docs/prefab-format.md"));
        var example = doc[doc.IndexOf("## A worked example", StringComparison.Ordinal)..];
        var blocks = JsonBlock().Matches(example).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(Normalise(File.ReadAllText(Path.Combine(root, file))), Normalise(blocks[block]));
    }

    private static string Hex(Material? m)
    {
        Assert.NotNull(m);
        var c = m.color;
        // Rounding undoes the float conversion: 0x9C is 156, stored as about 0.612, and 0.612 ×
        // 255 rounds back to 156.
        return $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
    }

    /// <summary>
    /// Parsing and writing again drops indentation and line breaks, so layout may differ; the order
    /// of the keys still counts.
    /// </summary>
    private static string Normalise(string json) => JsonSerializer.Serialize(JsonDocument.Parse(json).RootElement);

    /// <summary>
    /// Tests run from the build output folder, so this climbs parent by parent until the file turns
    /// up, and throws at the top of the drive.
    /// </summary>
    private static string FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, relative))) return Path.Combine(dir.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    /// <summary>
    /// Singleline lets the dot cross line breaks, and the lazy match stops at the first closing
    /// fence, so neighbouring blocks stay apart.
    /// </summary>
    [GeneratedRegex("```json\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();
}
