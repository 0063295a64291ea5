using System.Numerics;
using Engine;
using Xunit;
using static App.Tests.WindowShot;

namespace App.Tests;

/// <summary>
/// The houses in a real 1280 × 720 window: the child drawn at the screen's middle, and every enemy's
/// cone standing out from whatever floor lies under it (the same spot drawn with and without the cone).
/// </summary>
[Collection(InProcessCollection.Name)]
public sealed class LevelViewTests
{
    // Which of a cone's fan points to test, and how far along them.
    private static readonly int[] s_conePoints = [2, 4, 1, 3];
    private static readonly float[] s_coneDepths = [0.5f, 0.3f];

    private static Engine.Color At(Shot shot, Vector3 screen) =>
        shot.At(Math.Clamp((int)screen.X, 0, shot.Width - 1), Math.Clamp((int)screen.Y, 0, shot.Height - 1));

    [Fact]
    public void Each_house_draws_its_child_at_the_middle_and_every_cone_stands_out_from_its_floor()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "needs a display (run under xvfb-run)");
        using var game = new GameInWindow();
        var host = game.Host;
        Shot Take(string name)
        {
            var shot = game.Take(name);
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            return shot;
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
            Assert.True(Distance(At(withChild, at), At(without, at)) > 0.2f, $"level {n}: the child does not stand out at {at}");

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
                var point = s_conePoints
                    .SelectMany(k => s_coneDepths.Select(d => cone.Transform.TransformPoint(fan[k * fan.Length / 5] * d)))
                    .FirstOrDefault(w => !Engine.Physics.Linecast(cam.Transform.Position, w, out _, 1));
                Assert.NotEqual(default, point);
                var inside = cam.WorldToScreenPoint(point);
                cone.Enabled = false;
                var bare = Take($"level{n}-{enemy.GameObject.Name}-floor");
                cone.Enabled = true;
                var drawn = At(withCone, inside);
                Assert.True(Distance(drawn, At(bare, inside)) > 0.15f, $"level {n}: {enemy.GameObject.Name}'s cone hardly shows on its floor ({drawn} over {At(bare, inside)})");
            }
            follow.Enabled = true;
        }
    }
}
