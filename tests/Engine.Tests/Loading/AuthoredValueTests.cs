/*
 * Writes small prefab files with chosen values, loads them and reads the resulting component
 * properties. The theories cover single values out of range and slider values that depend on other
 * keys; the last test covers plain fields that need no check. Problems reported while loading are
 * collected throughout and must stay empty, so a corrected value does not count as an error.
 */
using Xunit;

namespace Engine.Tests.Loading;

/// <summary>
/// A value a prefab sets goes through the property that guards it, under either of its names,
/// and the checked value is what instantiated copies get.
/// </summary>
public sealed class AuthoredValueTests : IDisposable
{
    private readonly ResourceFixture _res = new();
    private readonly List<ResourceProblem> _problems = [];

    public AuthoredValueTests()
    {
        HeadlessHost.Create();
        // The event is static and outlives the test, so Dispose has to remove the handler again;
        // otherwise later tests would go on adding to this list.
        Engine.Resources.ProblemFound += _problems.Add;
    }

    public void Dispose()
    {
        Engine.Resources.ProblemFound -= _problems.Add;
        _res.Dispose();
    }

    [Theory]
    [InlineData("LineRenderer", false, "width", "-1", "Width", 0f)]
    [InlineData("LineRenderer", false, "_width", "-1", "Width", 0f)]
    [InlineData("NavAgent", false, "speed", "-2", "Speed", 0f)]
    [InlineData("NavAgent", false, "stoppingDistance", "-1", "StoppingDistance", 0f)]
    [InlineData("Camera", false, "fieldOfView", "500", "FieldOfView", 179f)]
    [InlineData("Light", false, "intensity", "-1", "Intensity", 0f)]
    [InlineData("AudioSource", false, "volume", "3", "Volume", 1f)]
    [InlineData("AudioSource", false, "_volume", "-0.5", "Volume", 0f)]
    [InlineData("CanvasGroup", true, "alpha", "2", "Alpha", 1f)]
    [InlineData("Image", true, "fillAmount", "1.5", "FillAmount", 1f)]
    [InlineData("Label", true, "fontSize", "0", "FontSize", 1f)]
    [InlineData("CanvasScaler", true, "scaleFactor", "0", "ScaleFactor", 0.01f)]
    [InlineData("CanvasScaler", true, "matchWidthOrHeight", "3", "MatchWidthOrHeight", 1f)]
    public void A_value_out_of_range_is_checked_by_its_property_on_load_and_in_copies(string type, bool ui, string key, string json, string property, float expected)
    {
        // With two dollar signs, only double braces are filled in and single ones stay as JSON.
        // The value is inserted without quotes, so it arrives as a number.
        _res.Write("Thing.prefab.json", $$"""{ "ui": {{(ui ? "true" : "false")}}, "components": [ { "type": "{{type}}", "{{key}}": {{json}} } ] }""");

        var template = Engine.Resources.Load<GameObject>("Thing");

        Assert.Empty(_problems);
        Assert.Equal(expected, Read(template!, type, property));
        // The copy is read separately, because a correct template alone does not show that the
        // checked value is what gets copied.
        Assert.Equal(expected, Read(EngineObject.Instantiate(template!), type, property));
    }

    [Theory]
    [InlineData("""{ "value": 5, "maxValue": 10 }""", 5f)]
    [InlineData("""{ "maxValue": 10, "value": 5 }""", 5f)]
    [InlineData("""{ "value": 50, "minValue": 2, "maxValue": 10 }""", 10f)]
    [InlineData("""{ "wholeNumbers": true, "value": 2.6, "maxValue": 10 }""", 3f)]
    [InlineData("""{ "value": -3, "minValue": 2, "maxValue": 10 }""", 2f)]
    public void A_value_checked_against_others_loads_the_same_whatever_the_order_of_the_keys(string keys, float expected)
    {
        // Cuts the outer braces off the test data, so that its keys join the Slider's own object
        // in the order given. That order is the point: a value of 5 must survive whether maxValue
        // 10 is read before or after it. Limits and rounding apply to the final set, so 50 becomes
        // 10, -3 becomes 2 and 2.6 becomes 3.
        _res.Write("Volume.prefab.json", $$"""{ "ui": true, "components": [ { "type": "Slider", {{keys[1..^1]}} } ] }""");

        var slider = Engine.Resources.Load<GameObject>("Volume")!.GetComponent<Slider>()!;

        Assert.Empty(_problems);
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Values_without_a_check_of_their_own_still_load_into_their_saved_fields()
    {
        _res.Write("Route.prefab.json", """
            { "components": [
              { "type": "SplinePath", "waypoints": [[0, 0, 0], [4, 0, 0], [4, 0, 4]], "looped": false, "smooth": false },
              { "type": "LineRenderer", "positions": [[0, 0, 0], [1, 0, 0]], "loop": true, "useWorldSpace": true, "color": "#FF0000" },
              { "type": "AnimationPlayer", "playOnStart": "Walk", "speed": 2 } ] }
            """);

        var copy = EngineObject.Instantiate(Engine.Resources.Load<GameObject>("Route")!);

        Assert.Empty(_problems);
        var path = copy.GetComponent<SplinePath>()!;
        // Two straight legs of 4 give a length of 8; a closed loop would add the way back, and
        // smoothing would bend the corner.
        Assert.Equal((3, false, false, 8f), (path.WaypointCount, path.Looped, path.Smooth, path.Length));
        var line = copy.GetComponent<LineRenderer>()!;
        Assert.Equal((2, true, true, Color.Red), (line.PositionCount, line.Loop, line.UseWorldSpace, line.Color));
        var anim = copy.GetComponent<AnimationPlayer>()!;
        Assert.Equal(("Walk", 2f), (anim.PlayOnStart, anim.Speed));
    }

    private static object? Read(GameObject go, string type, string property)
    {
        // Matches the exact type name, not a base class, and Single throws unless just one such
        // component exists. An unknown type in the test data therefore fails here.
        var c = go.GetComponents<Component>().Single(x => x.GetType().Name == type);
        // Reads through the public property by reflection, so one theory can serve many component
        // types.
        return c.GetType().GetProperty(property)!.GetValue(c);
    }
}
