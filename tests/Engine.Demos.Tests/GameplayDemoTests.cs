/*
 * Plays the gameplay scene without a window: each test builds a fresh Scene, injects keys, clicks
 * or teleports, steps frames and then checks positions, colours, GUI text or the navigation grid.
 * Scene owns the host and the objects the tests share, and its Hold and Clearance methods measure
 * how near the body came to a wall on the way, not just where it ended. Time passes only when the
 * host is stepped, at 60 frames per second, so durations in the tests are frame counts. Tests that
 * check the log open the capture before building the scene, so problems while loading count too.
 */
using System.Numerics;
using TestSupport;
using Xunit;

namespace Engine.Demos.Tests;

/// <summary>The "Demo/Gameplay" scene driven headless through injected keys and clicks.</summary>
public sealed class GameplayDemoTests
{
    /// <summary>
    /// Radius of the body's capsule. Clearance measures from its centre line, so a body touching a
    /// wall has a clearance of exactly this much.
    /// </summary>
    private const float HeroRadius = 0.35f;

    private sealed class Scene
    {
        public Scene()
        {
            Host = HeadlessHost.Create();
            Root = SceneLoader.Load("Demo/Gameplay") ?? throw new InvalidOperationException("the scene did not load");
            // One frame runs before anything is looked up, so each test begins with a scene that
            // is already going.
            Host.Step();
            Hero = Root.Transform.Find("Hero")!;
            Agent = Root.Transform.Find("Agent")!.GetComponent<NavAgent>()!;
            // Layer 8 picks the walls out from the other box colliders. The array is filled once,
            // but each collider is asked for its closest point anew, so the moving door leaf is
            // measured where it stands.
            Walls = [.. Root.GetComponentsInChildren<BoxCollider>().Where(c => c.GameObject.Layer == 8)];
        }

        public HeadlessHost Host { get; }
        public GameObject Root { get; }
        public Transform Hero { get; }
        public NavAgent Agent { get; }
        public BoxCollider[] Walls { get; }

        /// <summary>
        /// Looked up on each use instead of being kept, so a bake that replaces the grid after the
        /// door swings is seen.
        /// </summary>
        public NavigationGrid Grid => Host.World.GetSystem<NavigationWorld>().Grid!;

        /// <summary>Least horizontal gap between a point's vertical line (at body height) and any wall, door leaf included.</summary>
        public float Clearance(Vector3 p)
        {
            // The height is fixed at 0.6, whatever the point's own, so for a wall that spans this
            // height the closest point is level with it and the distance is purely horizontal.
            var centre = new Vector3(p.X, 0.6f, p.Z);
            var least = float.MaxValue;
            foreach (var w in Walls) least = MathF.Min(least, Vector3.Distance(centre, w.ClosestPoint(centre)));
            return least;
        }

        /// <summary>Holds the keys for some frames; returns the least wall clearance of the body seen after each frame.</summary>
        public float Hold(float seconds, params KeyCode[] keys)
        {
            foreach (var k in keys) Host.Press(k);
            var least = float.MaxValue;
            // Seconds become frames at 60 per second: 1.75 gives 105. Rounding keeps a product
            // just under a whole number from losing a frame.
            for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
            {
                Host.Step();
                least = MathF.Min(least, Clearance(Hero.Position));
            }
            foreach (var k in keys) Host.Release(k);
            // One more frame lets the scene see the keys released before the test goes on; its
            // position is not part of the returned minimum.
            Host.Step();
            return least;
        }
    }

    /// <summary>
    /// Sums the differences of the three colour channels, so small errors add up; alpha is not
    /// compared.
    /// </summary>
    private static void AssertColour(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-3f, $"{actual}, expected {expected}");

