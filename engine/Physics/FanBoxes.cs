using System.Numerics;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// The boxes a <see cref="RayFan"/> gathered, kept as their bounds less the fan's origin: every
/// ray of the fan starts there, so a slab test is one multiply per bound. A vision cone's rays
/// are level, and a level ray meets only the boxes whose height range holds the origin, each a
/// rectangle in the ground plane; those are also kept four to a vector, so a level ray tests
/// four rectangles at once and picks the nearest without a branch per box (a branch on each
/// comparison cost more than the arithmetic). Other rays take a plain loop over every box.
/// The answer is the one <see cref="BoxSet.Raycast"/> gives: the same floating-point operations
/// on the same values, the nearest of the same candidates.
/// </summary>
internal sealed class FanBoxes
{
    private const int W = 4;

    private struct Box
    {
        public Vector3 Lo, Hi;
        public Collider Owner;
        public bool Turned;
    }

    private Box[] _all = new Box[16];
    private int _count;

    // The level boxes, structure of arrays padded to whole vectors; padding lanes are skipped.
    private float[] _loX = new float[16], _hiX = new float[16], _loZ = new float[16], _hiZ = new float[16];
    private int[] _turned = new int[16], _skip = new int[16];
    private Collider?[] _levelOwner = new Collider?[16];
    private int _levelCount;

    public int Count => _count;

    public void Clear()
    {
        Array.Clear(_all, 0, _count);
        Array.Clear(_levelOwner, 0, _levelCount);
        _count = _levelCount = 0;
    }

    public void Add(Collider c, in WorldShape s, bool turned, Vector3 origin)
    {
        var lo = s.Min - origin;
        var hi = s.Max - origin;
        if (_count == _all.Length) Array.Resize(ref _all, _count * 2);
        _all[_count++] = new Box { Lo = lo, Hi = hi, Owner = c, Turned = turned };
        // Below or above the origin: no level ray enters it.
        if (0f < lo.Y || 0f > hi.Y) return;
        if (_levelCount + W > _loX.Length) GrowLevel();
        var i = _levelCount++;
        _loX[i] = lo.X; _hiX[i] = hi.X; _loZ[i] = lo.Z; _hiZ[i] = hi.Z;
        _turned[i] = turned ? -1 : 0;
        _skip[i] = 0;
        _levelOwner[i] = c;
        // The rest of the last vector is padding until filled.
        for (var k = i + 1; k % W != 0; k++)
        {
            _loX[k] = _hiX[k] = _loZ[k] = _hiZ[k] = 0f;
            _turned[k] = 0;
            _skip[k] = -1;
        }
    }

    private void GrowLevel()
    {
        var n = _loX.Length * 2;
        Array.Resize(ref _loX, n); Array.Resize(ref _hiX, n); Array.Resize(ref _loZ, n); Array.Resize(ref _hiZ, n);
        Array.Resize(ref _turned, n); Array.Resize(ref _skip, n); Array.Resize(ref _levelOwner, n);
    }

    /// <summary>
    /// Nearest box the ray from the origin (unit direction) enters within maxDistance, null when
    /// none. A ray starting inside a box does not hit it. A turned box is tested exactly, in its
    /// own frame, when its bounds are nearer than the nearest hit so far.
    /// </summary>
    public Collider? Raycast(Vector3 origin, Vector3 d, float maxDistance, out float distance)
    {
        bool px = MathF.Abs(d.X) < 1e-12f, py = MathF.Abs(d.Y) < 1e-12f, pz = MathF.Abs(d.Z) < 1e-12f;
        var best = maxDistance;
        Collider? nearest;
        if (py && !px && !pz) nearest = LevelSweep(origin, d, ref best);
        else
        {
            var j = Sweep(origin, d, px, py, pz, ref best);
            nearest = j >= 0 ? _all[j].Owner : null;
        }
        distance = nearest is null ? float.PositiveInfinity : best;
        return nearest;
    }

