/*
 * Loads the demo UI scene in a headless host and clicks its button twice, then checks the click
 * count, the counter text, the bar's fill and the immediate-mode label.
 */
using Xunit;

namespace Engine.Tests.UI;

public sealed class DemoSceneTests
{
    [Fact]
    public void The_demo_button_counts_clicks_and_fills_the_bar()
    {
        var host = HeadlessHost.Create();
        var scene = SceneLoader.Load("Demo/UI");
        Assert.NotNull(scene);
        host.Step();
        // The objects are found by their path from the scene root, so renaming a node in the scene
        // breaks this test.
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
}