    public static TheoryData<KeyCode, float, float> Keys => new()
    {
        // Key, expected direction (x, z). Right runs into the inner wall, left and down into the outer ones.
        { KeyCode.RightArrow, 1, 0 }, { KeyCode.D, 1, 0 },
        { KeyCode.LeftArrow, -1, 0 }, { KeyCode.A, -1, 0 },
        { KeyCode.UpArrow, 0, 1 }, { KeyCode.W, 0, 1 },
        { KeyCode.DownArrow, 0, -1 }, { KeyCode.S, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_held_key_moves_the_body_its_way_and_never_into_a_wall(KeyCode key, float dx, float dz)
    {
        using var log = new LogCapture();
        var s = new Scene();
        var start = s.Hero.Position;
        var least = s.Hold(1f, key);
        var moved = s.Hero.Position - start;

        // The dot product gives the distance covered in the key's direction: for left, (-1, 0), a
        // move of -3 in x counts as +3.
        Assert.True(moved.X * dx + moved.Z * dz > 2.5f, $"moved {moved}");
        // Swapping dx and dz picks out the other axis, so this is the sideways drift alone.
        Assert.True(MathF.Abs(moved.X * dz) + MathF.Abs(moved.Z * dx) < 0.01f, $"drifted sideways: {moved}");
        // Resting against a wall gives the radius itself, so a thousandth is allowed for rounding.
        Assert.True(least >= HeroRadius - 1e-3f, $"came within {least} of a wall");
        Assert.Equal(0f, moved.Y, 3);
        // It faces the way it went.
        Assert.True(Vector3.Dot(s.Hero.Forward, new Vector3(dx, 0, dz)) > 0.99f, $"faces {s.Hero.Forward}");
        Assert.Equal(0, log.Problems);
    }

    [Fact]
    public void The_body_stops_at_the_inner_wall_and_slides_along_it()
    {
        var s = new Scene();
        s.Hold(1f, KeyCode.RightArrow);
        // The wall's near face is at x = -3.15, so the body's centre must stop at -3.5.
        Assert.Equal(-3.15f - HeroRadius, s.Hero.Position.X, 2);
        var z = s.Hero.Position.Z;
        // Right keeps pressing into the wall while down moves along it; x must hold still and only
        // z may change.
        var least = s.Hold(0.5f, KeyCode.RightArrow, KeyCode.DownArrow);
        Assert.True(least >= HeroRadius - 1e-3f, $"came within {least} of a wall");
        Assert.Equal(-3.15f - HeroRadius, s.Hero.Position.X, 2);
        Assert.True(z - s.Hero.Position.Z > 1f, "slid along the wall");
    }

    [Fact]
    public void The_agent_is_solid_to_the_body()
    {
        var s = new Scene();
        var agent = s.Agent.Transform.Position;
        // Starts 3 to the left on the agent's own line. Only 2.35 remains until the capsules
        // touch, which one second of walking covers.
        s.Hero.GetComponent<Rigidbody>()!.Teleport(agent - new Vector3(3f, 0f, 0f));
        s.Hold(1f, KeyCode.RightArrow);
        // Its kinematic capsule (radius 0.3) stops the body's (0.35) head-on.
        Assert.Equal(agent.X - 0.65f, s.Hero.Position.X, 2);
        // Compared exactly: the push must not move the agent at all.
        Assert.Equal(agent, s.Agent.Transform.Position);
    }

    [Fact]
    public void The_guard_shoves_a_body_standing_on_its_route()
    {
        var s = new Scene();
        var guard = s.Root.Transform.Find("Guard")!;
        var cart = guard.GetComponent<PathCart>()!;
        // A point 1.5 further along the guard's path, so the guard is bound to walk into the body.
        // The height is set to 0 to stand the body on the floor.
        var ahead = cart.Path!.EvaluatePosition(cart.Position + 1.5f);
        s.Hero.GetComponent<Rigidbody>()!.Teleport(new Vector3(ahead.X, 0f, ahead.Z));
        var start = s.Hero.Position;
        var least = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            s.Host.Step();
            // Height is left out, because upright capsules touch when their centre lines are the
            // sum of the radii apart, 0.3 + 0.35 = 0.65.
            least = MathF.Min(least, new Vector2(s.Hero.Position.X - guard.Position.X, s.Hero.Position.Z - guard.Position.Z).Length());
        }
        Assert.True(least >= 0.65f - 1e-3f, $"capsules overlapped: {least} apart");
        // The gap alone would also hold if the guard never arrived, so the body must have been
        // moved as well.
        Assert.True(Vector3.Distance(start, s.Hero.Position) > 0.3f, "pushed aside");
    }

    [Fact]
    public void A_click_on_the_floor_sends_the_agent_there_round_the_block_and_a_click_off_it_does_nothing()
    {
        using var log = new LogCapture();
        var s = new Scene();
        var camera = Camera.Main!;
        var marker = s.Root.Transform.Find("Marker")!;
        var animator = s.Agent.GetComponent<AnimationPlayer>()!;

        // A point near a corner of the picture, off the floor. It comes first, while the agent has
        // no path and the marker is hidden, so any effect would show.
        s.Host.Click(new Vector2(5, 715));
        Assert.False(s.Agent.HasPath);
        Assert.False(marker.GameObject.ActiveSelf);

        // Straight behind the block wall from the agent: the way goes round it.
        var goal = new Vector3(2.5f, 0f, 0.5f);
        // The click is worked out from the world position through the camera, so it lands on the
        // goal wherever the camera stands.
        var screen = camera.WorldToScreenPoint(goal);
        s.Host.Click(new Vector2(screen.X, screen.Y));
        Assert.True(s.Agent.HasPath);
        Assert.True(Vector3.Distance(s.Agent.Destination, goal) < 0.2f, $"destination {s.Agent.Destination}");
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(marker.Position, goal) < 0.05f, $"marker at {marker.Position}");
        Assert.True(s.Agent.Corners.Count >= 2, "the path bends round the block");

        var before = s.Agent.RemainingDistance;
        var least = float.MaxValue;
        // One second of walking. The remaining distance is measured along the path, so it shrinks
        // even while the detour leads away from the goal.
        for (var i = 0; i < 60; i++) { s.Host.Step(); least = MathF.Min(least, s.Clearance(s.Agent.Transform.Position)); }
        Assert.True(before - s.Agent.RemainingDistance > 2.5f, $"walked {before - s.Agent.RemainingDistance}");
        Assert.Equal("Walk", animator.CurrentClip);

        // Stops on arrival, or after five more seconds at most, so an agent that is stuck fails
        // the checks below instead of looping forever.
        for (var i = 0; i < 300 && s.Agent.HasPath; i++) { s.Host.Step(); least = MathF.Min(least, s.Clearance(s.Agent.Transform.Position)); }
        // The path may have ended in the very last step; one more frame lets the animation follow
        // before the clip is read.
        s.Host.Step();
        Assert.False(s.Agent.HasPath);
        Assert.True(Vector3.Distance(s.Agent.Transform.Position, goal) < 0.2f, $"ended at {s.Agent.Transform.Position}");
        Assert.True(least > 0.25f, $"came within {least} of a wall");
        Assert.Equal("Idel", animator.CurrentClip);
        Assert.Equal(0, log.Problems);
    }

