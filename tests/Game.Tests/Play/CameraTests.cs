using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The following camera and the small turning behaviours.</summary>
public sealed class CameraTests
{
    private static Player Child(Vector3 at)
    {
        var go = new GameObject("Child");
        go.Transform.Position = at;
        return go.AddComponent<Player>();
    }

    [Fact]
    public void The_camera_waits_for_a_child_then_keeps_its_offset_also_to_a_later_child()
    {
        var host = HeadlessHost.Create();
        HushgoGameMgr.Instance.Player = null;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 20, -18);
        var cam = camGo.AddComponent<Camera>();
        var follow = camGo.AddComponent<CameraFollow>();
        Assert.Equal(0, cam.CullingMask & 0x3E);
        Assert.True(cam.DrawsLayer(0));
        host.Step(3);
        Assert.False(follow.HasOffset);
        Assert.Equal(new Vector3(0, 20, -18), camGo.Transform.Position);

        var first = Child(new Vector3(1, 0, 2));
        host.Step();
        Assert.Equal(new Vector3(1, -20, 20), follow.offset);
        first.Transform.Position = new Vector3(4, 0, 5);
        host.Step();
        Assert.Equal(new Vector3(3, 20, -15), camGo.Transform.Position);

        // A new level's child: the same offset from it.
        EngineObject.DestroyImmediate(first.GameObject);
        Child(new Vector3(-2, 0, 0));
        host.Step();
        Assert.Equal(new Vector3(1, -20, 20), follow.offset);
        Assert.Equal(new Vector3(-3, 20, -20), camGo.Transform.Position);
    }

    [Fact]
    public void The_main_scene_camera_follows_the_running_levels_child()
    {
        using var run = new GameRun();
        var cam = Camera.Main!;
        var follow = cam.GameObject.GetComponent<CameraFollow>();
        Assert.NotNull(follow);
        run.Host.Step(3);
        var start = cam.Transform.Position;
        var child = run.Levels.Player!.GameObject;
        Assert.Same(run.Levels.CurGame!.Transform, child.Transform.Parent);
        child.Transform.Position += new Vector3(0, 0, 3);
        run.Host.Step();
        Assert.Equal(start + new Vector3(0, 0, 3), cam.Transform.Position);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Spinners_stop_at_speed_zero_and_resume_from_there_and_rotate_keeps_its_tilt()
    {
        var host = HeadlessHost.Create();
        var spin = new GameObject("Button").AddComponent<SelfRotato>();
        host.Advance(0.2f);
        var y = spin.Transform.LocalEulerAngles.Y;
        Assert.InRange(y, 25f, 35f);
        spin.speedY = 0;
        host.Advance(0.5f);
        Assert.Equal(y, spin.Transform.LocalEulerAngles.Y, 3);
        spin.speedY = 150;
        host.Step();
        Assert.Equal(y + 150f * Time.DeltaTime, spin.Transform.LocalEulerAngles.Y, 2);

        var turner = new GameObject("Coin");
        turner.Transform.EulerAngles = new Vector3(20, 10, 30);
        turner.AddComponent<Rotate>();
        host.Step(30); // Start runs before the first frame's turn
        var e = turner.Transform.EulerAngles;
        Assert.Equal(20, e.X, 2);
        Assert.Equal(30, e.Z, 2);
        Assert.Equal(10 + 30 * 100f / 60f, e.Y, 1);
    }
}