    private Collider? LevelSweep(Vector3 origin, Vector3 d, ref float best)
    {
        var ix = Vector128.Create(1f / d.X);
        var iz = Vector128.Create(1f / d.Z);
        var limit = Vector128.Create(best);
        var bestT = limit;
        var bestIndex = Vector128.Create(-1);
        var lane = Vector128.Create(0, 1, 2, 3);
        var anyTurned = Vector128<int>.Zero;
        for (var i = 0; i < _levelCount; i += W, lane += Vector128.Create(W))
        {
            var x1 = Vector128.Create(_loX.AsSpan(i)) * ix;
            var x2 = Vector128.Create(_hiX.AsSpan(i)) * ix;
            var z1 = Vector128.Create(_loZ.AsSpan(i)) * iz;
            var z2 = Vector128.Create(_hiZ.AsSpan(i)) * iz;
            // The height slab spans every t: it leaves the entry and exit as they are.
            var tmin = Vector128.MaxNative(Vector128.MinNative(x1, x2), Vector128.MinNative(z1, z2));
            var tmax = Vector128.MinNative(Vector128.MaxNative(x1, x2), Vector128.MaxNative(z1, z2));
            var turned = Vector128.Create(_turned.AsSpan(i));
            var hit = Vector128.AndNot(Vector128.LessThanOrEqual(tmin, tmax).AsInt32(), Vector128.Create(_skip.AsSpan(i)));
            // Entering the bounds from outside: exact for a square box.
            var enters = Vector128.AndNot(hit & (Vector128.LessThan(tmin, bestT) & Vector128.GreaterThanOrEqual(tmin, Vector128<float>.Zero)).AsInt32(), turned);
            bestT = Vector128.ConditionalSelect(enters.AsSingle(), tmin, bestT);
            bestIndex = Vector128.ConditionalSelect(enters, lane, bestIndex);
            anyTurned |= hit & turned & Vector128.GreaterThanOrEqual(tmax, Vector128<float>.Zero).AsInt32();
        }
        var result = -1;
        // The least of the four lanes, and the first lane that holds it.
        var m = Vector128.MinNative(bestT, Vector128.Shuffle(bestT, Vector128.Create(2, 3, 0, 1)));
        m = Vector128.MinNative(m, Vector128.Shuffle(m, Vector128.Create(1, 0, 3, 2)));
        var nearestT = m.ToScalar();
        if (nearestT < best)
        {
            var at = BitOperations.TrailingZeroCount(Vector128.Equals(bestT, m).ExtractMostSignificantBits());
            result = bestIndex.GetElement(at);
            best = nearestT;
        }
        if (anyTurned != Vector128<int>.Zero) result = ExactTurned(origin, d, ix.ToScalar(), iz.ToScalar(), ref best, result);
        return result >= 0 ? _levelOwner[result] : null;
    }

    /// <summary>Turned level boxes whose bounds come nearer than the nearest square hit, tested exactly in their own frame.</summary>
    private int ExactTurned(Vector3 origin, Vector3 d, float ix, float iz, ref float best, int result)
    {
        for (var j = 0; j < _levelCount; j++)
        {
            if (_turned[j] == 0) continue;
            float x1 = _loX[j] * ix, x2 = _hiX[j] * ix, z1 = _loZ[j] * iz, z2 = _hiZ[j] * iz;
            var tmin = Max(Min(x1, x2), Min(z1, z2));
            var tmax = Min(Max(x1, x2), Max(z1, z2));
            if (!(tmin <= tmax && tmin < best && tmax >= 0f)) continue;
            if (Geometry.RayBox(_levelOwner[j]!.Shape, origin, d, best, out var t, out _) && t < best) { best = t; result = j; }
        }
        return result;
    }

    private int Sweep(Vector3 origin, Vector3 d, bool px, bool py, bool pz, ref float best)
    {
        float ix = px ? 0f : 1f / d.X, iy = py ? 0f : 1f / d.Y, iz = pz ? 0f : 1f / d.Z;
        var result = -1;
        for (var j = 0; j < _count; j++)
        {
            ref readonly var b = ref _all[j];
            if (!Slab(b.Lo.X, b.Hi.X, ix, px, out var tminX, out var tmaxX)) continue;
            if (!Slab(b.Lo.Y, b.Hi.Y, iy, py, out var tminY, out var tmaxY)) continue;
            if (!Slab(b.Lo.Z, b.Hi.Z, iz, pz, out var tminZ, out var tmaxZ)) continue;
            var tmin = Max(Max(tminX, tminY), tminZ);
            var tmax = Min(Min(tmaxX, tmaxY), tmaxZ);
            if (!(tmin <= tmax && tmin < best)) continue;
            if (!b.Turned)
            {
                // Entering the bounds from outside: exact for a square box.
                if (tmin >= 0f) { best = tmin; result = j; }
            }
            // A turned box's bounds may hold the origin while the box itself does not.
            else if (tmax >= 0f && Geometry.RayBox(b.Owner.Shape, origin, d, best, out var t, out _) && t < best) { best = t; result = j; }
        }
        return result;
    }

    /// <summary>Entry and exit along one axis; false when a ray along the slab's planes lies outside it.</summary>
    private static bool Slab(float lo, float hi, float inv, bool parallel, out float tmin, out float tmax)
    {
        if (parallel)
        {
            tmin = float.NegativeInfinity;
            tmax = float.PositiveInfinity;
            // The origin is at zero: inside the slab for every t, or never.
            return !(0f < lo || 0f > hi);
        }
        var t1 = lo * inv;
        var t2 = hi * inv;
        tmin = Min(t1, t2);
        tmax = Max(t1, t2);
        return true;
    }

    // The SIMD min and max (the second operand unless the first wins), so even a zero's sign agrees.
    private static float Min(float a, float b) => a < b ? a : b;

    private static float Max(float a, float b) => a > b ? a : b;
}
