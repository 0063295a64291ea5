using System.Numerics;

namespace Engine;

/// <summary>
/// Where an agent can stand on a level's floor: a grid of cells over an area of the XZ plane.
/// A cell is blocked when a static collider on the obstacle layers, widened by the agent's
/// radius, covers its centre; only colliders that reach into the area's height range count, so
/// the floor slab below the area is not an obstacle. Paths run cell to cell (8 neighbours, no
/// cutting past a blocked corner) by A*, then are pulled straight wherever the line between two
/// points crosses only walkable cells. Baked once per level; the search reuses its buffers.
/// </summary>
public sealed class NavigationGrid
{
    private const float Sqrt2 = 1.41421356f;

    private readonly bool[] _walkable;
    private readonly int[] _region;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    private readonly int[] _heapPos;
    private readonly float[] _f;
    private readonly List<int> _cells = [];
    private int _search;

    private NavigationGrid(Bounds area, float cellSize, float agentRadius)
    {
        Area = area;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        Width = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / cellSize));
        var n = Width * Depth;
        _walkable = new bool[n];
        _region = new int[n];
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapPos = new int[n];
        _f = new float[n];
    }

    public Bounds Area { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCount { get; private set; }

    /// <summary>
    /// Builds the grid from the static (bodiless), non-trigger colliders of <paramref name="physics"/>
    /// on <paramref name="obstacleLayerMask"/> that reach between the area's lowest and highest Y.
    /// </summary>
    public static NavigationGrid Bake(PhysicsWorld physics, Bounds area, float cellSize, int obstacleLayerMask, float agentRadius)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive.");
        physics.SyncTransforms();
        var grid = new NavigationGrid(area, cellSize, MathF.Max(0f, agentRadius));
        Array.Fill(grid._walkable, true);
        var r = grid.AgentRadius;
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger || c.AttachedRigidbody is not null || (obstacleLayerMask & (1 << c.GameObject.Layer)) == 0) continue;
            ref readonly var s = ref c.Shape;
            if (s.Max.Y < area.Min.Y || s.Min.Y > area.Max.Y) continue;
            grid.CellRange(s.Min.X - r, s.Min.Z - r, out var x0, out var z0);
            grid.CellRange(s.Max.X + r, s.Max.Z + r, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var i = z * grid.Width + x;
                if (!grid._walkable[i]) continue;
                if (FootprintDistanceSq(s, grid.CellCenter(x, z)) <= r * r) grid._walkable[i] = false;
            }
        }
        grid.LabelRegions();
        return grid;
    }

    /// <summary>Squared distance in the XZ plane from a point to a shape's footprint.</summary>
    private static float FootprintDistanceSq(in WorldShape s, Vector2 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            var up = Vector3.Transform(Vector3.UnitY, s.Rotation);
            if (up.Y > 0.99999f)
            {
                var local = Vector3.Transform(new Vector3(p.X - s.Center.X, 0, p.Y - s.Center.Z), Quaternion.Conjugate(s.Rotation));
                var dx = MathF.Max(MathF.Abs(local.X) - s.HalfExtents.X, 0f);
                var dz = MathF.Max(MathF.Abs(local.Z) - s.HalfExtents.Z, 0f);
                return dx * dx + dz * dz;
            }
            // A box tilted off the vertical counts by its world bounds.
            var ex = MathF.Max(MathF.Max(s.Min.X - p.X, p.X - s.Max.X), 0f);
            var ez = MathF.Max(MathF.Max(s.Min.Z - p.Y, p.Y - s.Max.Z), 0f);
            return ex * ex + ez * ez;
        }
        var a = new Vector2(s.P0.X, s.P0.Z);
        var b = new Vector2(s.P1.X, s.P1.Z);
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        var d = MathF.Max(Vector2.Distance(p, a + ab * t) - s.Radius, 0f);
        return d * d;
    }

    private void CellRange(float x, float z, out int cx, out int cz)
    {
        cx = Math.Clamp((int)MathF.Floor((x - Area.Min.X) / CellSize), 0, Width - 1);
        cz = Math.Clamp((int)MathF.Floor((z - Area.Min.Z) / CellSize), 0, Depth - 1);
    }

    private Vector2 CellCenter(int x, int z) => new(Area.Min.X + (x + 0.5f) * CellSize, Area.Min.Z + (z + 0.5f) * CellSize);

    private int CellOf(Vector3 p)
    {
        CellRange(p.X, p.Z, out var x, out var z);
        return z * Width + x;
    }

    private bool Inside(Vector3 p) => p.X >= Area.Min.X && p.X <= Area.Max.X && p.Z >= Area.Min.Z && p.Z <= Area.Max.Z;

    public bool IsWalkable(Vector3 p) => Inside(p) && _walkable[CellOf(p)];

    private void LabelRegions()
    {
        Array.Fill(_region, 0);
        var stack = _heap;
        var next = 0;
        WalkableCount = 0;
        for (var i = 0; i < _walkable.Length; i++)
        {
            if (!_walkable[i]) continue;
            WalkableCount++;
            if (_region[i] != 0) continue;
            next++;
            var top = 0;
            stack[top++] = i;
            _region[i] = next;
            while (top > 0)
            {
                var c = stack[--top];
                int x = c % Width, z = c / Width;
                if (x > 0) Visit(c - 1);
                if (x < Width - 1) Visit(c + 1);
                if (z > 0) Visit(c - Width);
                if (z < Depth - 1) Visit(c + Width);
            }

            void Visit(int n)
            {
                if (!_walkable[n] || _region[n] != 0) return;
                _region[n] = next;
                stack[top++] = n;
            }
        }
    }

    /// <summary>The walkable point nearest to <paramref name="p"/> (its height kept); false when nothing is walkable.</summary>
    public bool NearestWalkable(Vector3 p, out Vector3 nearest)
    {
        nearest = p;
        if (IsWalkable(p)) return true;
        CellRange(p.X, p.Z, out var px, out var pz);
        var best = -1;
        var bestD = float.PositiveInfinity;
        var maxRing = Math.Max(Width, Depth);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away.
            var ringMin = (ring - 1) * CellSize;
            if (best >= 0 && ringMin > 0 && ringMin * ringMin > bestD) break;
            for (var z = pz - ring; z <= pz + ring; z++)
            {
                if (z < 0 || z >= Depth) continue;
                var edge = z == pz - ring || z == pz + ring;
                for (var x = px - ring; x <= px + ring; x += edge ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < Width && _walkable[z * Width + x])
                    {
                        var q = ClampToCell(p, x, z);
                        var d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
                        if (d < bestD) { bestD = d; best = z * Width + x; nearest = q; }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best >= 0;
    }

    private Vector3 ClampToCell(Vector3 p, int x, int z)
    {
        // A little inside the cell, so the point itself reads as walkable.
        var inset = CellSize * 0.01f;
        var minX = Area.Min.X + x * CellSize + inset;
        var minZ = Area.Min.Z + z * CellSize + inset;
        return new Vector3(Math.Clamp(p.X, minX, minX + CellSize - 2 * inset), p.Y, Math.Clamp(p.Z, minZ, minZ + CellSize - 2 * inset));
    }

    /// <summary>Whether the straight line between two points crosses walkable cells only (the start cell is let off).</summary>
    public bool LineWalkable(Vector3 from, Vector3 to)
    {
        var ox = (from.X - Area.Min.X) / CellSize;
        var oz = (from.Z - Area.Min.Z) / CellSize;
        var ex = (to.X - Area.Min.X) / CellSize;
        var ez = (to.Z - Area.Min.Z) / CellSize;
        int x = Math.Clamp((int)MathF.Floor(ox), 0, Width - 1), z = Math.Clamp((int)MathF.Floor(oz), 0, Depth - 1);
        int tx = Math.Clamp((int)MathF.Floor(ex), 0, Width - 1), tz = Math.Clamp((int)MathF.Floor(ez), 0, Depth - 1);
        float dx = ex - ox, dz = ez - oz;
        int sx = dx > 0 ? 1 : -1, sz = dz > 0 ? 1 : -1;
        var tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tmx = dx != 0 ? (sx > 0 ? MathF.Floor(ox) + 1 - ox : ox - MathF.Floor(ox)) * tdx : float.PositiveInfinity;
        var tmz = dz != 0 ? (sz > 0 ? MathF.Floor(oz) + 1 - oz : oz - MathF.Floor(oz)) * tdz : float.PositiveInfinity;
        var guard = Width + Depth + 4;
        while ((x != tx || z != tz) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be free, as for a diagonal step.
                if (!Free(x + sx, z) || !Free(x, z + sz)) return false;
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz) { x += sx; tmx += tdx; }
            else { z += sz; tmz += tdz; }
            if (!Free(x, z)) return false;
        }
        return true;
    }

    private bool Free(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    /// <summary>Region number of a walkable point (cells joined by walkable steps share one); 0 when blocked.</summary>
    public int RegionOf(Vector3 p) => Inside(p) ? _region[CellOf(p)] : 0;

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> as corner points (the start not
    /// included, the goal last), at the start's height. A start inside a blocked cell leaves from the
    /// nearest walkable point; the goal must be walkable (see <see cref="NearestWalkable"/>).
    /// False when no path joins them.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        var start = from;
        if (!IsWalkable(start) && !NearestWalkable(from, out start)) return false;
        if (!IsWalkable(to)) return false;
        var s = CellOf(start);
        var g = CellOf(to);
        if (_region[s] != _region[g]) return false;
        var y = from.Y;
        if (s == g || LineWalkable(start, to))
        {
            if (start != from) corners.Add(new Vector3(start.X, y, start.Z));
            corners.Add(new Vector3(to.X, y, to.Z));
            return true;
        }
        if (!Search(s, g)) return false;
        _cells.Clear();
        for (var c = g; c != s; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        if (start != from) corners.Add(new Vector3(start.X, y, start.Z));
        // Pull the string: from each anchor, go to the farthest cell still in plain sight.
        var anchor = start;
        for (var k = 0; k < _cells.Count - 1; k++)
        {
            var next = Point(_cells[k + 1], y);
            if (LineWalkable(anchor, next)) continue;
            anchor = Point(_cells[k], y);
            corners.Add(anchor);
        }
        if (!LineWalkable(anchor, to))
        {
            anchor = Point(_cells[^1], y);
            corners.Add(anchor);
        }
        corners.Add(new Vector3(to.X, y, to.Z));
        return true;
    }

    private Vector3 Point(int cell, float y)
    {
        var c = CellCenter(cell % Width, cell / Width);
        return new Vector3(c.X, y, c.Y);
    }

    private bool Search(int start, int goal)
    {
        if (++_search == int.MaxValue) { Array.Clear(_stamp); _search = 1; }
        int gx = goal % Width, gz = goal / Width;
        var count = 0;
        Open(start, 0f, -1);
        _f[start] = Heuristic(start % Width, start / Width, gx, gz);
        Push(ref count, start);
        while (count > 0)
        {
            var c = Pop(ref count);
            if (c == goal) return true;
            _closed[c] = true;
            int x = c % Width, z = c / Width;
            var gc = _g[c];
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                int nx = x + dx, nz = z + dz;
                if (!Free(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!Free(x + dx, z) || !Free(x, z + dz))) continue;
                var n = nz * Width + nx;
                var cost = gc + (dx != 0 && dz != 0 ? Sqrt2 : 1f);
                if (_stamp[n] != _search) Open(n, cost, c);
                else if (_closed[n] || cost >= _g[n]) continue;
                else { _g[n] = cost; _parent[n] = c; }
                _f[n] = cost + Heuristic(nx, nz, gx, gz);
                if (_heapPos[n] < 0) Push(ref count, n);
                else SiftUp(_heapPos[n]);
            }
        }
        return false;
    }

    private void Open(int n, float g, int parent)
    {
        _stamp[n] = _search;
        _g[n] = g;
        _parent[n] = parent;
        _closed[n] = false;
        _heapPos[n] = -1;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    private void Push(ref int count, int n)
    {
        _heap[count] = n;
        _heapPos[n] = count;
        count++;
        SiftUp(count - 1);
    }

    private int Pop(ref int count)
    {
        var top = _heap[0];
        _heapPos[top] = -1;
        count--;
        if (count > 0)
        {
            _heap[0] = _heap[count];
            _heapPos[_heap[0]] = 0;
            SiftDown(0, count);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var n = _heap[i];
        var f = _f[n];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            var pn = _heap[p];
            if (_f[pn] <= f) break;
            _heap[i] = pn; _heapPos[pn] = i;
            i = p;
        }
        _heap[i] = n; _heapPos[n] = i;
    }

    private void SiftDown(int i, int count)
    {
        var n = _heap[i];
        var f = _f[n];
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= count) break;
            var r = l + 1;
            var m = r < count && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[m]] >= f) break;
            _heap[i] = _heap[m]; _heapPos[_heap[i]] = i;
            i = m;
        }
        _heap[i] = n; _heapPos[n] = i;
    }
}
