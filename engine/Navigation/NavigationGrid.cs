using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Where an agent can stand on a level's floor: a grid of cells over an area of the XZ plane.
/// A cell is blocked when a static collider on the obstacle layers, widened by the agent's
/// radius, covers its centre; only colliders that reach into the area's height range count, so
/// the floor slab below the area is not an obstacle. Paths run over cells (8 neighbours, no
/// cutting past a blocked corner) by A* over jump points, then are pulled straight wherever the
/// line between two points crosses only walkable cells. Baked once per level; a static obstacle
/// that moves (a door) has the cells under it worked out again (<see cref="Refresh"/>). The search
/// reuses its buffers, so planning allocates nothing.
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
    private readonly float[] _heapKey;
    private readonly List<int> _cells = [];
    private bool[] _refreshScratch = [];
    private int _search;
    private int _walkableCount;
    // The regions are labelled when next asked for, not at every refresh: a turning door
    // refreshes the grid every frame, and nobody may plan a path before it turns again.
    private bool _regionsStale = true;

    private NavigationGrid(Bounds area, float cellSize, float agentRadius)
    {
        Area = area;
        CellSize = cellSize;
        AgentRadius = agentRadius;
        Width = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / cellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / cellSize));
        // One blocked cell of border all round, so neighbour steps need no bounds checks.
        Stride = Width + 2;
        var n = Stride * (Depth + 2);
        _walkable = new bool[n];
        _region = new int[n];
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heap = new int[n];
        _heapPos = new int[n];
        _heapKey = new float[n];
    }

    private int Stride { get; }

    private int Index(int x, int z) => (z + 1) * Stride + x + 1;

    public Bounds Area { get; }
    public float CellSize { get; }
    public float AgentRadius { get; }
    public int Width { get; }
    public int Depth { get; }
    public int WalkableCount
    {
        get
        {
            EnsureRegions();
            return _walkableCount;
        }
    }

    /// <summary>Cells the last search expanded (a cost figure for tuning the cell size).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// Builds the grid from the static (bodiless), non-trigger colliders of <paramref name="physics"/>
    /// on <paramref name="obstacleLayerMask"/> that reach between the area's lowest and highest Y.
    /// </summary>
    public static NavigationGrid Bake(PhysicsWorld physics, Bounds area, float cellSize, int obstacleLayerMask, float agentRadius)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cell size must be positive.");
        physics.SyncTransforms();
        var grid = new NavigationGrid(area, cellSize, MathF.Max(0f, agentRadius)) { ObstacleMask = obstacleLayerMask };
        grid.Fill(physics, 0, 0, grid.Width - 1, grid.Depth - 1);
        return grid;
    }

    /// <summary>The layers whose static colliders block cells.</summary>
    public int ObstacleMask { get; private init; }

    /// <summary>Goes up by one each time <see cref="Refresh"/> changes a cell, so agents know to plan again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Works out again the cells within <paramref name="region"/> (widened by the agent radius)
    /// from the colliders as they are now: a door that swung open frees the cells it stood on and
    /// blocks the ones it stands on now. True when a cell changed (<see cref="Version"/> then rises).
    /// </summary>
    public bool Refresh(PhysicsWorld physics, Bounds region)
    {
        physics.SyncTransforms();
        var r = AgentRadius;
        if (region.Max.X + r < Area.Min.X || region.Min.X - r > Area.Max.X || region.Max.Z + r < Area.Min.Z || region.Min.Z - r > Area.Max.Z) return false;
        CellRange(region.Min.X - r, region.Min.Z - r, out var x0, out var z0);
        CellRange(region.Max.X + r, region.Max.Z + r, out var x1, out var z1);
        var w = x1 - x0 + 1;
        var before = _refreshScratch.Length >= w * (z1 - z0 + 1) ? _refreshScratch : _refreshScratch = new bool[w * (z1 - z0 + 1)];
        for (var z = z0; z <= z1; z++) Array.Copy(_walkable, Index(x0, z), before, (z - z0) * w, w);
        Fill(physics, x0, z0, x1, z1);
        var changed = false;
        for (var z = z0; z <= z1 && !changed; z++)
            for (var x = x0; x <= x1; x++)
            {
                if (before[(z - z0) * w + x - x0] == _walkable[Index(x, z)]) continue;
                changed = true;
                break;
            }
        if (!changed) return false;
        _regionsStale = true;
        Version++;
        return true;
    }

    /// <summary>Marks the cells of a rectangle walkable, then blocks those the obstacles cover.</summary>
    private void Fill(PhysicsWorld physics, int x0, int z0, int x1, int z1)
    {
        for (var z = z0; z <= z1; z++) Array.Fill(_walkable, true, Index(x0, z), x1 - x0 + 1);
        var r = AgentRadius;
        var colliders = physics.Colliders;
        for (var k = 0; k < colliders.Count; k++)
        {
            var c = colliders[k];
            if (c.IsTrigger || c.AttachedRigidbody is not null || (ObstacleMask & (1 << c.GameObject.Layer)) == 0) continue;
            ref readonly var s = ref c.Shape;
            if (s.Max.Y < Area.Min.Y || s.Min.Y > Area.Max.Y) continue;
            CellRange(s.Min.X - r, s.Min.Z - r, out var cx0, out var cz0);
            CellRange(s.Max.X + r, s.Max.Z + r, out var cx1, out var cz1);
            cx0 = Math.Max(cx0, x0);
            cz0 = Math.Max(cz0, z0);
            cx1 = Math.Min(cx1, x1);
            cz1 = Math.Min(cz1, z1);
            for (var z = cz0; z <= cz1; z++)
                for (var x = cx0; x <= cx1; x++)
                {
                    var i = Index(x, z);
                    if (!_walkable[i]) continue;
                    if (FootprintDistanceSq(s, CellCenter(x, z)) <= r * r) _walkable[i] = false;
                }
        }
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
        return Index(x, z);
    }

    private bool Inside(Vector3 p) => p.X >= Area.Min.X && p.X <= Area.Max.X && p.Z >= Area.Min.Z && p.Z <= Area.Max.Z;

    public bool IsWalkable(Vector3 p) => Inside(p) && _walkable[CellOf(p)];

    private void EnsureRegions()
    {
        if (!_regionsStale) return;
        _regionsStale = false;
        LabelRegions();
    }

    private void LabelRegions()
    {
        Array.Fill(_region, 0);
        var stack = _heap;
        var next = 0;
        _walkableCount = 0;
        for (var i = 0; i < _walkable.Length; i++)
        {
            if (!_walkable[i]) continue;
            _walkableCount++;
            if (_region[i] != 0) continue;
            next++;
            var top = 0;
            stack[top++] = i;
            _region[i] = next;
            while (top > 0)
            {
                var c = stack[--top];
                Visit(c - 1);
                Visit(c + 1);
                Visit(c - Stride);
                Visit(c + Stride);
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
                    if (x >= 0 && x < Width && _walkable[Index(x, z)])
                    {
                        var q = ClampToCell(p, x, z);
                        var d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
                        if (d < bestD) { bestD = d; best = Index(x, z); nearest = q; }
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

    private bool Free(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[Index(x, z)];

    /// <summary>Region number of a walkable point (cells joined by walkable steps share one); 0 when blocked.</summary>
    public int RegionOf(Vector3 p)
    {
        EnsureRegions();
        return Inside(p) ? _region[CellOf(p)] : 0;
    }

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
        EnsureRegions();
        if (_region[s] != _region[g]) return false;
        var y = from.Y;
        if (s == g || LineWalkable(start, to))
        {
            if (start != from) corners.Add(new Vector3(start.X, y, start.Z));
            corners.Add(new Vector3(to.X, y, to.Z));
            return true;
        }
        if (!Search(s, g)) return false;
        // The jump points, start to goal; the path runs straight between them.
        _cells.Clear();
        for (var c = g; c != s; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        if (start != from) corners.Add(new Vector3(start.X, y, start.Z));
        // Pull the string: from each anchor, go to the farthest jump point still in plain sight.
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
        var c = CellCenter(cell % Stride - 1, cell / Stride - 1);
        return new Vector3(c.X, y, c.Y);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Open(int x, int z) => _walkable[(z + 1) * Stride + x + 1];

    /// <summary>
    /// A* over jump points (jump point search, in the variant that never cuts a blocked corner):
    /// runs of cells where no other route could be shorter are crossed in one step, so open rooms
    /// cost a few expansions instead of one per cell. The parent chain holds the jump points.
    /// </summary>
    private bool Search(int start, int goal)
    {
        if (++_search == int.MaxValue) { Array.Clear(_stamp); _search = 1; }
        var stride = Stride;
        int gx = goal % stride - 1, gz = goal / stride - 1;
        var count = 0;
        LastExpanded = 0;
        Open(start, 0f, -1);
        Push(ref count, start, Heuristic(start % stride - 1, start / stride - 1, gx, gz));
        while (count > 0)
        {
            var c = Pop(ref count);
            LastExpanded++;
            if (c == goal) return true;
            _closed[c] = true;
            int x = c % stride - 1, z = c / stride - 1;
            var p = _parent[c];
            if (p < 0)
            {
                for (var dz = -1; dz <= 1; dz++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        if (dx != 0 && dz != 0 && (!Open(x + dx, z) || !Open(x, z + dz))) continue;
                        Successor(ref count, c, x, z, dx, dz, gx, gz);
                    }
                continue;
            }
            int ddx = Math.Sign(x - (p % stride - 1)), ddz = Math.Sign(z - (p / stride - 1));
            if (ddx != 0 && ddz != 0)
            {
                var side = Open(x, z + ddz);
                var ahead = Open(x + ddx, z);
                if (side) Successor(ref count, c, x, z, 0, ddz, gx, gz);
                if (ahead) Successor(ref count, c, x, z, ddx, 0, gx, gz);
                if (side && ahead) Successor(ref count, c, x, z, ddx, ddz, gx, gz);
            }
            else if (ddx != 0)
            {
                var next = Open(x + ddx, z);
                bool up = Open(x, z + 1), down = Open(x, z - 1);
                if (next)
                {
                    Successor(ref count, c, x, z, ddx, 0, gx, gz);
                    if (up) Successor(ref count, c, x, z, ddx, 1, gx, gz);
                    if (down) Successor(ref count, c, x, z, ddx, -1, gx, gz);
                }
                if (up) Successor(ref count, c, x, z, 0, 1, gx, gz);
                if (down) Successor(ref count, c, x, z, 0, -1, gx, gz);
            }
            else
            {
                var next = Open(x, z + ddz);
                bool right = Open(x + 1, z), left = Open(x - 1, z);
                if (next)
                {
                    Successor(ref count, c, x, z, 0, ddz, gx, gz);
                    if (right) Successor(ref count, c, x, z, 1, ddz, gx, gz);
                    if (left) Successor(ref count, c, x, z, -1, ddz, gx, gz);
                }
                if (right) Successor(ref count, c, x, z, 1, 0, gx, gz);
                if (left) Successor(ref count, c, x, z, -1, 0, gx, gz);
            }
        }
        return false;
    }

    private void Successor(ref int count, int from, int x, int z, int dx, int dz, int gx, int gz)
    {
        var j = Jump(x + dx, z + dz, dx, dz, gx, gz);
        if (j < 0) return;
        int jx = j % Stride - 1, jz = j / Stride - 1;
        var ax = Math.Abs(jx - x);
        var az = Math.Abs(jz - z);
        var step = Math.Max(ax, az) + (Sqrt2 - 1f) * Math.Min(ax, az);
        Relax(ref count, from, j, _g[from] + step, jx, jz, gx, gz);
    }

    /// <summary>Walks from (x, z) along (dx, dz) to the next jump point; -1 when the walk runs into a wall.</summary>
    private int Jump(int x, int z, int dx, int dz, int gx, int gz)
    {
        while (true)
        {
            if (!Open(x, z)) return -1;
            if (x == gx && z == gz) return Index(x, z);
            if (dx != 0 && dz != 0)
            {
                if (Jump(x + dx, z, dx, 0, gx, gz) >= 0 || Jump(x, z + dz, 0, dz, gx, gz) >= 0) return Index(x, z);
            }
            else if (dx != 0)
            {
                // A side opens up that was closed one cell back: another way branches here.
                if ((Open(x, z - 1) && !Open(x - dx, z - 1)) || (Open(x, z + 1) && !Open(x - dx, z + 1))) return Index(x, z);
            }
            else if ((Open(x - 1, z) && !Open(x - 1, z - dz)) || (Open(x + 1, z) && !Open(x + 1, z - dz))) return Index(x, z);
            if (!Open(x + dx, z) || !Open(x, z + dz)) return -1;
            x += dx;
            z += dz;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(ref int count, int from, int n, float cost, int nx, int nz, int gx, int gz)
    {
        if (_stamp[n] != _search) Open(n, cost, from);
        else if (_closed[n] || cost >= _g[n]) return;
        else { _g[n] = cost; _parent[n] = from; }
        var f = cost + Heuristic(nx, nz, gx, gz);
        if (_heapPos[n] < 0) Push(ref count, n, f);
        else
        {
            _heapKey[_heapPos[n]] = f;
            SiftUp(_heapPos[n], n, f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Open(int n, float g, int parent)
    {
        _stamp[n] = _search;
        _g[n] = g;
        _parent[n] = parent;
        _closed[n] = false;
        _heapPos[n] = -1;
    }

    /// <summary>
    /// Octile distance, raised by a thousandth: among equally good cells the one nearer the goal
    /// is taken first, which spares most of the search on open floors for paths at most 0.1% long.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return (Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz)) * 1.001f;
    }

    private void Push(ref int count, int n, float f)
    {
        count++;
        SiftUp(count - 1, n, f);
    }

    private int Pop(ref int count)
    {
        var top = _heap[0];
        _heapPos[top] = -1;
        count--;
        if (count > 0) SiftDown(0, count, _heap[count], _heapKey[count]);
        return top;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SiftUp(int i, int n, float f)
    {
        var heap = _heap;
        var keys = _heapKey;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (keys[p] <= f) break;
            heap[i] = heap[p]; keys[i] = keys[p]; _heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = n; keys[i] = f; _heapPos[n] = i;
    }

    private void SiftDown(int i, int count, int n, float f)
    {
        var heap = _heap;
        var keys = _heapKey;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= count) break;
            var r = l + 1;
            var m = r < count && keys[r] < keys[l] ? r : l;
            if (keys[m] >= f) break;
            heap[i] = heap[m]; keys[i] = keys[m]; _heapPos[heap[i]] = i;
            i = m;
        }
        heap[i] = n; keys[i] = f; _heapPos[n] = i;
    }
}