    [Fact]
    public void A_click_on_a_wall_sends_the_agent_beside_it()
    {
        var s = new Scene();
        var wallTop = new Vector3(2.5f, 1f, -2f);
        var screen = Camera.Main!.WorldToScreenPoint(wallTop);
        s.Host.Click(new Vector2(screen.X, screen.Y));
        Assert.True(s.Agent.HasPath);
        // The clicked spot is inside a wall, so the destination must have been moved to a walkable
        // place.
        Assert.True(s.Grid.IsWalkable(s.Agent.Destination));
        s.Host.Advance(4f);
        Assert.True(s.Clearance(s.Agent.Transform.Position) > 0.25f);
    }

    [Fact]
    public void The_cart_walks_its_looped_route_on_the_drawn_line()
    {
        var s = new Scene();
        var guard = s.Root.Transform.Find("Guard")!;
        var line = s.Root.Transform.Find("Route")!.GetComponent<LineRenderer>()!;
        var points = Enumerable.Range(0, line.PositionCount).Select(line.GetWorldPosition).ToArray();
        Assert.True(points.Length >= 32 && line.Loop);
        var start = guard.Position;
        var far = 0f;
        // Twelve seconds of frames, each checked against the drawn line, so a brief departure from
        // the route is caught too.
        for (var i = 0; i < 60 * 12; i++)
        {
            s.Host.Step();
            var p = guard.Position;
            far = MathF.Max(far, Vector3.Distance(p, start));
            var gap = float.MaxValue;
            for (var k = 0; k < points.Length; k++)
            {
                var a = points[k];
                // The remainder joins the last point back to the first, the closing segment of the
                // loop.
                var b = points[(k + 1) % points.Length];
                // Projects the guard onto the segment and clamps the share to its ends. With a at
                // 0, b at 2 and p at 3 on one axis, the share is 6 / 4 = 1.5, clamped to 1, so the
                // distance is measured to b.
                gap = MathF.Min(gap, Vector3.Distance(p, a + (b - a) * Math.Clamp(Vector3.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f)));
            }
            Assert.True(gap < 0.05f, $"frame {i}: {gap} off the drawn route");
            // A guard that stood still on the line would pass the gap check, so it must also have
            // moved after the first 60 frames.
            if (i == 59) Assert.True(Vector3.Distance(p, start) > 1.5f, "moved in the first second");
        }
        Assert.True(far > 4f, "went round the hedge");
    }

