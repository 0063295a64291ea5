/*
 * Builds a walled floor with a hinged door, bakes a navigation grid over it and checks that the
 * grid and the agents react as the door moves. House sets up the scene with the door closed, Agent
 * adds a walker, and Swing turns the leaf while stepping the host, which is what lets the grid and
 * the agents catch up. The tests watch the grid's version, its walkable cells and its region
 * numbers, along with the agent's path and position.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests.Navigation;

/// <summary>Doors that open and close change the walkable grid under them, and agents follow.</summary>
public sealed class DoorNavigationTests
{
    /// <summary>
    /// The bit for layer 9, which House gives to the walls and the door leaf; agents are on layer 8
    /// and so fall outside this mask.
    /// </summary>
    private const int Walls = 1 << 9;

    /// <summary>
    /// A 20 × 20 floor split by a wall along x = 0 with one doorway (z −1.2 .. 1.2); optionally a
    /// second doorway far north. The door leaf hangs on a hinge at (0, 1.2) and closes the doorway.
    /// </summary>
    private static (HeadlessHost host, NavigationWorld nav, Transform hinge) House(bool secondWay)
    {
        var host = HeadlessHost.Create();
        if (secondWay)
        {
            // This wall spans z 1.2 to 8 and the next one 9 to 10, which leaves the second doorway
            // between 8 and 9.
            Shapes.Box(new Vector3(0, 1, 4.6f), new Vector3(0.3f, 2, 6.8f), layer: 9, name: "wall middle");
            Shapes.Box(new Vector3(0, 1, 9.5f), new Vector3(0.3f, 2, 1f), layer: 9, name: "wall north");
        }
        else Shapes.Box(new Vector3(0, 1, 5.6f), new Vector3(0.3f, 2, 8.8f), layer: 9, name: "wall north");
        Shapes.Box(new Vector3(0, 1, -5.6f), new Vector3(0.3f, 2, 8.8f), layer: 9, name: "wall south");
        var hinge = new GameObject("Leaf") { Layer = 9 };
        hinge.Transform.Position = new Vector3(0, 0, 1.2f);
        var panel = new GameObject("Panel") { Layer = 9 };
        panel.Transform.SetParent(hinge.Transform, false);
        // The hinge is at z 1.2, so the panel's centre lands at z 0 and its 2.4 length fills the
        // doorway from −1.2 to 1.2. Being a child, it swings about the hinge rather than its own
        // centre.
        panel.Transform.LocalPosition = new Vector3(0, 1, -1.2f);
        panel.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 2, 2.4f);
        hinge.AddComponent<NavObstacle>();
        var nav = World.Current.GetSystem<NavigationWorld>();
        // Baked with the leaf in place, so the doorway starts out blocked.
        nav.Bake(new Bounds(new Vector3(-10, 0.05f, -10), new Vector3(10, 2, 10)), 0.25f, Walls, 0.35f);
        return (host, nav, hinge.Transform);
    }

    private static NavAgent Agent(Vector3 at)
    {
        var go = new GameObject("enemy") { Layer = 8 };
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 4f;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 720f;
        return agent;
    }

    /// <summary>Turns the leaf about its hinge over a few frames, as the door's clip does.</summary>
    private static void Swing(HeadlessHost host, Transform hinge, float toYaw)
    {
        var from = hinge.LocalEulerAngles.Y;
        for (var i = 1; i <= 10; i++)
        {
            // Equal parts of the whole turn: from 0 to −95 the leaf moves 9.5 degrees a frame, and
            // the tenth step lands on the target yaw.
            hinge.LocalEulerAngles = new Vector3(0, from + (toYaw - from) * i / 10f, 0);
            host.Step();
        }
    }

    [Fact]
    public void An_agent_shut_out_by_a_door_stands_still_and_walks_in_once_the_door_opens()
    {
        var (host, nav, hinge) = House(secondWay: false);
        var agent = Agent(new Vector3(-5, 0, 0));
        var goal = new Vector3(5, 0, 0);
        Assert.False(agent.SetDestination(goal));
        Assert.True(agent.IsUnreachable);
        var version = nav.Grid!.Version;
        host.Step(30);
        // Exact equality: the agent may not even creep towards the door.
        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
        // Asking again on an unchanged grid costs no search and changes nothing.
        Assert.False(agent.SetDestination(goal));
        Assert.Equal(version, nav.Grid.Version);

        Swing(host, hinge, -95f);
        Assert.True(nav.Grid.Version > version);
        Assert.True(nav.Grid.IsWalkable(new Vector3(0, 0, -0.2f)), "the doorway stays blocked after the door opened");
        Assert.False(agent.IsUnreachable);
        // No new SetDestination was made after the door moved, so this path comes from the agent's
        // own retry.
        Assert.True(agent.HasPath, "the agent did not try again when the door opened");
        // The goal is 10 units away at speed 4, about 2.5 seconds plus speeding up, so 5 seconds
        // leave room.
        host.Advance(5f);
        Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.1f, $"the agent stopped at {agent.Transform.Position}");
    }

    [Fact]
    public void A_door_closing_in_front_of_an_agent_sends_it_round_by_another_way_or_stops_it()
    {
        foreach (var secondWay in new[] { true, false })
        {
            var (host, nav, hinge) = House(secondWay);
            Swing(host, hinge, -95f);
            var agent = Agent(new Vector3(-6, 0, -2));
            var goal = new Vector3(6, 0, -2);
            Assert.True(agent.SetDestination(goal));
            // Through the open door the way is a little over 12; through the northern gap it would
            // be more than 23. A limit of 14 tells them apart.
            Assert.True(agent.RemainingDistance < 14f, $"the open doorway is not on the short way: {agent.RemainingDistance} via {string.Join(" ", agent.Corners)}");
            host.Step(20);
            Swing(host, hinge, 0f);
            Assert.False(nav.Grid!.IsWalkable(new Vector3(0, 0, 0)));
            if (secondWay)
            {
                Assert.True(agent.HasPath);
                // The way through the door was under 14 at the start and has shrunk since, so more
                // than 15 must be the detour.
                Assert.True(agent.RemainingDistance > 15f, "the agent still heads for the closed doorway");
                var last = agent.Transform.Position;
                // The cap ends the loop if the agent never arrives; the distance check after it
                // then fails.
                for (var i = 0; i < 600 && agent.HasPath; i++)
                {
                    host.Step();
                    // Casts along each step's movement, raised by 1 to half the height of walls
                    // and door, so passing through either between two frames is caught.
                    Assert.False(Engine.Physics.Raycast(last + Vector3.UnitY, agent.Transform.Position - last, Vector3.Distance(last, agent.Transform.Position), Walls), "walked through the closed door");
                    last = agent.Transform.Position;
                }
                Assert.True(Vector3.Distance(agent.Transform.Position, goal) < 0.1f);
            }
            else
            {
                Assert.True(agent.IsUnreachable);
                var at = agent.Transform.Position;
                host.Step(30);
                Assert.Equal(at, agent.Transform.Position);
                Assert.True(at.X < 0f, "the agent stands on the wrong side of the door");
            }
        }
    }

    [Fact]
    public void Refreshing_an_unchanged_region_keeps_the_version_and_a_switched_off_obstacle_frees_its_cells()
    {
        var (host, nav, hinge) = House(secondWay: false);
        // Lets any pending update finish, so that the version read next is a settled one.
        host.Step(3);
        var grid = nav.Grid!;
        var version = grid.Version;
        Assert.False(grid.Refresh(World.Current.GetSystem<PhysicsWorld>(), new Bounds(new Vector3(-3, 0, -3), new Vector3(3, 2, 3))));
        Assert.Equal(version, grid.Version);
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
        // Cells that can reach each other share a region number; the closed door cuts the floor in
        // two, so the sides differ until it is switched off.
        Assert.NotEqual(grid.RegionOf(new Vector3(-5, 0, 0)), grid.RegionOf(new Vector3(5, 0, 0)));

        hinge.GameObject.SetActive(false);
        host.Step();
        Assert.True(grid.IsWalkable(new Vector3(0, 0, 0)));
        Assert.Equal(grid.RegionOf(new Vector3(-5, 0, 0)), grid.RegionOf(new Vector3(5, 0, 0)));
        hinge.GameObject.SetActive(true);
        host.Step();
        Assert.False(grid.IsWalkable(new Vector3(0, 0, 0)));
    }
}
