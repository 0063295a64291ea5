/*
 * Drives the following camera, the fading of walls in front of the child, and two turning
 * behaviours, mostly in small hand-built scenes on a headless host. HushgoGameMgr.Instance
 * outlives a single test, so the scenes clear its Player before building a camera and set CurGame
 * where a level is needed. The usual course is to create the host, then the camera and level, then
 * a child, and step frames before reading positions. One test uses the real main scene instead.
 */
using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The following camera and the small turning behaviours.</summary>
public sealed class CameraTests
{
    /// <summary>
    /// The position is set before Player is added, so whatever the component does on being added
    /// already finds the child in place.
    /// </summary>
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
        // 0x3E has bits 1 to 5 set: the camera must leave those layers out while still drawing
        // layer 0.
        Assert.Equal(0, cam.CullingMask & 0x3E);
        Assert.True(cam.DrawsLayer(0));
        host.Step(3);
        Assert.False(follow.HasOffset);
        Assert.Equal(new Vector3(0, 20, -18), camGo.Transform.Position);

        var first = Child(new Vector3(1, 0, 2));
        host.Step();
        // The offset is child minus camera, taken when the child first appears: (1, 0, 2) - (0,
        // 20, -18) = (1, -20, 20).
        Assert.Equal(new Vector3(1, -20, 20), follow.offset);
        first.Transform.Position = new Vector3(4, 0, 5);
        host.Step();
        // The camera stands at child minus offset: (4, 0, 5) - (1, -20, 20) = (3, 20, -15).
        Assert.Equal(new Vector3(3, 20, -15), camGo.Transform.Position);

