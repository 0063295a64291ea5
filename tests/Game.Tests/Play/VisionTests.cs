/*
 * Tests what an enemy's view cone sees, how its fan mesh is cast, and which look the cone wears. A
 * test builds its own EnemyLevel, adds an enemy, usually a Watcher at the origin looking along +Z,
 * and places the child or a wall before stepping the host. Results are then read from FieldOfView
 * (the listed targets and the mesh), from the Watcher's count of reports, or from ConeLook. Being
 * listed and being reported are separate results: a hiding child is listed without a report.
 * Frames advance only through the host, so the step counts decide how many searches have run.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Play;

public sealed class VisionTests
{
    /// <summary>Counts the reports of a cone without any role behaviour behind them.</summary>
    public sealed class Watcher : EnemyBase
    {
        /// <summary>
        /// A running count, not a flag, so that the periodic test can measure a rate. It is a plain
        /// field, so a test may set it back to zero between steps.
        /// </summary>
        public int discovered;

        public override void OnDiscover() => discovered++;
    }

    [Theory]
    [InlineData(0f, 5f, false, PlayerState.Walk, true)]      // straight ahead
    [InlineData(3f, 4f, false, PlayerState.Walk, true)]      // 36.9° off, inside 45°
    [InlineData(5f, 5f, false, PlayerState.Walk, false)]     // exactly half the angle: the test is strict
    [InlineData(0f, -5f, false, PlayerState.Walk, false)]    // behind
    [InlineData(0f, 12f, false, PlayerState.Walk, false)]    // out of range
    [InlineData(0f, 9.8f, false, PlayerState.Walk, true)]    // the rim (radius 10) reaches the child's middle
    [InlineData(0f, 10.3f, false, PlayerState.Walk, false)]  // the rim only brushes its body: not seen
    [InlineData(0f, 5f, true, PlayerState.Walk, false)]      // behind a wall
    public void The_cone_sees_the_child_in_range_and_angle_with_a_clear_line(float x, float z, bool wall, PlayerState state, bool seen)
    {
        var level = new EnemyLevel();
        var e = level.Enemy<Watcher>(Vector3.Zero, withRoute: false);
        // The wall is 0.2 thick and centred 2.5 ahead, so it stands between the eye at the origin
        // and a child at z = 5. It is 4 wide, which covers x from -2 to 2.
        if (wall) EnemyLevel.Wall(new Vector3(0, 1, 2.5f), new Vector3(4, 2, 0.2f));
        level.PlaceChild(x, z);
        level.Child.curState = state;
        level.Host.Step(2);
        var fov = e.GetComponent<FieldOfView>()!;
        // For a walking child the list and the reports have to agree, so the one expected value
        // checks both.
        Assert.Equal(seen, fov.visibleTargets.Contains(level.Child.Transform));
        Assert.Equal(seen, e.discovered > 0);
    }

    [Fact]
    public void A_hiding_child_in_plain_sight_is_listed_but_not_reported_until_it_moves()
    {
        var level = new EnemyLevel();
        var e = level.Enemy<Watcher>(Vector3.Zero, withRoute: false);
        level.PlaceChild(0, 4);
        level.Child.curState = PlayerState.Hide;
        // Half a second at 60 frames a second: long enough for both the search of each late step
        // and the one of every fifth of a second to find the child, so neither may report it.
        level.Host.Step(30);
        var fov = e.GetComponent<FieldOfView>()!;
        Assert.Contains(level.Child.Transform, fov.visibleTargets);
        Assert.Equal(0, e.discovered);
        level.Child.curState = PlayerState.Walk;
        // One step is enough, because the late-step search runs each frame and need not wait for
        // the periodic one.
        level.Host.Step();
        Assert.True(e.discovered > 0);
    }

    [Fact]
    public void The_periodic_search_adds_a_report_every_fifth_of_a_second()
    {
        var level = new EnemyLevel();
        var e = level.Enemy<Watcher>(Vector3.Zero, withRoute: false);
        level.PlaceChild(0, 4);
        level.Host.Step(); // starts
        // Drops the reports of the starting frame, so that only the measured second counts.
        e.discovered = 0;
        level.Host.Step(60); // one second: 60 late-step searches and 5 routine searches
        // 60 + 5 = 65. The margin of one allows for a periodic search that falls just inside or
        // outside the measured second.
        Assert.InRange(e.discovered, 64, 66);
    }

    /// <summary>
    /// The steps are a tenth of the angle, rounded, and at least one; the rays are one more than
    /// the steps. For 90° that is 9 steps, 10 rays and 90 / 9 = 10° between them; for 45° it is 4
    /// steps, 5 rays and 11.25°.
    /// </summary>
    [Theory]
    [InlineData(90f, 10, 10f)]
    [InlineData(45f, 5, 11.25f)]   // 4.5 rounds to 4 (halves to even)
    [InlineData(4f, 2, 4f)]        // 0.4 rounds to 0: one step instead of NaN rays
    public void The_fan_is_cast_with_the_rounded_step_count(float angle, int rays, float stepAngle)
    {
        var level = new EnemyLevel();
        var e = level.Enemy<Watcher>(Vector3.Zero, withRoute: false, viewAngle: angle, viewRadius: 5f);
        // The enemy is turned by 30°, yet the angles expected below are centred on zero: the mesh
        // vertices are in the enemy's own space and must not contain its yaw.
        e.Transform.EulerAngles = new Vector3(0, 30, 0);
        level.Host.Step();
        var fov = e.GetComponent<FieldOfView>()!;
        Assert.Equal(rays, fov.LastRayCount);
        var mesh = fov.viewMeshFilter!.Mesh!;
        Assert.Same(fov.viewMesh, mesh);
        Assert.Equal("View Mesh", mesh.Name);
        // Open sector: one point per ray at the full radius, no edges; the fan's spare vertices
        // repeat the last point, so its spare triangles have no area.
        Assert.Equal(rays, fov.ViewPointCount);
        // Vertex 0 is shared by all triangles of the fan, so n vertices make n - 2 triangles of
        // three indices each.
        Assert.Equal((mesh.VertexCount - 2) * 3, mesh.Triangles.Length);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        // Ray points fill the indices 1 to rays, so index rays holds the last real point and the
        // spare ones start right after it.
        for (var i = rays + 1; i < mesh.VertexCount; i++) Assert.Equal(mesh.Vertices[rays], mesh.Vertices[i]);
        var eye = fov.checkoffect;
        for (var i = 1; i <= rays; i++)
        {
            // The rays start at the eye offset while vertex 0 stays at the origin, so the offset
            // comes off before length and angle are measured.
            var v = mesh.Vertices[i] - eye;
            Assert.True(MathF.Abs(v.Length() - 5f) < 1e-3f, v.ToString());
            Assert.False(float.IsNaN(v.X));
            // Ray 1 lies on the left rim and the last ray on the right one: for 90° and 10 rays,
            // -45 + 10 * 0 = -45 and -45 + 10 * 9 = 45.
            var expected = -angle / 2f + stepAngle * (i - 1);
            Assert.True(MathF.Abs(MathF.Atan2(v.X, v.Z) / MathUtil.Deg2Rad - expected) < 1e-2f);
        }
    }

    [Fact]
    public void A_wall_cuts_the_fan_and_adds_the_refined_edge_points()
    {
        var level = new EnemyLevel();
        var e = level.Enemy<Watcher>(Vector3.Zero, withRoute: false, viewRadius: 5f);
        // A wall across the right half only, 3 ahead.
        EnemyLevel.Wall(new Vector3(2.5f, 1, 3), new Vector3(5, 2, 0.2f));
        level.Host.Step();
        var fov = e.GetComponent<FieldOfView>()!;
        var verts = fov.viewMesh!.Vertices;
        // An open fan of this angle has 10 points, so more than 11 means that at least two were
        // added at the wall's edge.
        Assert.True(fov.ViewPointCount > 11, "edge points are added between the open and blocked rays");
        Assert.True(fov.LastRayCount > 10);
        var nearest = float.MaxValue;
        // The slice leaves out vertex 0, whose length of zero would win at once, and the spare
        // vertices behind the last view point.
        foreach (var v in verts[1..(fov.ViewPointCount + 1)]) nearest = MathF.Min(nearest, v.Length());
        // The wall's near face is 2.9 ahead (3 less half of 0.2), and the rays close to the middle
        // end there.
        Assert.InRange(nearest, 2.8f, 3.2f);

        // The wall begins at x = 0 and reaches to the right, so a ray 30° to the left passes it,
        // while one 10° to the right meets it at about x = 0.5.
        var open = fov.ViewCast(-30f);
        var blocked = fov.ViewCast(10f);
        Assert.False(open.hit);
        Assert.True(blocked.hit);
        // Without iterations the search never halves the angle between the two rays, so both edge
        // points keep their zero value.
        fov.edgeResolveIterations = 0;
        var none = fov.FindEdge(open, blocked);
        Assert.Equal(Vector3.Zero, none.pointA);
        Assert.Equal(Vector3.Zero, none.pointB);
    }

    [Fact]
    public void Directions_follow_the_yaw_unless_global()
    {
        var level = new EnemyLevel();
        var e = level.Enemy<Watcher>(Vector3.Zero, withRoute: false);
        // A yaw of 90° turns forward from +Z to +X. A local angle of 90° on top makes 180°, hence
        // -Z in the last check; the global flag leaves the yaw out.
        e.Transform.EulerAngles = new Vector3(0, 90, 0);
        var fov = e.GetComponent<FieldOfView>()!;
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), fov.DirFromAngle(0, true)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), fov.DirFromAngle(0, false)) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), fov.DirFromAngle(90, false)) < 1e-5f);
    }
    [Fact]
    public void A_destroyed_enemy_stops_searching()
    {
        var level = new EnemyLevel();
        var e = level.Enemy<Watcher>(Vector3.Zero, withRoute: false);
        level.PlaceChild(0, 4);
        level.Host.Step(3);
        Assert.True(e.discovered > 0);
        EngineObject.Destroy(e.Transform.Parent!.GameObject);
        // Lets the destruction take effect before the count is read, so that a last report in this
        // frame does not fail the test.
        level.Host.Step();
        var seen = e.discovered;
        // A surviving search would show clearly here: a second brings about 65 reports while the
        // child is in view.
        level.Host.Advance(1f);
        Assert.Equal(seen, e.discovered);
    }

    [Fact]
    public void The_cone_shows_its_mood_patrol_searching_bribed_lured_and_a_flashing_catch_with_an_edge_round_the_fan()
    {
        var level = new EnemyLevel();
        var unit = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Enemies/Brother")!);
        var brother = unit.GetComponentInChildren<Role_Bother>()!;
        var look = brother.GetComponent<ConeLook>()!;
        level.Scene.SetCurGameInfo();
        level.Host.Step(2);
        // Stops the cart, so that the brother stays where he is and the places worked out from his
        // position below remain right.
        brother.dollyCart!.Speed = 0f;
        var patrol = look.fill!.SharedMaterial;
        Assert.Equal(ConeMood.Patrol, look.mood);
        // The edge runs round the fan's outline, opaque, in the fill's colour.
        var fan = brother.fieldOfView!.MeshVertices.ToArray();
        Assert.Equal(fan.Length, look.edge!.PositionCount);
        Assert.Equal(fan[^1], look.edge.GetPosition(fan.Length - 1));
        Assert.Equal(patrol!.color with { A = 1f }, look.edge.Color);

        // The child hiding in plain sight: listed by the search, not reported.
        var ahead = brother.Transform.Position + brother.Transform.Forward * 2f;
        level.PlaceChild(ahead.X, ahead.Z);
        level.Child.curState = PlayerState.Hide;
        level.Host.Step(2);
        Assert.Equal(ConeMood.Searching, look.mood);
        Assert.Same(look.searchLook, look.fill.SharedMaterial);
        // Far out of range, so the search drops the child and the cone has to return to the same
        // patrol material, not to a copy.
        level.PlaceChild(0, 100);
        level.Host.Step(2);
        Assert.Equal(ConeMood.Patrol, look.mood);
        Assert.Same(patrol, look.fill.SharedMaterial);

        // Gold picked up: the role's own bribe look stays on.
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("UnitType", UnitType.Gold);
        EventManager.PostEvent(DefineVales.Event_PickUPProp_Key, args, true);
        level.Host.Step();
        Assert.Equal(ConeMood.Bribed, look.mood);
        Assert.Same(brother.materials[1], look.fill.SharedMaterial);

        // The bribe was posted just before and the test does nothing to end it, so this also
        // checks that a lure is shown in preference to a bribe.
        EnemyLevel.Beacon(true, EnemyLevel.Node("Robot", brother.Transform.Position.X + 8, brother.Transform.Position.Z), 30f, UnitType.DustClear);
        level.Host.Step();
        Assert.Equal(ConeMood.Lured, look.mood);
        Assert.Same(look.luredLook, look.fill.SharedMaterial);

        // Caught: the cone flashes between the caught and the flash looks, then stays caught.
        look.Caught();
        // The set gathers each material shown during the 60 frames. Comparing it with exactly two
        // looks proves that both appear and that no earlier look, such as the lured one, shows in
        // between.
        var seen = new HashSet<Material?>();
        for (var i = 0; i < 60; i++)
        {
            level.Host.Step();
            seen.Add(look.fill.SharedMaterial);
        }
        Assert.Equal(ConeMood.Caught, look.mood);
        Assert.Equal(new HashSet<Material?> { look.caughtLook, look.flashLook }, seen);
        level.Host.Advance(1f);
        Assert.Same(look.caughtLook, look.fill.SharedMaterial);
        // The other checks compare materials by reference; this one makes sure that a player can
        // tell the two looks apart by colour.
        Assert.NotEqual(look.caughtLook!.color, patrol.color);
    }
}
