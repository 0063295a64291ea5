using System.Numerics;
using App;
using Engine;
using Engine.Desktop;
using Xunit;

namespace App.Tests;

/// <summary>A screenshot of a real window, read back as pixels (origin at the lower left, as screen positions are).</summary>
public sealed record WindowShot(int Width, int Height, byte[] Rgba, string File)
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

    public static float Distance(Engine.Color a, Engine.Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>A UI node's rectangle on the screen.</summary>
    public static Rect ScreenRect(Transform t)
    {
        var corners = ((RectTransform)t).GetWorldCorners();
        var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
        var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}

/// <summary>
/// The game in a real window inside the test process: a data folder and store of its own, a
/// scene loaded, frames stepped by the test, and screenshots taken on demand. Skipped without a display.
/// </summary>
public static class InProcessWindow
{
    public static void Run(string scene, Action<HeadlessHost, Func<string, WindowShot>> body)
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        var folder = AppProcess.TempDir();
        DataFolder.Path = folder;
        SettingsStore.CloseCurrent();
        SettingsStore.Current = SettingsStore.Open(Path.Combine(folder, SettingsStore.FileName));
        UserData.Forget();
        GameConfigMgr.Forget();
        EventManager.Clear();
        Startup.RegisterGameTypes();
        var world = World.CreateNew();
        try
        {
            using var desktop = new DesktopHost(world);
            Startup.AttachDesktop(desktop);
            var host = new HeadlessHost(world);
            Assert.NotNull(SceneLoader.Load(scene));
            WindowShot Take(string name)
            {
                var file = Path.Combine(folder, "shots", name + ".png");
                desktop.Renderer.ScreenshotPath = file;
                host.Step();
                Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
                return new WindowShot(w, h, rgba, file);
            }
            body(host, Take);
        }
        finally
        {
            world.Shutdown();
            SettingsStore.CloseCurrent();
            UserData.Forget();
            // A test that asked for the device id leaves it to be read again from the next folder.
            DeviceInfo.ResetCache();
        }
    }
}
