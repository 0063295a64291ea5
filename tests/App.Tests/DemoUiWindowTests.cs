/*
 * Starts the program as a child process on the "Demo/UI" scene, lets it draw 20 frames and judges
 * the screenshot it leaves behind. Run returns the path of that picture once the process has ended
 * well, and Picture gives access to its pixels. Flat areas are checked at single points with Near,
 * while text is checked by counting pixels of its colour in a rectangle. All positions assume a
 * 1280×720 picture, so the size is asserted first.
 */
using System.Diagnostics;
using StbImageSharp;
using Xunit;

namespace App.Tests;

/// <summary>Runs the real program in a window on "Demo/UI" and looks at its last frame.</summary>
public sealed class DemoUiWindowTests
{
    private static string Run(string dir)
    {
        var shot = Path.Combine(dir, "demo.png");
        // Prefers the dotnet host named in the environment, if that variable is set and not empty,
        // over whichever one the search path finds.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo(host)
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "App.dll"), "--scene", "Demo/UI", "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the child runs; a full pipe would otherwise block it, and
        // the wait below would end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(90_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within 90 s");
        }
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result} {stderr.Result}");
        Assert.True(File.Exists(shot), "no screenshot: " + stdout.Result + stderr.Result);
        return shot;
    }

    private sealed class Picture(ImageResult img)
    {
        public int Width => img.Width;
        public int Height => img.Height;

        /// <summary>Pixel at (x, y) from the top left, as RGB.</summary>
        public (int r, int g, int b) At(int x, int y)
        {
            // Rows run from the top, four bytes to a pixel: (40, 400) in a picture 1280 wide
            // starts at (400 * 1280 + 40) * 4 = 2048160. This relies on the image being decoded as
            // RGBA.
            var i = (y * img.Width + x) * 4;
            return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        }

        /// <summary>
        /// The right and bottom edges are exclusive, so 440..840 by 120..170 covers 400 * 50 =
        /// 20000 pixels.
        /// </summary>
        public int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> test)
        {
            var n = 0;
            for (var y = y0; y < y1; y++) for (var x = x0; x < x1; x++) if (test(At(x, y))) n++;
            return n;
        }
    }

    /// <summary>
    /// Each channel may be off by tol, inclusive: an expected red of 0x1E (30) accepts 6 to 54.
    /// </summary>
    private static bool Near((int r, int g, int b) c, int r, int g, int b, int tol = 24) =>
        Math.Abs(c.r - r) <= tol && Math.Abs(c.g - g) <= tol && Math.Abs(c.b - b) <= tol;

    [Fact]
    public void The_sample_window_shows_its_panel_title_text_button_and_bar()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no DISPLAY: the window test needs X (run ./test.sh, which uses xvfb-run)");
        var dir = Directory.CreateTempSubdirectory("demo-ui-").FullName;
        try
        {
            var pic = new Picture(ImageResult.FromMemory(File.ReadAllBytes(Run(dir)), ColorComponents.RedGreenBlueAlpha));
            Assert.Equal((1280, 720), (pic.Width, pic.Height));
            // The layout below is the 1280×720 reference size of the scene's canvas.
            Assert.True(Near(pic.At(40, 400), 0x1E, 0x2A, 0x4A), $"night background, got {pic.At(40, 400)}");
            Assert.True(Near(pic.At(600, 610), 0xFF, 0xF6, 0xE5), $"cream panel body, got {pic.At(600, 610)}");
            Assert.True(Near(pic.At(270, 110), 0xFF, 0x8A, 0x3D), $"orange header, got {pic.At(270, 110)}");
            Assert.True(Near(pic.At(298, 338), 0x4C, 0xC2, 0x6B), $"green button, got {pic.At(298, 338)}");
            Assert.True(Near(pic.At(300, 461), 0xFF, 0xB6, 0x27), $"filled bar, got {pic.At(300, 461)}");
            // Same row as the filled sample, further right, so the fill must end between x = 300
            // and 500. The cream of the panel would not pass here: its green is 26 away, just over
            // the tolerance of 24.
            Assert.True(Near(pic.At(500, 461), 0xE8, 0xDC, 0xC6), $"empty part of the bar, got {pic.At(500, 461)}");

            // Blue above 235 keeps the orange header (61) and the cream body (229) out of the
            // count.
            var white = pic.Count(440, 120, 840, 170, c => c.r > 235 && c.g > 235 && c.b > 235);
            Assert.True(white > 400, $"title text: {white} white pixels in the header");
            // The night background is dark enough to count as ink too, so this rectangle has to
            // stay inside the panel.
            var ink = pic.Count(290, 210, 970, 262, c => c.r < 90 && c.g < 90 && c.b < 110);
            Assert.True(ink > 1500, $"body text: {ink} dark pixels");
            var buttonText = pic.Count(340, 318, 490, 360, c => c.r > 235 && c.g > 235 && c.b > 235);
            Assert.True(buttonText > 150, $"button label: {buttonText} white pixels");
            var gui = pic.Count(10, 8, 340, 36, c => c.r > 200 && c.g > 190 && c.b > 150);
            Assert.True(gui > 150, $"immediate-mode label: {gui} light pixels");
        }
        finally
        {
            // Runs after a failed assertion as well and removes the screenshot together with the
            // program's data folder.
            Directory.Delete(dir, recursive: true);
        }
    }
}
