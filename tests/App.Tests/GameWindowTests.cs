using System.Numerics;
using App;
using Engine;
using Engine.Desktop;
using Xunit;

namespace App.Tests;

/// <summary>
/// The game's windows in a real window: the start screen, the lobby, the curtain half-way and the
/// settlement after a win and after a loss, each judged by the pixels where its pictures are.
/// </summary>
public sealed class GameWindowTests
{
    private sealed record Shot(int Width, int Height, byte[] Rgba, string File)
    {
        public Engine.Color At(int x, int yFromBottom)
        {
            var i = ((Height - 1 - yFromBottom) * Width + x) * 4;
            return Engine.Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        public float ShareNear(Rect r, Engine.Color c, float tolerance = 0.12f) => ShareNear(r, [c], tolerance);

        /// <summary>Share of the pixels in the central part of a screen rectangle that are close to one of the colours.</summary>
        public float ShareNear(Rect r, IReadOnlyList<Engine.Color> colours, float tolerance = 0.12f)
        {
            int hits = 0, total = 0;
            for (var y = (int)(r.Y + r.Height * 0.25f); y < r.Y + r.Height * 0.75f; y += 2)
            {
                for (var x = (int)(r.X + r.Width * 0.25f); x < r.X + r.Width * 0.75f; x += 2)
                {
                    if (x < 0 || y < 0 || x >= Width || y >= Height) continue;
                    total++;
                    var p = At(x, y);
                    foreach (var c in colours)
                    {
                        if (Distance(p, c) < tolerance) { hits++; break; }
                    }
                }
            }
            return total == 0 ? 0 : hits / (float)total;
        }

        public Engine.Color Mean()
        {
            double r = 0, g = 0, b = 0;
            var n = 0;
            for (var i = 0; i < Rgba.Length; i += 4 * 13) { r += Rgba[i]; g += Rgba[i + 1]; b += Rgba[i + 2]; n++; }
            return new Engine.Color((float)(r / n / 255), (float)(g / n / 255), (float)(b / n / 255));
        }
    }

    private static float Distance(Engine.Color a, Engine.Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    private static Rect ScreenRect(Transform t)
    {
        var corners = ((RectTransform)t).GetWorldCorners();
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The first visible image in a subtree (the picture's main colour).</summary>
    private static Image FirstImage(GameObject root) =>
        root.GetComponentsInChildren<Image>().First(i => i.Enabled && i.Color.A > 0.9f);

    /// <summary>How much of a picture's area shows the colours of its own images.</summary>
    private static float PictureShare(Shot shot, GameObject picture)
    {
        var images = picture.GetComponentsInChildren<Image>().Where(i => i.Enabled && i.Color.A > 0.5f).ToList();
        if (images.Count == 0) return 0f; // an inactive picture shows nothing
        var area = images.Select(i => ScreenRect(i.Transform)).Aggregate((a, b) => Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax)));
        return shot.ShareNear(area, images.Select(i => i.Color with { A = 1f }).ToList());
    }

    [Fact]
    public void The_windows_show_their_pictures_where_they_lay_them_out()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var folder = AppProcess.TempDir();
        InProcessGame.Prepare(folder);
        var world = World.CreateNew();
        try
        {
            using var desktop = new DesktopHost(world);
            Startup.AttachDesktop(desktop);
            var host = new HeadlessHost(world);
            Assert.NotNull(SceneLoader.Load(SceneLoader.MainScene));
            var shots = Path.Combine(folder, "shots");
            Shot Take(string name)
            {
                var file = Path.Combine(shots, name + ".png");
                desktop.Renderer.ScreenshotPath = file;
                host.Step();
                Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
                return new Shot(w, h, rgba, file);
            }

            host.Step(20);
            var startWindow = GameObject.FindObjectOfType<UIStartWindow>()!;
            var start = Take("start");
            var startBg = FirstImage(startWindow.GameObject);
            Assert.True(start.ShareNear(ScreenRect(startBg.Transform), startBg.Color) > 0.4f, $"start screen background missing in {start.File}");
            var playFace = startWindow.play!.GetComponent<Image>() ?? FirstImage(startWindow.play.GameObject);
            Assert.True(start.ShareNear(ScreenRect(startWindow.play.Transform), playFace.Color) > 0.3f, "play button missing");

            host.Click(startWindow.play!.GameObject);
            host.Advance(0.6f);
            var hall = GameObject.FindObjectOfType<UIHall>()!;
            var lobby = Take("lobby");
            var goFace = hall.goGame!.GetComponent<Image>() ?? FirstImage(hall.goGame.GameObject);
            Assert.True(lobby.ShareNear(ScreenRect(hall.goGame.Transform), goFace.Color) > 0.3f, $"start button missing in {lobby.File}");

            host.Click(hall.goGame.GameObject);
            host.Step(5);
            HushgoGameMgr.Instance.GameOver(true, EnemyType.Bother);
            host.Step(40);
            var settlement = GameObject.FindObjectOfType<UISettlement>()!;
            var won = Take("settlement-win");
            var winPicture = FirstImage(settlement.iswinImg!);
            Assert.True(PictureShare(won, settlement.iswinImg!) > 0.5f, $"win picture missing in {won.File}");

            host.Click(settlement.goOnBtn!.GameObject);
            var cut = GameObject.FindObjectOfType<UICutTo>()!;
            var curtainColour = cut.curtain!.Color with { A = 1f };
            host.Advance(0.05f);
            var early = Take("curtain-early");
            host.Advance(0.17f);
            var half = Take("curtain-half");
            Assert.InRange(cut.curtain.Color.A, 0.3f, 0.9f); // half the fade time (the fade eases out)
            host.Advance(0.35f);
            var opaque = Take("curtain-opaque");
            Assert.True(Distance(opaque.Mean(), curtainColour) < 0.05f, "the curtain is not opaque at 0.55 s");
            Assert.True(Distance(half.Mean(), curtainColour) < Distance(early.Mean(), curtainColour), "the curtain does not fade in");
            Assert.True(Distance(half.Mean(), curtainColour) > 0.03f, "the curtain was opaque at once");

            host.Advance(1.5f);
            HushgoGameMgr.Instance.GameOver(false, EnemyType.Father);
            host.Step(40);
            settlement = GameObject.FindObjectOfType<UISettlement>()!;
            var lost = Take("settlement-loss");
            var failPicture = FirstImage(settlement.isfailImg!);
            Assert.True(PictureShare(lost, settlement.isfailImg!) > 0.5f, $"fail picture missing in {lost.File}");
            Assert.True(PictureShare(lost, settlement.iswinImg!) < 0.3f, "the win picture still shows after a loss");
            Assert.True(Distance(failPicture.Color, winPicture.Color) > 0.2f, "win and fail pictures look alike");
        }
        finally
        {
            world.Shutdown();
            SettingsStore.CloseCurrent();
            UserData.Forget();
        }
    }
}
