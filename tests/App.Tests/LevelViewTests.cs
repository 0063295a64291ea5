using System.Numerics;
using App;
using Engine;
using Engine.Desktop;
using Xunit;

namespace App.Tests;

/// <summary>
/// The houses in a real 1280 × 720 window: the child drawn at the screen's middle, and every enemy's
/// cone standing out from whatever floor lies under it (the same spot drawn with and without the cone).
/// </summary>
public sealed class LevelViewTests
{
    private sealed record Shot(int Width, int Height, byte[] Rgba)
    {
        public Engine.Color At(Vector3 screen)
        {
            var x = Math.Clamp((int)screen.X, 0, Width - 1);
            var y = Math.Clamp(Height - 1 - (int)screen.Y, 0, Height - 1);
            var i = (y * Width + x) * 4;
            return Engine.Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    private static float Distance(Engine.Color a, Engine.Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    [Fact]
    public void Each_house_draws_its_child_at_the_middle_and_every_cone_stands_out_from_its_floor()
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
            Assert.NotNull(SceneLoader.Load(SceneLoader.MainScene));
            var shots = Path.Combine(folder, "shots");
            Shot Take(string name)
            {
                var file = Path.Combine(shots, name + ".png");
                desktop.Renderer.ScreenshotPath = file;
                host.Step();
                Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
                Assert.Equal((1280, 720), (w, h));
                return new Shot(w, h, rgba);
            }

            host.Step(20);
            host.Click(GameObject.FindObjectOfType<UIStartWindow>()!.play!.GameObject);
            host.Advance(0.6f);
            host.Click(GameObject.FindObjectOfType<UIHall>()!.goGame!.GameObject);
            host.Step(3);
            for (var n = 1; n <= 3; n++)
            {
                if (n > 1)
                {
                    HushgoGameMgr.Instance.GoGameByLevel(n, GameState.Gameing, true);
                    host.Advance(1.8f);
                }
                host.Advance(2.5f); // the level banner has slid past
                var level = HushgoGameMgr.Instance.CurGame!;
                Assert.Equal(n, level.curLevel);
                var cam = Camera.Main!;
                var child = HushgoGameMgr.Instance.Player!;

                // The child is drawn at the screen's middle, where the floor would show without it.
                var model = child.Transform.Find("Model")!.GameObject.GetComponentsInChildren<MeshRenderer>();
                var at = cam.WorldToScreenPoint(child.Transform.Position + new Vector3(0, 0.7f, 0));
                Assert.InRange(at.X, 1280 / 3f, 1280 * 2 / 3f);
                Assert.InRange(at.Y, 720 / 3f, 720 * 2 / 3f);
                var withChild = Take($"level{n}-start");
                foreach (var r in model) r.Enabled = false;
                var without = Take($"level{n}-no-child");
                foreach (var r in model) r.Enabled = true;
                Assert.True(Distance(withChild.At(at), without.At(at)) > 0.2f, $"level {n}: the child does not stand out at {at}");

                // Each cone, seen from the level's own camera placement over its enemy, against the floor it lies on.
                var follow = cam.GameObject.GetComponent<CameraFollow>()!;
                var placement = level.GetComponent<LevelCamera>()!;
                follow.Enabled = false;
                foreach (var enemy in level.enemies)
                {
                    var cone = enemy.triggerViewMater!;
                    var fov = enemy.fieldOfView!;
                    cam.Transform.Rotation = placement.Rotation;
                    cam.Transform.Position = placement.PositionFor(enemy.Transform.Position);
                    var withCone = Take($"level{n}-{enemy.GameObject.Name}-cone");
                    // A point of the fan as it was built for the frame just drawn, half way out along one of its
                    // rays, that no wall or furniture hides from the camera.
                    var fan = fov.MeshVertices.ToArray();
                    var point = new[] { 2, 4, 1, 3 }
                        .SelectMany(k => new[] { 0.5f, 0.3f }.Select(d => cone.Transform.TransformPoint(fan[k * fan.Length / 5] * d)))
                        .FirstOrDefault(w => !Engine.Physics.Linecast(cam.Transform.Position, w, out _, 1));
                    Assert.NotEqual(default, point);
                    var inside = cam.WorldToScreenPoint(point);
                    cone.Enabled = false;
                    var bare = Take($"level{n}-{enemy.GameObject.Name}-floor");
                    cone.Enabled = true;
                    var drawn = withCone.At(inside);
                    Assert.True(Distance(drawn, bare.At(inside)) > 0.15f, $"level {n}: {enemy.GameObject.Name}'s cone hardly shows on its floor ({drawn} over {bare.At(inside)})");
                }
                follow.Enabled = true;
            }
        }
        finally
        {
            world.Shutdown();
            SettingsStore.CloseCurrent();
            UserData.Forget();
        }
    }
}
