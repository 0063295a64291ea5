using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Boxes standing upright (turned only about the vertical axis), kept as structure-of-arrays
/// of their world bounds so that one ray or sphere is tested against a whole SIMD vector of
/// boxes at a time. A level's walls and furniture are all such boxes. For a box square to the
/// world axes its bounds are the box itself and the vector test is exact; a box at another
/// angle is tested exactly in its own frame only when the vector test hits its bounds.
/// Unused lanes at the end carry no layer bits and never match a mask. No lane ever holds a NaN
/// (directions along a slab are handled apart), so the plain min/max instructions are safe.
/// </summary>
internal sealed class BoxSet
{
    private static readonly int W = Vector<float>.Count;
    private static readonly Vector<int> s_lanes = LaneIndices();

    private float[] _x0 = [], _y0 = [], _z0 = [], _x1 = [], _y1 = [], _z1 = [];
    private int[] _layerBits = [], _trigger = [], _turned = [];
    private Collider?[] _owner = [];
    private int _count;

    public int Count => _count;

    public Collider Owner(int index) => _owner[index]!;

    public bool IsTurned(int index) => _turned[index] != 0;

    public int Add(Collider c, in WorldShape s)
    {
        if (_count == _x0.Length) Grow();
        var i = _count++;
        _owner[i] = c;
        Set(i, s, c);
        return i;
    }

    /// <summary>Empties the set; its arrays stay for the next fill.</summary>
    public void Clear()
    {
        Array.Clear(_layerBits, 0, _count);
        Array.Clear(_trigger, 0, _count);
        Array.Clear(_turned, 0, _count);
        Array.Clear(_owner, 0, _count);
        _count = 0;
    }

    /// <summary>Removes a box by moving the last one into its slot; returns the collider that moved, if any.</summary>
    public Collider? RemoveAt(int index)
    {
        var last = _count - 1;
        Collider? moved = null;
        if (index != last)
        {
            _x0[index] = _x0[last]; _y0[index] = _y0[last]; _z0[index] = _z0[last];
            _x1[index] = _x1[last]; _y1[index] = _y1[last]; _z1[index] = _z1[last];
            _layerBits[index] = _layerBits[last]; _trigger[index] = _trigger[last]; _turned[index] = _turned[last];
            _owner[index] = moved = _owner[last];
        }
        _owner[last] = null;
        _layerBits[last] = 0;
        _trigger[last] = 0;
        _turned[last] = 0;
        _count--;
        return moved;
    }

    public void Set(int i, in WorldShape s, Collider c)
    {
        _x0[i] = s.Min.X; _y0[i] = s.Min.Y; _z0[i] = s.Min.Z;
        _x1[i] = s.Max.X; _y1[i] = s.Max.Y; _z1[i] = s.Max.Z;
        _layerBits[i] = 1 << c.GameObject.Layer;
        _trigger[i] = c.IsTrigger ? 1 : 0;
        _turned[i] = IsAxisAligned(s) ? 0 : -1;
    }

    /// <summary>Whether a box is square to the world axes (turned by a multiple of 90 degrees about Y).</summary>
    public static bool IsAxisAligned(in WorldShape s)
    {
        var ax = Vector3.Transform(Vector3.UnitX, s.Rotation);
        return MathF.Abs(ax.Y) < 1e-6f && (MathF.Abs(ax.X) < 1e-6f || MathF.Abs(ax.Z) < 1e-6f);
    }

