/*
 * Builds the same house for two cell sizes, bakes a navigation grid from it and reports the bake,
 * the path searches and a refresh around a moving door. The house is stepped before the bake, and
 * the door leaf is added only after the path figures, which therefore describe the house without
 * it. Each cell size has its own world, shut down at the end of its pass.
 */
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>Path planning across a 40 × 40 house (its walls and furniture baked into the grid).</summary>
public static class NavigationBenchmarks
{
    public static void Run()
    {
        foreach (var cell in new[] { 0.5f, 0.25f })
        {
            var host = HeadlessHost.Create();
            PhysicsBenchmarks.BuildHouse(40, 40, 32, 80, 11);
            host.Step();
            var area = new Bounds(new Vector3(0, 0.05f, 0), new Vector3(40, 2, 40));
            // A single bake is timed without a warm-up, so the first cell size, 0.5, also bears
            // any first-run compilation.
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            var grid = World.Current.GetSystem<NavigationWorld>().Bake(area, cell, 1 << 9, 0.3f);
            var bakeMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var corners = new List<Vector3>(64);
            // Corner to corner and across the middle, between walkable points of the same region.
            var pairs = new List<(Vector3, Vector3)>();
            var rng = new Random(2);
            // Draws candidates until 32 pairs pass, so the house must leave walkable ground of one
            // region in opposite corners. The region test keeps out pairs with no route between
            // them.
            while (pairs.Count < 32)
            {
                var a = new Vector3(0.5f + rng.NextSingle() * 6, 1, 0.5f + rng.NextSingle() * 6);
                var b = new Vector3(33.5f + rng.NextSingle() * 6, 1, 33.5f + rng.NextSingle() * 6);
                // Swapping only X moves the pair to the other diagonal: (3, 3) to (35, 35) in X
                // and Z becomes (35, 3) to (3, 35).
                if (rng.Next(2) == 0) (a.X, b.X) = (b.X, a.X);
                if (grid.IsWalkable(a) && grid.IsWalkable(b) && grid.RegionOf(a) == grid.RegionOf(b)) pairs.Add((a, b));
            }
            var k = 0;
            var length = 0.0;
            var expanded = 0;
            // An untimed pass, so adding up lengths and expanded cells does not weigh on the
            // search time measured later.
            foreach (var (a, b) in pairs)
            {
                grid.FindPath(a, b, corners);
                expanded += grid.LastExpanded;
                var p = a;
                foreach (var c in corners) { length += Vector3.Distance(p, c); p = c; }
            }
            void Path()
            {
                var (a, b) = pairs[k];
                grid.FindPath(a, b, corners);
                // Cycles through the 32 pairs, so a round of 64 calls searches each one exactly
                // twice, wherever the warm-up stopped.
                if (++k == pairs.Count) k = 0;
            }
            var tag = cell.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
            Measure.Report($"nav_bake_40x40_cell{tag}", bakeMs, "ms");
            Measure.Report($"nav_path_across_40x40_cell{tag}", Measure.MedianNanoseconds(Path, 64, 21) / 1000.0, "us");
            Measure.Report($"nav_path_mean_length_cell{tag}", length / pairs.Count, "units");
            Measure.Report($"nav_path_cells_expanded_cell{tag}", expanded / (double)pairs.Count, "cells");
            Measure.Report($"nav_path_alloc_cell{tag}", Measure.AllocatedBytesPerCall(Path, 256), "B/path");

            // A door leaf turning on its hinge: the cells under its old and new footprint worked out again.
            var physics = World.Current.GetSystem<PhysicsWorld>();
            var leaf = new GameObject("door leaf") { Layer = 9 };
            leaf.Transform.Position = new Vector3(20, 1, 20);
            leaf.AddComponent<BoxCollider>().Size = new Vector3(0.12f, 2, 2.4f);
            var open = false;
            void Swing()
            {
                // Flipping on each call makes successive refreshes alternate between 95 and 0
                // degrees, so there is a changed footprint to work out.
                open = !open;
                leaf.Transform.Rotation = MathUtil.FromEuler(0, open ? 95f : 0f, 0);
                // The leaf turns about its centre at (20, 20) and reaches about 1.2 from it, so
                // 1.4 to each side covers both positions.
                grid.Refresh(physics, new Bounds(new Vector3(18.6f, 0, 18.6f), new Vector3(21.4f, 2, 21.4f)));
            }
            Measure.Report($"nav_door_refresh_cell{tag}", Measure.MedianNanoseconds(Swing, 32, 21) / 1000.0, "us");
            Measure.Report($"nav_door_refresh_alloc_cell{tag}", Measure.AllocatedBytesPerCall(Swing, 64), "B/refresh");
            host.World.Shutdown();
        }
    }
}
