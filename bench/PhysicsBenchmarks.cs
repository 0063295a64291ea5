/*
 * Builds a seeded house of boxes, which other benchmarks share, and reports on physics in and
 * around such scenes: the share of rays that hit, the cost of a step and of a frame pass, and how
 * deep a capsule gets into a thin wall. The world is reached through a static property, so each
 * measurement creates its host before it builds anything and shuts it down before the next begins.
 * Run follows the same order around the BenchmarkDotNet queries, whose setup creates a host of its
 * own.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Queries, the fixed step and thin-wall movement on a 20 × 30 house of 60 static boxes.</summary>
public static class PhysicsBenchmarks
{
    /// <summary>
    /// Selects layer 9, the layer that Box gives to everything it creates.
    /// </summary>
    private const int Obstacles = 1 << 9;

    /// <summary>Floor, 4 outer walls, 16 interior walls and 39 pieces of furniture, some turned.</summary>
    internal static void BuildHouse(float width, float depth, int interiorWalls, int furniture, int seed)
    {
        // The seed fixes the whole house. Every box takes its draws from this one sequence, so
        // adding, removing or reordering a draw changes all later boxes and makes figures
        // incomparable with earlier runs.
        var rng = new Random(seed);
        // Centred at -0.5 with height 1, the floor has its top at y = 0, where the walls start.
        Box(new Vector3(width / 2, -0.5f, depth / 2), new Vector3(width, 1, depth), 0);
        Box(new Vector3(width / 2, 1.25f, 0), new Vector3(width, 2.5f, 0.2f), 0);
        Box(new Vector3(width / 2, 1.25f, depth), new Vector3(width, 2.5f, 0.2f), 0);
        Box(new Vector3(0, 1.25f, depth / 2), new Vector3(0.2f, 2.5f, depth), 0);
        Box(new Vector3(width, 1.25f, depth / 2), new Vector3(0.2f, 2.5f, depth), 0);
        for (var i = 0; i < interiorWalls; i++)
        {
            // Walls with gaps of at least 2 units at their ends, so rooms connect.
            var alongX = i % 2 == 0;
            var len = 3f + rng.NextSingle() * 4f;
            // The centre stays 2.5 or more from the house's edges: for a width of 20, X lies
            // between 2.5 and 17.5.
            var c = new Vector3(2.5f + rng.NextSingle() * (width - 5), 1.25f, 2.5f + rng.NextSingle() * (depth - 5));
            Box(c, alongX ? new Vector3(len, 2.5f, 0.15f) : new Vector3(0.15f, 2.5f, len), 0);
        }
        for (var i = 0; i < furniture; i++)
        {
            var c = new Vector3(1 + rng.NextSingle() * (width - 2), 0.4f, 1 + rng.NextSingle() * (depth - 2));
            var size = new Vector3(0.4f + rng.NextSingle() * 1.2f, 0.4f + rng.NextSingle() * 0.8f, 0.4f + rng.NextSingle() * 1.2f);
            // The height is known only after the position is drawn, so Y is corrected here: a
            // piece 0.8 high gets its centre at 0.4 and stands on the floor.
            c.Y = size.Y / 2;
            // Indices 0, 4, 8 and so on are turned by up to 90 degrees, which makes 10 of 39
            // pieces. The others take no draw for the angle.
            Box(c, size, i % 4 == 0 ? rng.NextSingle() * 90f : 0f);
        }
    }

    /// <summary>
    /// Adds a collider but no Rigidbody, so the box stays where it is placed.
    /// </summary>
    private static void Box(Vector3 c, Vector3 size, float yaw)
    {
        var go = new GameObject("box") { Layer = 9 };
        go.Transform.Position = c;
        go.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        go.AddComponent<BoxCollider>().Size = size;
    }

    public static void Run()
    {
        var host = HeadlessHost.Create(0.02f);
        BuildHouse(20, 30, 16, 39, 7);
        host.Step();
        var world = Engine.Physics.World;

        // 250 enemy poses × 40 rays over a 90 degree cone, length 10, at eye height.
        var rng = new Random(3);
        var origins = new Vector3[10_000];
        var dirs = new Vector3[10_000];
        for (var p = 0; p < 250; p++)
        {
            var o = new Vector3(1 + rng.NextSingle() * 18, 0.15f + rng.NextSingle() * 0.5f, 1 + rng.NextSingle() * 28);
            var yaw = rng.NextSingle() * 360f;
            for (var r = 0; r < 40; r++)
            {
                var a = (yaw - 45f + r * (90f / 39f)) * MathUtil.Deg2Rad;
                origins[p * 40 + r] = o;
                dirs[p * 40 + r] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            }
        }
        var hits = 0;
        // An untimed count. It shows how many rays end at a box instead of running their full
        // length, which helps in reading the query times.
        for (var i = 0; i < origins.Length; i++) if (world.Raycast(origins[i], dirs[i], out _, 10f, Obstacles)) hits++;
        Measure.Report("physics_ray_hit_share", hits * 100.0 / origins.Length, "%");

        host.World.Shutdown();

        // The queries themselves run on BenchmarkDotNet.
        MicroRunner.Run<PhysicsQueryBenchmarks>();

        FixedStep();
        ThinWall();
    }

    /// <summary>
    /// Slab test against each box in turn, returning the nearest entry distance, or max when
    /// nothing is hit. The direction must have unit length for the result to be a distance. Turned
    /// boxes are tested by their axis-aligned bounds, so this can report a hit where the real box
    /// has none.
    /// </summary>
    internal static float NaiveRay(Bounds[] boxes, Vector3 o, Vector3 d, float max)
    {
        // A zero component, such as Y in these rays, becomes infinity. That axis then sets no
        // limit when the origin lies between its two planes, and rules the box out when it lies
        // beyond them.
        var inv = Vector3.One / d;
        var best = max;
        foreach (var b in boxes)
        {
            var t1 = (b.Min - o) * inv;
            var t2 = (b.Max - o) * inv;
            var lo = Vector3.Min(t1, t2);
            var hi = Vector3.Max(t1, t2);
            var tmin = MathF.Max(MathF.Max(lo.X, lo.Y), lo.Z);
            var tmax = MathF.Min(MathF.Min(hi.X, hi.Y), hi.Z);
            // The ray is inside the box from the last entry to the first exit. Spans of 2 to 5 and
            // 3 to 6 enter at 3 and leave at 5, a hit at 3; spans of 2 to 3 and 4 to 6 enter at 4
            // after leaving at 3, a miss. A start inside the box gives a negative entry and is
            // passed over.
            if (tmin >= 0 && tmin <= tmax && tmin < best) best = tmin;
        }
        return best;
    }

    /// <summary>One fixed step: 60 static boxes, 8 capsules walking by velocity, 20 trigger volumes.</summary>
    private static void FixedStep()
    {
        var host = HeadlessHost.Create(0.02f);
        BuildHouse(20, 30, 16, 39, 7);
        var rng = new Random(5);
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("trigger" + i);
            go.Transform.Position = new Vector3(1 + rng.NextSingle() * 18, 0.5f, 1 + rng.NextSingle() * 28);
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(1.5f, 1, 1.5f);
            c.IsTrigger = true;
        }
        var bodies = new Rigidbody[8];
        for (var i = 0; i < bodies.Length; i++)
        {
            var go = new GameObject("body" + i) { Layer = i == 0 ? 10 : 8 };
            // Y is half the height of 1.2 plus 0.01, so the capsules start just clear of the
            // floor.
            go.Transform.Position = new Vector3(2 + i * 2, 0.61f, 3 + i * 3);
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = 0.3f;
            cap.Height = 1.2f;
            bodies[i] = go.AddComponent<Rigidbody>();
            bodies[i].FreezeRotation = true;
        }
        host.Step();
        var world = Engine.Physics.World;
        var step = 0;
        void Step()
        {
            step++;
            for (var i = 0; i < bodies.Length; i++)
            {
                // The heading turns by 0.017 radians per step, a full circle in about 370 steps,
                // and neighbouring bodies differ by 1.7 radians, so they do not all walk the same
                // way.
                var a = (step * 0.01f + i) * 1.7f;
                bodies[i].Velocity = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 3f;
            }
            // Calls the world directly, not host.Step, so the rest of a frame stays out of the
            // figure.
            world.FixedStep();
        }
        Measure.Report("physics_fixed_step_60_boxes_8_bodies_20_triggers", Measure.MedianNanoseconds(Step, 500, 21) / 1000.0, "us");
        Measure.Report("physics_fixed_step_alloc", Measure.AllocatedBytesPerCall(Step), "B/step");

        // The frame-phase pass when every body was placed directly this frame (a steering script).
        void Placed()
        {
            // Continues the counter that Step used, so the headings carry on from there.
            step++;
            for (var i = 0; i < bodies.Length; i++)
            {
                var a = (step * 0.01f + i) * 1.7f;
                bodies[i].Position += new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 0.05f;
            }
            world.Update();
        }
        Measure.Report("physics_frame_pass_8_placed_bodies", Measure.MedianNanoseconds(Placed, 500, 21) / 1000.0, "us");
        host.World.Shutdown();
    }

    /// <summary>A capsule driven into a 0.1-thick wall for 3 s by velocity and by direct placement.</summary>
    private static void ThinWall()
    {
        foreach (var speed in new[] { 1f, 6f, 30f })
        {
            foreach (var placed in new[] { false, true })
            {
                var host = HeadlessHost.Create(1f / 60f);
                var wall = new GameObject("wall") { Layer = 9 };
                // The near face is at z = 2: the centre at 2.05 less half the thickness of 0.1.
                wall.Transform.Position = new Vector3(0, 1, 2.05f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(6, 2, 0.1f);
                var go = new GameObject("body");
                go.Transform.Position = new Vector3(0, 1, 0);
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Radius = 0.3f;
                cap.Height = 1.2f;
                var rb = go.AddComponent<Rigidbody>();
                var worst = float.NegativeInfinity;
                // 180 frames of 1/60 s let even the slowest body, at 1 unit per second, cover the
                // 1.7 units to the wall.
                for (var f = 0; f < 180; f++)
                {
                    // Moves as far per frame as the velocity case asks for: at speed 30 that is
                    // 0.5, five times the wall's thickness.
                    if (placed) rb.Position += new Vector3(0, 0, speed / 60f);
                    else rb.Velocity = new Vector3(0, 0, speed);
                    host.Step();
                    // Measures how far the capsule's front is past the near face: a centre at z =
                    // 1.75 gives 1.75 + 0.3 - 2 = 0.05, printed as 5 cm. It is negative while the
                    // body is short of the wall.
                    worst = MathF.Max(worst, rb.Position.Z + 0.3f - 2f);
                }
                var how = placed ? "placed" : "velocity";
                Measure.Report($"physics_thin_wall_{how}_{speed:0}ups_worst_depth", worst * 100, "cm");
                // The same distance with its sign turned, after the last frame: positive is a gap
                // before the wall, negative means the front is beyond the near face.
                Measure.Report($"physics_thin_wall_{how}_{speed:0}ups_final_gap", (2f - (rb.Position.Z + 0.3f)) * 100, "cm");
                host.World.Shutdown();
            }
        }
    }
}