    [Fact]
    public void E_swings_the_door_the_grid_follows_and_the_body_passes_only_when_open()
    {
        using var log = new LogCapture();
        var s = new Scene();
        var leaf = s.Root.Transform.Find("Door/Leaf")!;
        var doorway = new Vector3(-3f, 0f, -0.75f);
        var body = s.Hero.GetComponent<Rigidbody>()!;
        // The closed leaf must block the grid, or finding the doorway walkable later would prove
        // nothing.
        Assert.False(s.Grid.IsWalkable(doorway));

        body.Teleport(new Vector3(-5f, 0f, -0.75f));
        s.Hold(1f, KeyCode.RightArrow);
        // The leaf is 0.12 thick on the wall's centre line.
        Assert.Equal(-3.06f - HeroRadius, s.Hero.Position.X, 2);
        // Back off out of the leaf's swing.
        s.Hold(0.5f, KeyCode.LeftArrow);

        s.Host.Tap(KeyCode.E);
        s.Host.Advance(1f);
        // DeltaAngle brings the angle into the half turn either side of zero, so 265 and -95 count
        // as the same opening.
        Assert.Equal(-95f, MathUtil.DeltaAngle(0f, leaf.LocalEulerAngles.Y), 1);
        Assert.True(s.Grid.IsWalkable(doorway), "baked again with the doorway open");
        var least = s.Hold(1f, KeyCode.RightArrow);
        // The wall's centre line is at x = -3, so beyond -1.5 the body is clearly through and not
        // stuck in the opening.
        Assert.True(s.Hero.Position.X > -1.5f, $"passed the doorway: {s.Hero.Position}");
        Assert.True(least >= HeroRadius - 1e-3f);

        s.Host.Tap(KeyCode.E);
        s.Host.Advance(1f);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, leaf.LocalEulerAngles.Y), 1);
        Assert.False(s.Grid.IsWalkable(doorway));
        Assert.Equal(0, log.Problems);
    }

    [Fact]
    public void The_door_swings_by_itself_after_resting_its_delay()
    {
        var s = new Scene();
        var door = s.Root.GetComponentInChildren<DemoDoor>()!;
        door.autoToggleSeconds = 2f;
        // Just short of the 2 s delay; the next step brings the total to 2.1 s and must open the
        // door.
        s.Host.Advance(1.9f);
        Assert.False(door.IsOpen);
        s.Host.Advance(0.2f);
        Assert.True(door.IsOpen);
        // The clip's 0.7 s do not count as rest.
        s.Host.Advance(2.5f);
        // 4.6 s have passed. The door opened at about 2 s, its clip ran to 2.7 and the rest lasts
        // until 4.7; were the clip counted as rest, it would have begun to close at 4.
        Assert.True(door.IsOpen);
        s.Host.Advance(0.3f);
        Assert.False(door.IsOpen);
    }

    [Fact]
    public void Space_bursts_and_the_pad_lights_while_the_body_stands_on_it()
    {
        var s = new Scene();
        // Read before the pad lights, to compare with the asset afterwards.
        var shared = Resources.Load<Material>("Materials/DemoPad")!.color;
        var pad = s.Root.GetComponentInChildren<DemoTriggerPad>()!;
        var burst = s.Hero.GetComponentInChildren<ParticleEmitter>()!;
        Assert.Equal(0, burst.ParticleCount);
        s.Host.Tap(KeyCode.Space);
        Assert.Equal(60, burst.ParticleCount);
        Assert.Contains(s.Host.World.Gui.Commands, c => c.Text == "Arrows/WASD move · click to send the agent · E door · Space burst");
        Assert.Contains(s.Host.World.Gui.Commands, c => c.Text == "Trigger pad: empty");

        s.Hold(1.75f, KeyCode.UpArrow);
        s.Host.Advance(0.3f);
        Assert.True(pad.Occupied);
        // Exactly one enter and no exit: a body that stays on the pad must not be counted again on
        // later frames.
        Assert.Equal((1, 0), (pad.Enters, pad.Exits));
        AssertColour(pad.activeColor, pad.CurrentColor);
        Assert.Contains(s.Host.World.Gui.Commands, c => c.Text == "Trigger pad: someone is on it");
        // The pad changed its own copy, not the material asset other instances share.
        Assert.Equal(shared, Resources.Load<Material>("Materials/DemoPad")!.color);

        s.Hold(1.5f, KeyCode.DownArrow);
        s.Host.Advance(0.3f);
        Assert.False(pad.Occupied);
        // Leaving adds one exit and no second enter, so the two counts match again.
        Assert.Equal((1, 1), (pad.Enters, pad.Exits));
        AssertColour(pad.idleColor, pad.CurrentColor);
    }
}
