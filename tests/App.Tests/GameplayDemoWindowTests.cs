using Xunit;

namespace App.Tests;

/// <summary>The "Demo/Gameplay" scene in a real window, judged by its screenshot.</summary>
public sealed class GameplayDemoWindowTests
{
    [Fact]
    public void The_gameplay_demo_draws_a_lit_scene_with_its_help_line()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var (w, h, rgba) = WindowTests.Screenshot("Demo/Gameplay", frames: 60);
        Assert.Equal((1280, 720), (w, h));
        // Lit walls, characters, the translucent fan and the text give many tones; a blank frame has a handful.
        var colours = WindowTests.DistinctColours(rgba);
        Assert.True(colours > 200, $"only {colours} colours");

        // The help panel: dark box near the bottom centre with light text on it.
        var light = 0;
        for (var y = h - 56; y < h - 20; y++)
            for (var x = w / 2 - 300; x < w / 2 + 300; x++)
            {
                var i = (y * w + x) * 4;
                if (rgba[i] > 200 && rgba[i + 1] > 190 && rgba[i + 2] > 120) light++;
            }
        Assert.True(light > 300, $"help line: {light} light pixels");
    }
}
