/*
 * Compares the grid's path search with a plain Dijkstra on random scenes of thin walls. For pairs
 * of free cells, both must agree on whether a way exists, and the region numbers must agree with
 * them. A found path is then walked leg by leg: its legs must stay on walkable cells, and its
 * length must lie between the straight distance and the cell route.
 */
using System.Numerics;
using Engine.Tests.Physics;
using Xunit;

namespace Engine.Tests.Navigation;

public sealed class GridSearchTests
{
    /// <summary>Plain Dijkstra over the same cells and moves (8 neighbours, no corner cutting), in cells.</summary>
    private static double Reference(NavigationGrid grid, (int x, int z) from, (int x, int z) to)
    {
        var cs = grid.CellSize;
        // Cells outside the grid count as blocked; the others are asked for at their centre.
        bool Free(int x, int z) => x >= 0 && z >= 0 && x < grid.Width && z < grid.Depth &&
            grid.IsWalkable(new Vector3(grid.Area.Min.X + (x + 0.5f) * cs, 0, grid.Area.Min.Z + (z + 0.5f) * cs));
        var dist = new Dictionary<(int, int), double> { [from] = 0 };
        var queue = new PriorityQueue<(int x, int z), double>();
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out var c, out var d))
        {
            if (c == to) return d;
            // A cell is queued again when a shorter way to it turns up, so older, longer entries
            // are skipped here.
            if (d > dist[c]) continue;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if ((dx == 0 && dz == 0) || !Free(c.x + dx, c.z + dz)) continue;
                    // A diagonal step needs both cells beside it free, or it would slip past the
                    // corner of a wall.
                    if (dx != 0 && dz != 0 && (!Free(c.x + dx, c.z) || !Free(c.x, c.z + dz))) continue;
                    var nd = d + (dx != 0 && dz != 0 ? Math.Sqrt(2) : 1);
                    var n = (c.x + dx, c.z + dz);
                    if (dist.TryGetValue(n, out var old) && old <= nd) continue;
                    dist[n] = nd;
                    queue.Enqueue(n, nd);
                }
        }
        return double.PositiveInfinity;
    }

    [Fact]
    public void Paths_are_found_exactly_when_cells_connect_and_are_never_longer_than_the_shortest_cell_route()
    {
        // The fixed seed gives the same scenes and pairs on each run.
        var rng = new Random(77);
        for (var scene = 0; scene < 4; scene++)
        {
            HeadlessHost.Create();
            for (var i = 0; i < 25; i++)
            {
                var c = new Vector3(rng.NextSingle() * 16 - 8, 1, rng.NextSingle() * 16 - 8);
                var size = rng.Next(2) == 0 ? new Vector3(0.3f + rng.NextSingle() * 6, 2, 0.3f) : new Vector3(0.3f, 2, 0.3f + rng.NextSingle() * 6);
                Shapes.Box(c, size, layer: 9, yaw: i % 5 == 0 ? rng.NextSingle() * 90 : 0);
            }
            var grid = NavigationGrid.Bake(Engine.Physics.World, new Bounds(new Vector3(-8, 0, -8), new Vector3(8, 2, 8)), 0.5f, 1 << 9, 0.3f);
            var corners = new List<Vector3>();
            var checkedPairs = 0;
            for (var q = 0; q < 60; q++)
            {
                var a = (x: rng.Next(grid.Width), z: rng.Next(grid.Depth));
                var b = (x: rng.Next(grid.Width), z: rng.Next(grid.Depth));
                // The centre of the cell, so that both searches start from the same place: index 0
                // gives −7.75, index 31 gives 7.75.
                var pa = new Vector3(-8 + (a.x + 0.5f) * 0.5f, 1, -8 + (a.z + 0.5f) * 0.5f);
                var pb = new Vector3(-8 + (b.x + 0.5f) * 0.5f, 1, -8 + (b.z + 0.5f) * 0.5f);
                if (!grid.IsWalkable(pa) || !grid.IsWalkable(pb)) continue;
                var expected = Reference(grid, a, b);
                var found = grid.FindPath(pa, pb, corners);
                Assert.Equal(!double.IsPositiveInfinity(expected), found);
                Assert.Equal(found, grid.RegionOf(pa) == grid.RegionOf(pb));
                if (!found) continue;
                checkedPairs++;
                var length = 0f;
                var from = pa;
                foreach (var c in corners)
                {
                    Assert.True(grid.LineWalkable(from, c), $"leg {from} → {c} leaves the walkable cells");
                    length += Vector3.Distance(from, c);
                    from = c;
                }
                Assert.Equal(pb, corners[^1]);
                // The reference counts cells, so it is multiplied by the cell size of 0.5. Legs
                // may run at any angle and come out shorter: two cells across and one up cost 2.41
                // cells or 1.21 units, against 1.12 in a straight line.
                Assert.True(length <= expected * 0.5 + 1e-3, $"path {length} longer than the cell route {expected * 0.5}");
                Assert.True(length >= Vector3.Distance(pa, pb) - 1e-3);
            }
            // Blocked or unconnected pairs are skipped, so this makes sure that each scene really
            // tested some paths.
            Assert.True(checkedPairs > 10);
        }
    }
}
