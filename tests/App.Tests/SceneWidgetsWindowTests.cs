using Xunit;

namespace App.Tests;

/// <summary>The "Demo/SceneWidgets" scene in a real window, judged where each widget shows.</summary>
public sealed class SceneWidgetsWindowTests
{
    private sealed class Shot(int width, byte[] rgba)
    {
        public (int r, int g, int b) At(int x, int y)
        {
            var i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }

        public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test)
        {
            var n = 0;
            for (var y = y0; y < y1; y++) for (var x = x0; x < x1; x++) if (test(At(x, y))) n++;
            return n;
        }
    }

    private static bool Ink((int r, int g, int b) c) => c.r < 90 && c.g < 90 && c.b < 110;

    private static bool Near((int r, int g, int b) c, int r, int g, int b, int tol) =>
        Math.Abs(c.r - r) <= tol && Math.Abs(c.g - g) <= tol && Math.Abs(c.b - b) <= tol;

    [Fact]
    public void Items_sit_in_their_slots_under_their_tags_the_lists_show_their_drag_and_the_tap_area_draws_nothing()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var (w, h, rgba) = WindowTests.Screenshot("Demo/SceneWidgets", frames: 30);
        Assert.Equal((1280, 720), (w, h));
        var shot = new Shot(w, rgba);
        // Coordinates from the top left of the 1280×720 window; the scene's camera and canvas are fixed.

        // GoodsGrid: the items start below the table, so they show in the slots only if the slots placed them.
        var items = new (string name, int x, int y, Func<(int r, int g, int b), bool> colour)[]
        {
            ("key", 350, 250, c => c.r > 200 && c.g > 180 && c.b < 120),
            ("gold", 676, 262, c => c.r > 200 && c.g is > 100 and < 190 && c.b < 90),
            ("sausage", 499, 388, c => c.r > 180 && c.g < 110 && c.b < 130),
            ("catnip", 680, 388, c => c.g > 160 && c.g > c.r + 50 && c.b < 190),
        };
        foreach (var (name, x, y, colour) in items)
            Assert.True(colour(shot.At(x, y)), $"{name} in its slot: got {shot.At(x, y)}");
        Assert.True(Near(shot.At(515, 290), 255, 243, 217, 20), $"empty slot 1 shows its tile, got {shot.At(515, 290)}");

        // HUDMgr: each item's dark name tag sits just above it (the tags start off the screen).
        foreach (var (name, x, tagY) in new[] { ("key", 343, 207), ("gold", 678, 207), ("sausage", 491, 327), ("catnip", 683, 327) })
        {
            var ink = shot.Count(x - 45, tagY - 10, x + 45, tagY + 10, Ink);
            Assert.True(ink > 600, $"{name}'s tag: {ink} dark pixels above it");
        }
        // The robot walks; wherever it is, its tag is above it.
        long sx = 0, sy = 0, n = 0;
        for (var y = 100; y < 650; y++)
            for (var x = 0; x < 850; x++)
            {
                var c = shot.At(x, y);
                if (c.b > 180 && c.r < 110 && c.g is > 90 and < 170) { sx += x; sy += y; n++; }
            }
        Assert.True(n > 300, $"the robot's blue body: {n} pixels");
        var (rx, ry) = ((int)(sx / n), (int)(sy / n));
        var robotInk = shot.Count(Math.Max(0, rx - 50), Math.Max(0, ry - 100), rx + 50, ry - 40, Ink);
        Assert.True(robotInk > 600, $"the robot at ({rx}, {ry}): {robotInk} dark tag pixels above it");

        // SizeToDragMode: the long list drags (green chip), the short one does not (grey chip).
        Assert.True(Near(shot.At(888, 340), 0x4C, 0xC2, 0x6B, 24), $"long list's chip, got {shot.At(888, 340)}");
        Assert.True(Near(shot.At(1070, 340), 0xB8, 0xB2, 0xA6, 24), $"short list's chip, got {shot.At(1070, 340)}");

        // Empty4Raycast: inside the tap area, away from its corner marks and texts, only the panel shows.
        bool Panel((int r, int g, int b) c) => Near(c, 0xFF, 0xF6, 0xE5, 6);
        var above = shot.Count(900, 490, 1212, 520, c => !Panel(c));
        var side = shot.Count(896, 490, 920, 605, c => !Panel(c));
        Assert.True(above + side == 0, $"the invisible area drew {above + side} pixels");
        Assert.True(shot.Count(1000, 530, 1110, 565, Ink) > 200, "the tap counter's text");
    }
}
