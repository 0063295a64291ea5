/*
 * Loads the Demo/Widgets scene into a headless host, advances it by 2.1 seconds and checks the
 * digit sprites, both number widgets and the progress bar as they stand at that moment.
 */
using Engine;
using Xunit;
using ZQBasic.UI;

namespace ZQBasic.Tests.Widgets;

public sealed class WidgetsDemoSceneTests
{
    [Fact]
    public void The_demo_scene_loads_its_digit_pictures_and_rolls_and_counts()
    {
        var host = HeadlessHost.Create();
        Assert.NotNull(SceneLoader.Load("Demo/Widgets"));
        var font = GameObject.FindObjectOfType<NumFont>()!;
        for (var d = 0; d < 10; d++) Assert.NotNull(font.NumSprite(d));

        host.Advance(2.1f);
        var rolling = GameObject.FindObjectOfType<UINumberX>()!;
        Assert.Equal(1280, rolling.Value);
        Assert.Equal(4, rolling.numbers.Count(i => i!.Enabled));
        // The digits of 1280 run from the left: index 1 holds the hundreds digit 2, not the tens
        // digit 8.
        Assert.Same(font.NumSprite(2), rolling.numbers[1]!.Sprite);
        var seconds = GameObject.FindObjectOfType<UINumber>()!;
        Assert.Equal(2, seconds.Value);
        Assert.All(seconds.numbers, s => Assert.True(s!.GameObject.ActiveSelf));
        Assert.InRange(GameObject.FindObjectOfType<ProgressBar>()!.Progress, 0.15f, 0.25f);
    }
}
