using Xunit;

namespace App.Tests;

/// <summary>
/// Uploads (meshes, textures, text atlases) belong to a window's GL context; the engine objects
/// that cache them outlive it. A second window in one process must draw as the first did.
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class SecondWindowTests
{
    [Fact]
    public void A_second_window_draws_the_start_screen_like_the_first()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        WindowShot.Shot Draw(string name)
        {
            using var game = new GameInWindow();
            game.Host.Step(20);
            return game.Take(name);
        }

        var first = Draw("first");
        var second = Draw("second");

        Assert.Equal((first.Width, first.Height), (second.Width, second.Height));
        var differing = 0;
        for (var i = 0; i < first.Rgba.Length; i += 4)
        {
            var d = Math.Abs(first.Rgba[i] - second.Rgba[i]) + Math.Abs(first.Rgba[i + 1] - second.Rgba[i + 1]) + Math.Abs(first.Rgba[i + 2] - second.Rgba[i + 2]);
            if (d > 48) differing++;
        }
        var share = differing / (first.Rgba.Length / 4f);
        Assert.True(share < 0.01f, $"{share:P1} of the pixels differ between {first.File} and {second.File}");
    }
}
