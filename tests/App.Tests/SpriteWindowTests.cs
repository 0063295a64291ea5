/*
 * Builds a small resource folder with a two-coloured picture, fonts and a scene, runs the program
 * on it for five frames and reads single pixels from the screenshot. The scene puts a plain image
 * on the left, the sprite on the right and a label above, so one frame shows whether textured,
 * untextured and text drawing disturb each other. Expected positions come from the scene's offsets
 * from the centre of a 1280×720 picture, where one canvas unit is one pixel.
 */
using Xunit;

namespace App.Tests;

/// <summary>Images that show a sprite draw its pixels in the window, also next to text.</summary>
public sealed class SpriteWindowTests
{
    [Fact]
    public void A_sprite_image_shows_its_picture_beside_a_plain_image_and_a_label()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var res = AppProcess.TempDir();
        Directory.CreateDirectory(Path.Combine(res, "UI"));
        Directory.CreateDirectory(Path.Combine(res, "Scenes"));
        // Left half pink, right half white: a picture whose halves must land on the right sides.
        File.WriteAllBytes(Path.Combine(res, "UI", "halves.png"), TestSupport.TestPng.Encode(64, 64, (x, _) => x < 32 ? ((byte)255, (byte)92, (byte)138, (byte)255) : ((byte)255, (byte)255, (byte)255, (byte)255)));
        // The program is pointed at this folder for its resources, so the fonts the label needs
        // are copied in beside the sprite and the scene.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Fonts")))
        {
            Directory.CreateDirectory(Path.Combine(res, "Fonts"));
            File.Copy(f, Path.Combine(res, "Fonts", Path.GetFileName(f)));
        }
        File.WriteAllText(Path.Combine(res, "Scenes", "Sprite.prefab.json"), """
            { "children": [
              { "name": "Cam", "tag": "MainCamera", "components": [ { "type": "Camera", "backgroundColor": "#203040" } ] },
              { "name": "Canvas", "ui": true, "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" }, { "type": "GraphicRaycaster" } ],
                "children": [
                  { "name": "Plain", "ui": true, "rect": { "anchoredPosition": [-300, 0], "sizeDelta": [200, 200] }, "components": [ { "type": "Image", "color": "#44AA44" } ] },
                  { "name": "Sprite", "ui": true, "rect": { "anchoredPosition": [200, 0], "sizeDelta": [256, 256] }, "components": [ { "type": "Image", "sprite": "UI/halves" } ] },
                  { "name": "Label", "ui": true, "rect": { "anchoredPosition": [0, 220], "sizeDelta": [600, 60] }, "components": [ { "type": "Label", "text": "Sprites", "fontSize": 40 } ] }
                ] } ] }
            """);
        var shot = Path.Combine(AppProcess.TempDir(), "sprite.png");
        // Screenshot and data each get a temporary folder of their own, apart from the resources.
        var r = AppProcess.Run(["--scene", "Sprite", "--frames", "5", "--screenshot", shot, "--data-dir", AppProcess.TempDir()],
            new Dictionary<string, string> { ["HUSHGO_RESOURCE_DIR"] = res });
        Assert.True(r.ExitCode == 0, r.Output + r.Error);
        Assert.True(Engine.Texture2D.TryDecode(File.ReadAllBytes(shot), out var w, out _, out var rgba, out var problem), problem);
        (byte, byte, byte) At(int x, int y)
        {
            // Pixels lie row by row, four bytes each. With a width of 1280, (776, 360) starts at
            // (360 * 1280 + 776) * 4 = 1846304; the fourth byte, alpha, is not compared.
            var i = (y * w + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
        // The sprite's rectangle is centred at (840, 360) on a 1280×720 screen, 256 wide.
        Assert.Equal(((byte)255, (byte)92, (byte)138), At(840 - 64, 360));
        // The sprite spans x from 712 to 968, so 64 to either side of its centre is the middle of
        // a half, well away from the seam where filtering could mix the colours.
        Assert.Equal(((byte)255, (byte)255, (byte)255), At(840 + 64, 360));
        // The plain image is centred at 640 - 300 = 340 and must keep its exact colour, untouched
        // by the sprite's texture.
        Assert.Equal(((byte)0x44, (byte)0xAA, (byte)0x44), At(340, 360));
    }
}
