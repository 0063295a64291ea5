/*
 * Checks ray casts, sphere overlaps and the ray fan against answers worked out separately from the
 * queries. Random scenes are compared with ReferenceRay, a plain loop over the boxes; the other
 * tests use small scenes whose distances can be found by hand. Queries act on the world made by
 * the latest HeadlessHost.Create. After moving or turning an object the tests call host.Step or
 * SyncTransforms before querying, while changes of layer, Enabled or active state are expected to
 * show in the very next query.
 */
using System.Numerics;
using Xunit;
using P = Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>Slab test in double precision in each box's own frame, the way a textbook writes it.</summary>
    private static (int index, double t) ReferenceRay(List<(Vector3 c, Vector3 size, float yaw, int layer)> boxes, Vector3 o, Vector3 d, float max, int mask)
    {
        // Index -1 stands for no hit, and the infinite distance lets the first box that is hit
        // win.
        var best = (-1, double.PositiveInfinity);
        for (var i = 0; i < boxes.Count; i++)
        {
            var (c, size, yaw, layer) = boxes[i];
            if ((mask & (1 << layer)) == 0) continue;
            var a = -yaw * Math.PI / 180.0;
            double cos = Math.Cos(a), sin = Math.Sin(a);
            double rx = o.X - c.X, rz = o.Z - c.Z;
            // Undo the box's yaw (forward turns towards +X for a positive yaw).
            double[] lo = [rx * cos + rz * sin, o.Y - c.Y, -rx * sin + rz * cos];
            double[] ld = [d.X * cos + d.Z * sin, d.Y, -d.X * sin + d.Z * cos];
            double[] h = [size.X / 2.0, size.Y / 2.0, size.Z / 2.0];
            // The stretch of the ray inside the slabs handled so far, narrowed axis by axis. It
            // starts unbounded, so an axis parallel to the ray leaves it as it is.
            double tmin = double.NegativeInfinity, tmax = double.PositiveInfinity;
            var miss = false;
            for (var k = 0; k < 3; k++)
            {
                // Parallel to this pair of faces: dividing would give infinity or NaN. The ray can
                // only hit if it starts between the faces, and lying exactly on one counts as
                // between.
                if (Math.Abs(ld[k]) < 1e-12)
                {
                    if (lo[k] < -h[k] || lo[k] > h[k]) miss = true;
                    continue;
                }
                // Distances to the two faces of this axis. Which comes first depends on the
                // direction's sign, hence the Min and Max below. With half size 0.5, start -3 and
                // direction 1 they are 2.5 and 3.5.
                var t1 = (-h[k] - lo[k]) / ld[k];
                var t2 = (h[k] - lo[k]) / ld[k];
                tmin = Math.Max(tmin, Math.Min(t1, t2));
                tmax = Math.Min(tmax, Math.Max(t1, t2));
            }
            // tmin is the last entry and tmax the first exit, so tmin > tmax means the ray passes
            // by. A negative tmin means the box is behind or around the start; neither is a hit.
            if (miss || tmin < 0 || tmin > tmax || tmin > max) continue;
            if (tmin < best.Item2) best = (i, tmin);
        }
        return best;
    }

    [Fact]
    public void Ray_casts_and_overlaps_match_a_reference_on_random_scenes()
    {
        // The fixed seed gives the same scenes on each run, so a failure can be repeated.
        var rng = new Random(1234);
        var disagreements = 0;
        var hits = 0;
        for (var scene = 0; scene < 6; scene++)
        {
            HeadlessHost.Create();
            // The two lists are filled in step: the index ReferenceRay returns for layout also
            // selects the engine's collider.
            var layout = new List<(Vector3, Vector3, float, int)>();
            var colliders = new List<Collider>();
            for (var i = 0; i < 40; i++)
            {
                var c = new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 2, rng.NextSingle() * 20 - 10);
                var size = new Vector3(0.1f + rng.NextSingle() * 3, 0.2f + rng.NextSingle() * 2, 0.1f + rng.NextSingle() * 3);
                // Every third box is turned and the others stay axis-aligned, so both kinds meet
                // in one scene.
                var yaw = i % 3 == 0 ? rng.NextSingle() * 360 : 0f;
                var layer = rng.Next(0, 4);
                layout.Add((c, size, yaw, layer));
                colliders.Add(Shapes.Box(c, size, layer, yaw));
            }
            for (var q = 0; q < 400; q++)
            {
                var o = new Vector3(rng.NextSingle() * 24 - 12, rng.NextSingle() * 2.5f, rng.NextSingle() * 24 - 12);
                var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, (rng.NextSingle() * 2 - 1) * 0.3f, rng.NextSingle() * 2 - 1));
                // 1 to 15 covers each non-empty choice of layers 0 to 3.
                var mask = rng.Next(1, 16);
                var expected = ReferenceRay(layout, o, d, 10f, mask);
                var got = P.Raycast(o, d, out var hit, 10f, mask);
                if (got) hits++;
                // When only one side reports a hit there is no pair of distances to compare, so it
                // is counted and the query skipped.
                if (got != (expected.index >= 0)) { disagreements++; continue; }
                if (!got) continue;
                // Distance decides. Where boxes overlap, two faces can lie equally far, and a
                // different collider within 1 mm is accepted as a tie.
                if (hit.Collider != colliders[expected.index] && Math.Abs(hit.Distance - expected.t) > 1e-3) disagreements++;
                else if (Math.Abs(hit.Distance - expected.t) > 1e-3) disagreements++;
                // The normal faces back along the ray and the point lies on the ray.
                Assert.True(Vector3.Dot(hit.Normal, d) < 0f);
                Assert.True(Vector3.Distance(hit.Point, o + d * hit.Distance) < 1e-4f);

                var radius = rng.NextSingle() * 3;
                var found = P.OverlapSphere(o, radius, mask);
                var want = new HashSet<Collider>();
                // Builds the expected set by measuring each collider on its own, with the same
                // mask rule. A centre inside a collider is meant to count at any radius.
                for (var i = 0; i < layout.Count; i++)
                {
                    if ((mask & (1 << layout[i].Item4)) == 0) continue;
                    var closest = colliders[i].ClosestPoint(o);
                    if (Vector3.Distance(closest, o) <= radius) want.Add(colliders[i]);
                }
                Assert.Equal(want.Count, found.Length);
                Assert.All(found, c => Assert.Contains(c, want));
            }
        }
        Assert.Equal(0, disagreements);
        // 6 scenes of 400 rays give at most 2400 hits. The lower limit stops the test from passing
        // on scenes where almost nothing is hit.
        Assert.InRange(hits, 200, 2400);
    }

    [Theory]
    [InlineData(1.0f, true, 1.0f)]      // along the wall's face plane: the edge is touched
    [InlineData(0.999f, false, 0f)]     // a millimetre outside the wall
    [InlineData(1.001f, true, 1.0f)]    // a millimetre inside the wall's width
    public void Eye_ray_grazing_a_wall_edge_gives_a_definite_answer(float x, bool hits, float distance)
    {
        HeadlessHost.Create();
        // Wall from x 1 to 2, z 0 to 4: values exact in binary, so the face plane is exact.
        Shapes.Box(new Vector3(1.5f, 1f, 2f), new Vector3(1f, 2f, 4f), layer: 9);
        var got = P.Raycast(new Vector3(x, 0.15f, -1f), Vector3.UnitZ, out var hit, 10f, 1 << 9);
        Assert.Equal(hits, got);
        if (hits) Assert.Equal(distance, hit.Distance, 4);
        // Through the exact corner on a diagonal.
        Assert.True(P.Raycast(new Vector3(0f, 0.15f, -1f), new Vector3(1f, 0f, 1f), out var corner, 10f, 1 << 9));
        // The ray runs from (0, -1) to the edge at (1, 0) in X and Z. The direction has length √2,
        // so a distance of √2 and not 1 shows that distances are in world units.
        Assert.Equal(MathF.Sqrt(2f), corner.Distance, 4);
    }

    [Fact]
    public void A_collider_follows_a_moving_parent_and_a_placement_set_again()
    {
        var host = HeadlessHost.Create();
        var cart = new GameObject("cart");
        var wall = Shapes.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f), layer: 9);
        wall.Transform.SetParent(cart.Transform, true);
        // Steps the host so that moved transforms reach the colliders, then measures. -1 stands
        // for a miss, which no expected value matches.
        float Distance()
        {
            host.Step();
            return P.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 20f, 1 << 9) ? hit.Distance : -1f;
        }
        // The wall's centre is at z 5 and half its thickness is 0.1.
        Assert.Equal(4.9f, Distance(), 4);
        // Only the parent is placed: the wall's own transform is marked, never set.
        cart.Transform.Position = new Vector3(0, 0, 2);
        Assert.Equal(6.9f, Distance(), 4);
        // Placed again where it stands, then back, then moved twice in one frame.
        cart.Transform.Position = new Vector3(0, 0, 2);
        Assert.Equal(6.9f, Distance(), 4);
        cart.Transform.Position = Vector3.Zero;
        Assert.Equal(4.9f, Distance(), 4);
        cart.Transform.Position = new Vector3(0, 0, 9);
        cart.Transform.Position = new Vector3(0, 0, 1);
        // Of two placements in one frame only the last counts: 4.9 + 1.
        Assert.Equal(5.9f, Distance(), 4);
    }

    [Fact]
    public void Masks_triggers_inside_starts_and_rotated_boxes()
    {
        HeadlessHost.Create();
        var wall = Shapes.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 0.2f), layer: 9);
        var volume = Shapes.Box(new Vector3(0, 1, 3), new Vector3(4, 2, 1f), layer: 9);
        // The trigger spans z 2.5 to 3.5, in front of the wall. Plain ray casts must pass through
        // it, and it is hit only when Collide is asked for.
        volume.IsTrigger = true;
        var o = new Vector3(0, 1, 0);

        Assert.True(P.Raycast(o, Vector3.UnitZ, out var hit, 10f, 1 << 9));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4.9f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(P.Raycast(o, Vector3.UnitZ, 10f, 1 << 8));
        // The reach of 4.8 ends just short of the face at 4.9.
        Assert.False(P.Raycast(o, Vector3.UnitZ, 4.8f, 1 << 9));
        Assert.True(P.Raycast(o, Vector3.UnitZ, out hit, 10f, 1 << 9, QueryTriggerInteraction.Collide));
        Assert.Same(volume, hit.Collider);

        // Starting inside the wall: the wall is not hit.
        Assert.False(P.Raycast(new Vector3(0, 1, 5), Vector3.UnitZ, 10f, 1 << 9));

        // A wall turned 90 degrees now spans z 3..7 at x 0: a ray along +X meets it at its thin side.
        wall.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        // No step runs here, so the new rotation has to be passed to the colliders by hand before
        // the next query.
        P.SyncTransforms();
        Assert.True(P.Raycast(new Vector3(-3, 1, 6.5f), Vector3.UnitX, out hit, 10f, 1 << 9));
        // The turned wall's side is at x -0.1, which is 2.9 from x -3. Unturned it would end at z
        // 5.1 and the ray at z 6.5 would miss.
        Assert.Equal(2.9f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 4);

        // A tilted box takes the general path and still hits.
        wall.Transform.Rotation = MathUtil.FromEuler(30, 0, 0);
        P.SyncTransforms();
        Assert.True(P.Raycast(o, Vector3.UnitZ, out hit, 10f, 1 << 9));
        Assert.Same(wall, hit.Collider);

        // Disabled colliders and inactive objects leave queries.
        wall.Enabled = false;
        Assert.False(P.Raycast(o, Vector3.UnitZ, 10f, 1 << 9));
        // Enabled again first, so that the inactive object alone must keep the wall out. The
        // overlap reaches z 4 to 6 and so does not touch the trigger either.
        wall.Enabled = true;
        wall.GameObject.SetActive(false);
        Assert.Empty(P.OverlapSphere(new Vector3(0, 1, 5), 1f, 1 << 9));
    }

    [Fact]
    public void Spheres_capsules_and_buffer_forms()
    {
        HeadlessHost.Create();
        // Height includes the caps: the inner segment is 2 - 2 × 0.5 = 1 long and runs from y 0.1
        // to 1.1.
        var body = Shapes.Capsule(new Vector3(0, 0.6f, 4), radius: 0.5f, height: 2f);
        var ball = new GameObject("ball") { Layer = 3 };
        ball.Transform.Position = new Vector3(0, 0.6f, 8);
        ball.AddComponent<SphereCollider>().Radius = 1f;

        Assert.True(P.Raycast(new Vector3(0, 0.6f, 0), Vector3.UnitZ, out var hit, 20f));
        Assert.Same(body.GetComponent<CapsuleCollider>(), hit.Collider);
        Assert.Same(body, hit.Rigidbody);
        Assert.Equal(3.5f, hit.Distance, 4);
        // Over the capsule's top cap (segment ends at y 1.1, radius 0.5).
        Assert.True(P.Raycast(new Vector3(0, 1.5f, 0), Vector3.UnitZ, out hit, 20f));
        // The ray passes 0.4 above the segment's end, so half its chord through the cap is √(0.25
        // - 0.16) = 0.3 and the hit is at 3.7.
        Assert.Equal(4f - MathF.Sqrt(0.25f - 0.16f), hit.Distance, 3);

        var all = new RaycastHit[4];
        Assert.Equal(2, P.RaycastNonAlloc(new Vector3(0, 0.6f, 0), Vector3.UnitZ, all, 20f));
        // The buffer is filled nearest first. Only as many entries as the returned count belong to
        // this query.
        Assert.True(all[0].Distance < all[1].Distance);
        Assert.Equal(1, P.RaycastNonAlloc(new Vector3(0, 0.6f, 0), Vector3.UnitZ, all, 20f, 1 << 3));

        var found = new Collider?[4];
        // The sphere reaches z 7.15 and the ball begins at z 7, while the capsule ends at 4.5, out
        // of reach.
        Assert.Equal(1, P.OverlapSphereNonAlloc(new Vector3(0, 0.6f, 6.9f), 0.25f, found));
        Assert.Same(ball.GetComponent<SphereCollider>(), found[0]);
        // Reaches z 4.4 to 7.6, which just touches both the capsule's back at 4.5 and the ball's
        // front at 7.
        Assert.Equal(2, P.OverlapSphere(new Vector3(0, 0.6f, 6f), 1.6f).Length);
    }

    [Fact]
    public void A_body_that_changes_layer_is_found_on_its_new_layer_by_the_next_query_of_the_same_frame()
    {
        HeadlessHost.Create();
        var body = Shapes.Capsule(new Vector3(0, 0.6f, 4), layer: 10);
        var eye = new Vector3(0, 0.6f, 0);
        var found = new Collider?[4];
        var fan = new RayFan();
        Assert.True(P.Raycast(eye, Vector3.UnitZ, 10f, 1 << 10));
        Assert.Equal(1, P.OverlapSphereNonAlloc(eye, 5f, found, 1 << 10));
        // No step or sync follows, so anything the earlier queries kept about layer 10 must be
        // dropped by the change itself.
        body.GameObject.Layer = 8;
        Assert.False(P.Raycast(eye, Vector3.UnitZ, 10f, 1 << 10));
        Assert.True(P.Raycast(eye, Vector3.UnitZ, 10f, 1 << 8));
        Assert.Equal(0, P.OverlapSphereNonAlloc(eye, 5f, found, 1 << 10));
        Assert.Equal(1, P.OverlapSphereNonAlloc(eye, 5f, found, 1 << 8));
        // Begin fixes the origin, the reach and the mask for the casts that follow. It comes after
        // the layer change, so the fan must also see the body on layer 8.
        fan.Begin(eye, 5f, 1 << 8);
        Assert.True(fan.Cast(Vector3.UnitZ, out var hit, 5f));
        Assert.Same(body.GetComponent<CapsuleCollider>(), hit.Collider);
        // A second body joins the list between queries.
        Shapes.Capsule(new Vector3(0, 0.6f, 2), layer: 10);
        Assert.True(P.Raycast(eye, Vector3.UnitZ, out hit, 10f, 1 << 10));
        // The new body stands at z 2 with radius 0.3. It is the only one on layer 10 now, as the
        // first body has moved to layer 8.
        Assert.Equal(1.7f, hit.Distance, 4);
        // More masks in turn than the world keeps the matching bodies of: each still finds its own.
        for (var round = 0; round < 2; round++)
            foreach (var (mask, bodies) in new[] { (1 << 10, 1), (1 << 8, 1), (1 << 9, 0), (1 << 8 | 1 << 10, 2), (~0, 2), (1 << 3, 0) })
                Assert.Equal(bodies, P.OverlapSphereNonAlloc(eye, 5f, found, mask));
    }

    [Fact]
    public void Buffer_queries_allocate_nothing()
    {
        HeadlessHost.Create();
        for (var i = 0; i < 30; i++) Shapes.Box(new Vector3(i, 1, 3), new Vector3(0.5f, 2, 0.5f), layer: 9);
        var hits = new RaycastHit[8];
        var cols = new Collider?[8];
        void Run()
        {
            P.Raycast(new Vector3(0, 1, 0), new Vector3(1, 0, 1), out _, 10f, 1 << 9);
            P.RaycastNonAlloc(new Vector3(0, 1, 0), new Vector3(1, 0, 1), hits, 10f, 1 << 9);
            P.OverlapSphereNonAlloc(new Vector3(5, 1, 3), 2f, cols, 1 << 9);
        }
        // Warm-up, so that compiling the methods and any one-time set-up happen before the
        // counting starts.
        for (var i = 0; i < 2000; i++) Run();
        // The runtime may allocate once while it recompiles hot code on a busy machine; a query
        // that allocates does so in every round, so one clean round of 1,000 is the proof.
        var least = long.MaxValue;
        // Ends at the first round with no allocation, and otherwise keeps the smallest of three.
        for (var round = 0; round < 3 && least > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++) Run();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