        // A new level's child: the same offset from it.
        EngineObject.DestroyImmediate(first.GameObject);
        Child(new Vector3(-2, 0, 0));
        host.Step();
        Assert.Equal(new Vector3(1, -20, 20), follow.offset);
        // The offset is not measured anew for the second child: (-2, 0, 0) - (1, -20, 20) = (-3,
        // 20, -20).
        Assert.Equal(new Vector3(-3, 20, -20), camGo.Transform.Position);
    }

    /// <summary>
    /// Builds a camera with follow and fade, and a running level whose LevelCamera gives pitch and
    /// distance. It needs a host to exist and adds no child, so the caller decides where the child
    /// appears.
    /// </summary>
    private static (CameraFollow follow, GameScene level) LevelWithPlacement(float pitch, float distance)
    {
        HushgoGameMgr.Instance.Player = null;
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 20, -18);
        camGo.AddComponent<Camera>();
        var follow = camGo.AddComponent<CameraFollow>();
        camGo.AddComponent<OccluderFade>();
        var root = new GameObject("Level");
        var level = root.AddComponent<GameScene>();
        var placement = root.AddComponent<LevelCamera>();
        placement.pitch = pitch;
        placement.distance = distance;
        HushgoGameMgr.Instance.CurGame = level;
        return (follow, level);
    }

    [Fact]
    public void A_levels_camera_placement_centres_its_child_and_a_catch_holds_the_camera_between_two_points()
    {
        var host = HeadlessHost.Create();
        // Fixes the screen size so that its middle is (640, 360), the point the checks below
        // expect.
        host.World.ScreenWidth = 1280;
        host.World.ScreenHeight = 720;
        var (follow, _) = LevelWithPlacement(60f, 15f);
        var cam = follow.GetComponent<Camera>()!;
        var child = Child(new Vector3(3, 0, 4));
        host.Step();
        Assert.Equal(60f, cam.Transform.EulerAngles.X, 2);
        // The camera aims 0.7 above the child's position; the distance of 15 is measured to that
        // same raised point.
        var drawn = cam.WorldToScreenPoint(child.Transform.Position + new Vector3(0, 0.7f, 0));
        Assert.Equal(640f, drawn.X, 1);
        Assert.Equal(360f, drawn.Y, 1);
        Assert.Equal(15f, Vector3.Distance(cam.Transform.Position, child.Transform.Position + new Vector3(0, 0.7f, 0)), 3);
        child.Transform.Position += new Vector3(2, 0, 0);
        host.Step();
        Assert.Equal(640f, cam.WorldToScreenPoint(child.Transform.Position + new Vector3(0, 0.7f, 0)).X, 1);

        // The catch: the camera glides to the point between the two and stays there while the child moves.
        var catcher = new Vector3(5, 0, 8);
        // The child now stands at (5, 0, 4), so the point halfway to the catcher is (5, 0, 6).
        var between = (child.Transform.Position + catcher) / 2f;
        follow.HoldOn(between);
        host.Advance(2f);
        // A camera still following would move along with these 6 units, and the held point would
        // leave the middle of the screen.
        child.Transform.Position += new Vector3(-6, 0, 0);
        host.Step();
        var centre = cam.WorldToScreenPoint(between + new Vector3(0, 0.7f, 0));
        Assert.Equal(640f, centre.X, 0);
        Assert.Equal(360f, centre.Y, 0);

        // The next level's child is centred and followed again.
        EngineObject.DestroyImmediate(child.GameObject);
        var next = Child(new Vector3(-7, 0, 1));
        host.Step();
        // Nobody released the hold: the arrival of a new child ends it.
        Assert.Null(follow.Held);
        Assert.Equal(640f, cam.WorldToScreenPoint(next.Transform.Position + new Vector3(0, 0.7f, 0)).X, 1);
    }

    [Fact]
    public void A_wall_in_front_of_the_child_fades_and_comes_back_and_a_hiding_child_keeps_its_box_closed()
    {
        var host = HeadlessHost.Create();
        var (_, _) = LevelWithPlacement(60f, 15f);
        var child = Child(Vector3.Zero);
        // A cube scaled to 6 x 2 x 0.3 and centred at height 1 stands on the floor and reaches up
        // to 2. At a pitch of 60 degrees the line from the child's 0.7 up to the camera passes z =
        // -0.6 at about 0.7 + 0.6 * 1.73 = 1.74, so the front wall cuts it, while the wall at z =
        // 1 lies beyond the child.
        CameraOccluder Wall(string name, float z)
        {
            var go = new GameObject(name);
            go.Transform.Position = new Vector3(0, 1, z);
            go.Transform.LocalScale = new Vector3(6, 2, 0.3f);
            go.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.3f, 0.4f, 0.5f));
            return go.AddComponent<CameraOccluder>();
        }
        var front = Wall("In front", -0.6f);
        var behind = Wall("Behind", 1f);
        // Remembered to prove at the end that this very material is put back, not a lookalike.
        var own = front.GetComponent<MeshRenderer>()!.SharedMaterial;
        host.Advance(0.5f);
        Assert.Equal(0.28f, front.alpha, 3);
        var faded = front.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.True(faded.transparent);
        Assert.Equal(0.28f, faded.color.A, 3);
        // Alpha is set to 1 on both sides so that only red, green and blue are compared: fading
        // must not tint the wall.
        Assert.Equal(own!.color with { A = 1f }, faded.color with { A = 1f });
        Assert.Equal(1f, behind.alpha);

        // A hidden child is not looked for: what stands in front of it is solid again.
        child.curState = PlayerState.Hide;
        host.Advance(0.5f);
        Assert.Equal(1f, front.alpha);
        Assert.Same(own, front.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void An_occluders_box_follows_a_part_that_turns_moves_under_its_parent_or_is_switched_off()
    {
        HeadlessHost.Create();
        var door = new GameObject("Door");
        GameObject Part(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(door.Transform, false);
            go.Transform.LocalPosition = at;
            go.AddComponent<MeshFilter>().Primitive = PrimitiveType.Cube;
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.3f, 0.4f, 0.5f));
            return go;
        }
        Part("Frame", Vector3.Zero);
        var leaf = Part("Leaf", new Vector3(2, 0, 0));
        leaf.Transform.LocalScale = new Vector3(2, 1, 0.2f);
        var occluder = door.AddComponent<CameraOccluder>();
        Bounds Box()
        {
            Assert.True(occluder.WorldBounds(out var b));
            return b;
        }
        static void Near(Vector3 want, Vector3 got) => Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{want} wanted, {got} got");
        // The unit frame reaches 0.5 each way and the leaf spans x from 1 to 3, so the joint box
        // takes x from the leaf and z from the frame.
        Near(new Vector3(3, 0.5f, 0.5f), Box().Max);
        // The leaf turns a quarter about its middle: its long side now runs along z.
        leaf.Transform.LocalRotation = MathUtil.FromEuler(0, 90, 0);
        // Turned, the leaf is 0.2 wide in x and 2 long in z: its far corner lies at 2 + 0.1 and 1.
        Near(new Vector3(2.1f, 0.5f, 1f), Box().Max);
        // Only the door is moved: its parts' own transforms are marked, never set.
        door.Transform.Position = new Vector3(10, 0, 0);
        Near(new Vector3(12.1f, 0.5f, 1f), Box().Max);
        leaf.SetActive(false);
        // Only the frame counts now: 10 + 0.5.
        Near(new Vector3(10.5f, 0.5f, 0.5f), Box().Max);
        // Child 0 is the frame, the first part added. With no active part left there is no box to
        // give, hence false.
        door.Transform.GetChild(0).GameObject.SetActive(false);
        Assert.False(occluder.WorldBounds(out _));
    }

    [Fact]
    public void The_main_scene_camera_follows_the_running_levels_child()
    {
        using var run = new GameRun();
        var cam = Camera.Main!;
        var follow = cam.GameObject.GetComponent<CameraFollow>();
        Assert.NotNull(follow);
        run.Host.Step(3);
        // Read after three frames, so the camera's first placement does not count as movement.
        var start = cam.Transform.Position;
        var child = run.Levels.Player!.GameObject;
        Assert.Same(run.Levels.CurGame!.Transform, child.Transform.Parent);
        child.Transform.Position += new Vector3(0, 0, 3);
        run.Host.Step();
        // The offset rule, plus a lead that eases in towards where the child went.
        var moved = cam.Transform.Position - start;
        Assert.Equal(0f, moved.X, 4);
        Assert.Equal(0f, moved.Y, 4);
        Assert.InRange(moved.Z, 3f, 3f + follow!.lead);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Spinners_stop_at_speed_zero_and_resume_from_there_and_rotate_keeps_its_tilt()
    {
        var host = HeadlessHost.Create();
        var spin = new GameObject("Button").AddComponent<SelfRotato>();
        host.Advance(0.2f);
        var y = spin.Transform.LocalEulerAngles.Y;
        // About 30 degrees are expected, which is 150 degrees a second for 0.2 s; the range leaves
        // room for whole frames.
        Assert.InRange(y, 25f, 35f);
        spin.speedY = 0;
        host.Advance(0.5f);
        Assert.Equal(y, spin.Transform.LocalEulerAngles.Y, 3);
        spin.speedY = 150;
        host.Step();
        // The turn goes on from the angle where it stopped, by one frame's share, and does not
        // jump to where it would have been without the pause.
        Assert.Equal(y + 150f * Time.DeltaTime, spin.Transform.LocalEulerAngles.Y, 2);

        var turner = new GameObject("Coin");
        turner.Transform.EulerAngles = new Vector3(20, 10, 30);
        turner.AddComponent<Rotate>();
        host.Step(30); // Start runs before the first frame's turn
        var e = turner.Transform.EulerAngles;
        Assert.Equal(20, e.X, 2);
        Assert.Equal(30, e.Z, 2);
        // 30 frames of 1/60 s at 100 degrees a second add 50 degrees to the starting 10, giving
        // 60, while the tilt about x and z stays as set.
        Assert.Equal(10 + 30 * 100f / 60f, e.Y, 1);
    }
}
