using Engine;
using TestSupport;
using Xunit;

namespace App.Tests;

/// <summary>A damaged default font in a real window: refused before the native font reader sees it, and the text still shows.</summary>
public sealed class DamagedFontWindowTests
{
    [Fact]
    public void With_half_a_default_font_the_start_screen_still_shows_its_words()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var res = AppProcess.CopyOfResources();
        var font = Path.Combine(res, "Fonts", "Comfortaa-Bold.ttf");
        var bytes = File.ReadAllBytes(font);
        File.WriteAllBytes(font, bytes[..(bytes.Length / 2)]);
        using var refused = LogGuard.Expect("Comfortaa-Bold.ttf: the font is cut short or damaged");

        var shot = Path.Combine(AppProcess.TempDir(), "shot.png");
        var r = AppProcess.Run(["--frames", "60", "--screenshot", shot, "--data-dir", AppProcess.TempDir()],
            new Dictionary<string, string> { ["HUSHGO_RESOURCE_DIR"] = res }, timeoutSeconds: 90);
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.Contains("text is set in 'Fonts/CJK-Fallback' instead", r.Error);
        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(shot), out var w, out _, out var rgba, out var problem), problem);

        // The green "Play" button in the middle of the start screen carries white letters.
        var white = 0;
        for (var y = 440; y < 505; y++)
        {
            for (var x = 500; x < 780; x++)
            {
                var i = (y * w + x) * 4;
                if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200) white++;
            }
        }
        Assert.True(white > 100, $"only {white} white pixels on the Play button");
    }
}
