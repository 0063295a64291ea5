/*
 * Checks how a NavAgent plans and follows paths over a NavigationWorld baked from box colliders.
 * Each test creates a headless host first, because the shapes, the agent and World.Current all
 * belong to the world it sets up. Walls are placed next, then the grid is baked with the wall
 * mask, and only then is an agent given a destination and the host stepped. The tests read back
 * the agent's path, position and facing, and use ray casts against the same walls to judge the
 * route independently of the grid.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests.Navigation;

public sealed class NavigationTests
{
    /// <summary>
    /// Bit 9 matches the layer of the wall boxes. Agents are put on layer 8, so rays cast with this
    /// mask do not meet the agent itself.
    /// </summary>
    private const int Walls = 1 << 9;

    /// <summary>A 20 × 20 room with a floor slab and an L-shaped wall between (2, 2) and the goal side.</summary>
    private static (HeadlessHost host, NavigationWorld nav) LRoom(float cell = 0.25f)
    {
        var host = HeadlessHost.Create();
        Shapes.Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 9, name: "floor");
        // The L: a long arm along X at z 0 from x -6 to 4, and a short arm up along Z at x 4.
        Shapes.Box(new Vector3(-1, 1, 0), new Vector3(10, 2, 0.4f), layer: 9, name: "armX");
        // Spans z -0.2 to 6.2 and overlaps the end of armX at x 3.8 to 4, so the corner of the L
        // has no gap to slip through.
        Shapes.Box(new Vector3(4, 1, 3), new Vector3(0.4f, 2, 6.4f), layer: 9, name: "armZ");
        var nav = World.Current.GetSystem<NavigationWorld>();
        // The bounds start at y 0.05, just above the floor slab's top at y 0. The floor shares
        // layer 9 with the walls and would otherwise count as an obstacle everywhere. The last
        // argument is the clearance kept from walls.
        nav.Bake(new Bounds(new Vector3(-10, 0.05f, -10), new Vector3(10, 2, 10)), cell, Walls, 0.4f);
        return (host, nav);
    }

    private static NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("enemy") { Layer = 8 };
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 720f;
        return agent;
    }

    /// <summary>
    /// The ray ends at b, so a wall beyond b does not count as blocking. The direction need not be
    /// unit length, since the reach is given separately.
    /// </summary>
    private static bool Blocked(Vector3 a, Vector3 b) => Engine.Physics.Raycast(a, b - a, (b - a).Length(), Walls);

    [Fact]
    public void An_agent_walks_around_an_L_shaped_wall_on_a_short_path()
    {
        var (host, nav) = LRoom();
        // From inside the L's corner to behind the long arm.
        var agent = Agent(new Vector3(2, 1, 2));
        var goal = new Vector3(2, 1, -2);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.HasPath);
        // Round the short arm's end (about 16) is shorter than round the long arm's (about 17.3).
        Assert.InRange(agent.RemainingDistance, 15.5f, 16.5f);
        // Copied before the walk, because the last leg is needed after the path has ended.
        var corners = agent.Corners.ToArray();
        // With 0.4 clearance the route bends near (3.4, 6.6), (4.6, 6.6) and (4.6, -0.6) before
        // the goal. Its legs of about 4.8, 1.2, 7.2 and 3.0 add up to the 16 expected above.
        Assert.InRange(corners.Length, 2, 5);
        var from = agent.Transform.Position;
        foreach (var c in corners)
        {
            Assert.False(Blocked(from, c), $"leg {from} → {c} crosses a wall");
            from = c;
        }
        Vector3 last = agent.Transform.Position;
        // The step limit turns an agent that never arrives into a failed assertion rather than an
        // endless loop.
        for (var i = 0; i < 400 && agent.HasPath; i++)
        {
            host.Step();
            // Tests the whole segment moved in this step, so a jump from one side of a wall to the
            // other is caught even when both ends are clear.
            Assert.False(Blocked(last, agent.Transform.Position), "stepped through a wall");
            last = agent.Transform.Position;
        }
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.05f);
        Assert.Equal(1f, agent.Transform.Position.Y);
        // It faces along its last leg.
        var leg = Vector3.Normalize(corners[^1] - corners[^2]);
        Assert.True(Vector3.Dot(agent.Transform.Forward, leg) > 0.99f, $"forward {agent.Transform.Forward}, leg {leg}");
        Assert.True(nav.Grid!.WalkableCount > 0);
    }

    [Fact]
    public void A_destination_inside_an_obstacle_goes_to_the_nearest_walkable_point()
    {
        var (host, _) = LRoom();
        var agent = Agent(new Vector3(-2, 1, 5));
        agent.StoppingDistance = 0f;
        // Inside the short arm (x 3.8 .. 4.2), nearer its west face.
        Assert.True(agent.SetDestination(new Vector3(3.9f, 1, 4)));
        // Walkable from x 3.8 - 0.4 = 3.4 outwards, to the grid's cell size.
        Assert.InRange(agent.Destination.X, 3.3f, 3.5f);
        // Only X is moved: the west edge is 0.5 from the request, the east edge at x 4.6 is 0.7
        // away.
        Assert.Equal(4f, agent.Destination.Z, 1);
        host.Advance(4f);
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(agent.Transform.Position, agent.Destination) < 0.05f);
    }

    [Fact]
    public void An_unreachable_destination_leaves_the_agent_in_place_and_logs_once()
    {
        var host = HeadlessHost.Create();
        // A closed box room around the goal.
        Shapes.Box(new Vector3(5, 1, 3), new Vector3(4.4f, 2, 0.4f), layer: 9);
        // Each wall is 4.4 long on a 4-unit square, so the ends overlap at the corners and leave
        // no opening.
        Shapes.Box(new Vector3(5, 1, 7), new Vector3(4.4f, 2, 0.4f), layer: 9);
        Shapes.Box(new Vector3(3, 1, 5), new Vector3(0.4f, 2, 4.4f), layer: 9);
        Shapes.Box(new Vector3(7, 1, 5), new Vector3(0.4f, 2, 4.4f), layer: 9);
        World.Current.GetSystem<NavigationWorld>().Bake(new Bounds(new Vector3(-10, 0, -10), new Vector3(10, 2, 10)), 0.25f, Walls, 0.3f);
        var agent = Agent(Vector3.Zero);
        var lines = new List<string>();
        // The log event is static and outlives the test, so the handler is removed in the finally
        // block even when an assertion throws.
        Log.MessageReceived += Capture;
        try
        {
            // The same goal is asked for five times with a step between, so a warning repeated per
            // call or per frame would show up as extra lines.
            for (var i = 0; i < 5; i++)
            {
                Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
                host.Step();
            }
        }
        finally { Log.MessageReceived -= Capture; }
        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Single(lines, l => l.Contains("cannot be reached", StringComparison.Ordinal));

        void Capture(string message, string stack, LogType type) => lines.Add(message);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_and_an_arrived_one_keeps_external_moves()
    {
        var (host, _) = LRoom();
        var agent = Agent(new Vector3(-5, 1, 5));
        agent.SetDestination(new Vector3(-1, 1, 5));
        agent.Enabled = false;
        host.Step(30);
        Assert.Equal(new Vector3(-5, 1, 5), agent.Transform.Position);

        agent.Enabled = true;
        // Disabling drops the path: the agent does not resume the old trip and needs a new
        // SetDestination.
        Assert.False(agent.HasPath);
        agent.StoppingDistance = 0.5f;
        agent.SetDestination(new Vector3(-1, 1, 5));
        host.Advance(3f);
        Assert.False(agent.HasPath);
        var rest = agent.Transform.Position;
        Assert.InRange(Vector3.Distance(rest, new Vector3(-1, 1, 5)), 0.45f, 0.55f);

        // Something else (a cart) drives the object now: the arrived agent does not pull it back.
        for (var i = 0; i < 60; i++)
        {
            agent.Transform.Position += new Vector3(0, 0, -0.05f);
            host.Step();
        }
        // 60 moves of 0.05 make 3 units along -Z. Any pull back towards the old goal would show in
        // Z or X.
        Assert.Equal(rest.Z - 3f, agent.Transform.Position.Z, 3);
        Assert.Equal(rest.X, agent.Transform.Position.X, 3);
    }

    [Fact]
    public void Re_targeting_every_frame_keeps_moving_and_stopping_distance_holds()
    {
        var (host, _) = LRoom();
        var agent = Agent(new Vector3(-8, 1, 8), speed: 5f);
        agent.StoppingDistance = 3f;
        var beacon = new Vector3(8, 1, 8);
        for (var i = 0; i < 300; i++)
        {
            agent.SetDestination(beacon);
            host.Step();
        }
        var d = Vector3.Distance(agent.Transform.Position, beacon);
        // The beacon is 16 away, so the agent covers 13. The lower limit catches creeping closer
        // when a destination is set again after arrival, the upper one an agent held back by
        // constant re-planning.
        Assert.InRange(d, 2.9f, 3.2f);
    }
}