    private void Grow()
    {
        var n = Math.Max(W * 4, _x0.Length * 2);
        Array.Resize(ref _x0, n); Array.Resize(ref _y0, n); Array.Resize(ref _z0, n);
        Array.Resize(ref _x1, n); Array.Resize(ref _y1, n); Array.Resize(ref _z1, n);
        Array.Resize(ref _layerBits, n); Array.Resize(ref _trigger, n); Array.Resize(ref _turned, n);
        Array.Resize(ref _owner, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Load(float[] a, int i) =>
        Unsafe.ReadUnaligned<Vector<float>>(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(a), i)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> LoadInt(int[] a, int i) =>
        Unsafe.ReadUnaligned<Vector<int>>(ref Unsafe.As<int, byte>(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(a), i)));

    private static Vector<int> LaneIndices()
    {
        var idx = new int[Vector<int>.Count];
        for (var k = 0; k < idx.Length; k++) idx[k] = k;
        return new Vector<int>(idx);
    }

    /// <summary>Lanes whose box the query skips: layer not on the mask, or a trigger when triggers are not wanted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector<int> Skipped(int i, Vector<int> mask, Vector<int> triggerOk) =>
        Vector.Equals(LoadInt(_layerBits, i) & mask, Vector<int>.Zero) | Vector.GreaterThan(LoadInt(_trigger, i), triggerOk);

    /// <summary>Nearest box entered by the ray within maxDistance; -1 when none. A ray starting inside a box does not hit it.</summary>
    public int Raycast(Vector3 o, Vector3 d, float maxDistance, int mask, bool triggers, out float distance)
    {
        var blocks = (_count + W - 1) / W * W;
        var best = new Vector<float>(MathF.Min(maxDistance, float.MaxValue));
        var bestIndex = new Vector<int>(-1);
        var vmask = new Vector<int>(mask);
        var triggerOk = triggers ? new Vector<int>(1) : Vector<int>.Zero;
        var lane = s_lanes;
        var step = new Vector<int>(W);
        bool px = MathF.Abs(d.X) < 1e-12f, py = MathF.Abs(d.Y) < 1e-12f, pz = MathF.Abs(d.Z) < 1e-12f;
        var ox = new Vector<float>(o.X); var oy = new Vector<float>(o.Y); var oz = new Vector<float>(o.Z);
        var ix = new Vector<float>(px ? 0f : 1f / d.X); var iy = new Vector<float>(py ? 0f : 1f / d.Y); var iz = new Vector<float>(pz ? 0f : 1f / d.Z);
        var none = new Vector<int>(-1);
        // Turned boxes whose bounds the ray meets, checked exactly after the sweep and only when
        // their bounds are nearer than the nearest square box hit.
        Span<int> roughSlot = stackalloc int[16];
        Span<float> roughNear = stackalloc float[16];
        var rough = 0;
        for (var i = 0; i < blocks; i += W, lane += step)
        {
            var skip = Skipped(i, vmask, triggerOk);
            if (Vector.EqualsAll(skip, none)) continue;
            Slab(Load(_x0, i), Load(_x1, i), ox, ix, px, out var tminX, out var tmaxX, ref skip);
            Slab(Load(_y0, i), Load(_y1, i), oy, iy, py, out var tminY, out var tmaxY, ref skip);
            Slab(Load(_z0, i), Load(_z1, i), oz, iz, pz, out var tminZ, out var tmaxZ, ref skip);
            var tmin = Vector.MaxNative(Vector.MaxNative(tminX, tminY), tminZ);
            var tmax = Vector.MinNative(Vector.MinNative(tmaxX, tmaxY), tmaxZ);
            var hit = Vector.AndNot(Vector.LessThanOrEqual(tmin, tmax) & Vector.LessThan(tmin, best), skip);
            var turned = LoadInt(_turned, i);
            // Entering the bounds from outside: exact for square boxes. Turned boxes are also
            // checked when the ray starts inside their bounds, since it may start outside the box.
            var exact = Vector.AndNot(hit & Vector.GreaterThanOrEqual(tmin, Vector<float>.Zero), turned);
            best = Vector.ConditionalSelect(exact, tmin, best);
            bestIndex = Vector.ConditionalSelect(exact, lane, bestIndex);
            var inBounds = hit & turned & Vector.GreaterThanOrEqual(tmax, Vector<float>.Zero);
            if (Vector.EqualsAll(inBounds, Vector<int>.Zero)) continue;
            for (var k = 0; k < W; k++)
            {
                if (inBounds[k] == 0) continue;
                if (rough == roughSlot.Length) return RaycastScalar(o, d, maxDistance, mask, triggers, out distance);
                roughSlot[rough] = i + k;
                roughNear[rough++] = MathF.Max(tmin[k], 0f);
            }
        }
        var result = Reduce(best, bestIndex, maxDistance, out distance);
        var limit = MathF.Min(distance, maxDistance);
        for (var r = 0; r < rough; r++)
        {
            if (roughNear[r] > limit) continue;
            var j = roughSlot[r];
            if (Geometry.RayBox(_owner[j]!.Shape, o, d, limit, out var t, out _) && t < limit) { limit = distance = t; result = j; }
        }
        return result;
    }

    /// <summary>The same answer box by box, for a ray that meets the bounds of very many turned boxes.</summary>
    private int RaycastScalar(Vector3 o, Vector3 d, float maxDistance, int mask, bool triggers, out float distance)
    {
        distance = float.PositiveInfinity;
        var result = -1;
        var limit = maxDistance;
        for (var j = 0; j < _count; j++)
        {
            if ((_layerBits[j] & mask) == 0 || (_trigger[j] != 0 && !triggers)) continue;
            if (Geometry.RayBox(_owner[j]!.Shape, o, d, limit, out var t, out _) && t < limit) { limit = distance = t; result = j; }
        }
        return result;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Slab(Vector<float> lo, Vector<float> hi, Vector<float> o, Vector<float> inv, bool parallel,
        out Vector<float> tmin, out Vector<float> tmax, ref Vector<int> skip)
    {
        if (parallel)
        {
            // Moving along the slab's planes: inside for every t, or never.
            skip |= Vector.LessThan(o, lo) | Vector.GreaterThan(o, hi);
            tmin = new Vector<float>(float.NegativeInfinity);
            tmax = new Vector<float>(float.PositiveInfinity);
            return;
        }
        var t1 = (lo - o) * inv;
        var t2 = (hi - o) * inv;
        tmin = Vector.MinNative(t1, t2);
        tmax = Vector.MaxNative(t1, t2);
    }

    private static int Reduce(Vector<float> best, Vector<int> bestIndex, float maxDistance, out float distance)
    {
        distance = float.PositiveInfinity;
        if (Vector.EqualsAll(bestIndex, new Vector<int>(-1))) return -1;
        Span<float> bt = stackalloc float[Vector<float>.Count];
        Span<int> bi = stackalloc int[Vector<int>.Count];
        best.CopyTo(bt);
        bestIndex.CopyTo(bi);
        var result = -1;
        for (var k = 0; k < bt.Length; k++)
        {
            if (bi[k] >= 0 && bt[k] <= maxDistance && bt[k] < distance) { distance = bt[k]; result = bi[k]; }
        }
        return result;
    }

    /// <summary>Normal of a square box's face where the ray enters it.</summary>
    public static Vector3 AlignedNormal(in WorldShape s, Vector3 o, Vector3 d)
    {
        var best = float.NegativeInfinity;
        var n = -d;
        if (MathF.Abs(d.X) >= 1e-12f)
        {
            var t = ((d.X > 0 ? s.Min.X : s.Max.X) - o.X) / d.X;
            if (t > best) { best = t; n = new Vector3(d.X > 0 ? -1f : 1f, 0, 0); }
        }
        if (MathF.Abs(d.Y) >= 1e-12f)
        {
            var t = ((d.Y > 0 ? s.Min.Y : s.Max.Y) - o.Y) / d.Y;
            if (t > best) { best = t; n = new Vector3(0, d.Y > 0 ? -1f : 1f, 0); }
        }
        if (MathF.Abs(d.Z) >= 1e-12f)
        {
            var t = ((d.Z > 0 ? s.Min.Z : s.Max.Z) - o.Z) / d.Z;
            if (t > best) n = new Vector3(0, 0, d.Z > 0 ? -1f : 1f);
        }
        return n;
    }

    /// <summary>Writes the slot of each box on the mask that touches the sphere, in slot order; returns how many (may exceed the span).</summary>
    public int OverlapSphere(Vector3 c, float radius, int mask, bool triggers, Span<int> into)
    {
        var blocks = (_count + W - 1) / W * W;
        var cx = new Vector<float>(c.X); var cy = new Vector<float>(c.Y); var cz = new Vector<float>(c.Z);
        var rr = new Vector<float>(radius * radius);
        var vmask = new Vector<int>(mask);
        var triggerOk = triggers ? new Vector<int>(1) : Vector<int>.Zero;
        var zero = Vector<float>.Zero;
        var none = new Vector<int>(-1);
        var found = 0;
        for (var i = 0; i < blocks; i += W)
        {
            var skip = Skipped(i, vmask, triggerOk);
            if (Vector.EqualsAll(skip, none)) continue;
            // Distance from the centre to the bounds; bounds hold the box, so no turned box is missed.
            var ex = Vector.MaxNative(Vector.MaxNative(Load(_x0, i) - cx, cx - Load(_x1, i)), zero);
            var ey = Vector.MaxNative(Vector.MaxNative(Load(_y0, i) - cy, cy - Load(_y1, i)), zero);
            var ez = Vector.MaxNative(Vector.MaxNative(Load(_z0, i) - cz, cz - Load(_z1, i)), zero);
            var hit = Vector.AndNot(Vector.LessThanOrEqual(ex * ex + ey * ey + ez * ez, rr), skip);
            if (Vector.EqualsAll(hit, Vector<int>.Zero)) continue;
            var turned = LoadInt(_turned, i);
            for (var k = 0; k < W; k++)
            {
                if (hit[k] == 0) continue;
                var j = i + k;
                if (turned[k] != 0 && !Geometry.OverlapsSphere(_owner[j]!.Shape, c, radius)) continue;
                if (found < into.Length) into[found] = j;
                found++;
            }
        }
        return found;
    }
}
