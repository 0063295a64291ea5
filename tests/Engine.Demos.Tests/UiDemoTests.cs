/*
 * Drives the "Demo/UI" scene headless and checks it from two sides. The first test clicks the
 * button through the host and reads the results back from the demo component, the label, the bar
 * image and the immediate-mode commands. The second compares the window's world corners as loaded
 * and after cloning.
 */
using System.Numerics;
using Xunit;

namespace Engine.Demos.Tests;

/// <summary>The "Demo/UI" scene: its window laid out from the prefab, and its button driven headless.</summary>
public sealed class UiDemoTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void The_demo_button_counts_clicks_and_fills_the_bar()
    {
        var host = HeadlessHost.Create();
        var scene = SceneLoader.Load("Demo/UI");
        Assert.NotNull(scene);
        // Start steps run in the first frame, so one frame passes before the clicks.
        host.Step();
        var button = scene.Transform.Find("Canvas/Window/ClickButton")!.GameObject;
        var demo = scene.GetComponent<UiDemo>()!;
        host.Click(button);
        host.Click(button);
        Assert.Equal(2, demo.Clicks);
        var counter = scene.Transform.Find("Canvas/Window/Counter")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("2 clicks", counter.Text);
        var fill = scene.Transform.Find("Canvas/Window/Bar/Fill")!.GameObject.GetComponent<Image>()!;
        Assert.Equal(0.8f, fill.FillAmount, 4);
        Assert.Contains(World.Current.Gui.Commands, c => c.Text.StartsWith("Immediate-mode label", StringComparison.Ordinal));
    }

    [Fact]
    public void Prefab_rect_fields_and_instantiation_give_the_same_layout()
    {
        _ = HeadlessHost.Create();
        var scene = SceneLoader.Load("Demo/UI");
        Assert.NotNull(scene);
        Canvas.ForceUpdateCanvases();
        var window = (RectTransform)scene.Transform.Find("Canvas/Window")!;
        Span<Vector3> c = stackalloc Vector3[4];
        window.GetWorldCorners(c);
        // Corner 0 is the lower left and corner 2 the upper right: 1030 - 250 gives a width of
        // 780, which the header fills.
        Near(new Vector3(250, 80, 0), c[0]);
        Near(new Vector3(1030, 620, 0), c[2]);
        var header = (RectTransform)window.Find("Header")!;
        Assert.Equal(new Vector2(780, 88), header.Rect.Size);

        // Passing false keeps the local rect values, so under the same parent the copy must land
        // on the same corner.
        var copy = EngineObject.Instantiate(window.GameObject, window.Parent, false);
        ((RectTransform)copy.Transform).GetWorldCorners(c);
        Near(new Vector3(250, 80, 0), c[0]);
    }
}
