using System.Numerics;

namespace Engine;

/// <summary>
/// Boxes turned only about the vertical axis, kept as structure-of-arrays so that one ray or
/// sphere is tested against a whole SIMD vector of boxes at a time. A level's walls and
/// furniture are all such boxes; the ray is turned into each box's frame lane by lane.
/// Unused lanes at the end carry no layer bits and never match a mask.
/// </summary>
internal sealed class BoxSet
{
    private static readonly int W = Vector<float>.Count;

    private float[] _cx = [], _cy = [], _cz = [], _hx = [], _hy = [], _hz = [], _ux = [], _uz = [];
    private int[] _layerBits = [], _trigger = [];
    private Collider?[] _owner = [];
    private int _count;

    public int Count => _count;

    public Collider Owner(int index) => _owner[index]!;

    public int Add(Collider c, in WorldShape s)
    {
        if (_count == _cx.Length) Grow();
        var i = _count++;
        _owner[i] = c;
        Set(i, s, c);
        return i;
    }

    /// <summary>Removes a box by moving the last one into its slot; returns the collider that moved, if any.</summary>
    public Collider? RemoveAt(int index)
    {
        var last = _count - 1;
        Collider? moved = null;
        if (index != last)
        {
            _cx[index] = _cx[last]; _cy[index] = _cy[last]; _cz[index] = _cz[last];
            _hx[index] = _hx[last]; _hy[index] = _hy[last]; _hz[index] = _hz[last];
            _ux[index] = _ux[last]; _uz[index] = _uz[last];
            _layerBits[index] = _layerBits[last]; _trigger[index] = _trigger[last];
            _owner[index] = moved = _owner[last];
        }
        _owner[last] = null;
        _layerBits[last] = 0;
        _trigger[last] = 0;
        _count--;
        return moved;
    }

    public void Set(int i, in WorldShape s, Collider c)
    {
        _cx[i] = s.Center.X; _cy[i] = s.Center.Y; _cz[i] = s.Center.Z;
        _hx[i] = s.HalfExtents.X; _hy[i] = s.HalfExtents.Y; _hz[i] = s.HalfExtents.Z;
        var axisX = Vector3.Transform(Vector3.UnitX, s.Rotation);
        var flat = MathF.Sqrt(axisX.X * axisX.X + axisX.Z * axisX.Z);
        _ux[i] = flat > 0 ? axisX.X / flat : 1f;
        _uz[i] = flat > 0 ? axisX.Z / flat : 0f;
        _layerBits[i] = 1 << c.GameObject.Layer;
        _trigger[i] = c.IsTrigger ? 1 : 0;
    }

    private void Grow()
    {
        var n = Math.Max(W * 4, _cx.Length * 2);
        Array.Resize(ref _cx, n); Array.Resize(ref _cy, n); Array.Resize(ref _cz, n);
        Array.Resize(ref _hx, n); Array.Resize(ref _hy, n); Array.Resize(ref _hz, n);
        Array.Resize(ref _ux, n); Array.Resize(ref _uz, n);
        Array.Resize(ref _layerBits, n); Array.Resize(ref _trigger, n);
        Array.Resize(ref _owner, n);
    }

    private static Vector<float> Load(float[] a, int i) => new(a.AsSpan(i, W));

    /// <summary>Nearest box entered by the ray within maxDistance; -1 when none.</summary>
    public int Raycast(Vector3 o, Vector3 d, float maxDistance, int mask, bool triggers, out float distance)
    {
        var blocks = (_count + W - 1) / W * W;
        var best = new Vector<float>(float.PositiveInfinity);
        var bestIndex = new Vector<int>(-1);
        var ox = new Vector<float>(o.X); var oy = new Vector<float>(o.Y); var oz = new Vector<float>(o.Z);
        var dx = new Vector<float>(d.X); var dz = new Vector<float>(d.Z);
        var vmask = new Vector<int>(mask);
        var triggerOk = triggers ? new Vector<int>(1) : Vector<int>.Zero;
        var zero = Vector<float>.Zero;
        var maxD = new Vector<float>(maxDistance);
        var negInf = new Vector<float>(float.NegativeInfinity);
        var posInf = new Vector<float>(float.PositiveInfinity);
        var eps = new Vector<float>(1e-12f);
        var lane = LaneIndices();
        var step = new Vector<int>(W);

        // Vertical direction is the same in every box frame.
        var parallelY = MathF.Abs(d.Y) < 1e-12f;
        var invDy = new Vector<float>(parallelY ? 0f : 1f / d.Y);

        for (var i = 0; i < blocks; i += W, lane += step)
        {
            var bits = new Vector<int>(_layerBits.AsSpan(i, W));
            var trig = new Vector<int>(_trigger.AsSpan(i, W));
            var usable = Vector.Equals(bits & vmask, Vector<int>.Zero) | Vector.GreaterThan(trig, triggerOk);
            if (Vector.EqualsAll(usable, new Vector<int>(-1))) continue;

            var ux = Load(_ux, i); var uz = Load(_uz, i);
            var rx = ox - Load(_cx, i); var rz = oz - Load(_cz, i);
            var lox = rx * ux + rz * uz;
            var loz = rz * ux - rx * uz;
            var loy = oy - Load(_cy, i);
            var ldx = dx * ux + dz * uz;
            var ldz = dz * ux - dx * uz;
            var hx = Load(_hx, i); var hy = Load(_hy, i); var hz = Load(_hz, i);

            Slab(lox, ldx, hx, eps, negInf, posInf, out var tminX, out var tmaxX);
            Slab(loz, ldz, hz, eps, negInf, posInf, out var tminZ, out var tmaxZ);
            Vector<float> tminY, tmaxY;
            if (parallelY)
            {
                var inside = Vector.LessThanOrEqual(Vector.Abs(loy), hy);
                tminY = Vector.ConditionalSelect(inside, negInf, posInf);
                tmaxY = posInf;
            }
            else
            {
                var t1 = (-hy - loy) * invDy;
                var t2 = (hy - loy) * invDy;
                tminY = Vector.Min(t1, t2);
                tmaxY = Vector.Max(t1, t2);
            }
            var tmin = Vector.Max(Vector.Max(tminX, tminY), tminZ);
            var tmax = Vector.Min(Vector.Min(tmaxX, tmaxY), tmaxZ);
            var hit = Vector.GreaterThanOrEqual(tmin, zero) & Vector.LessThanOrEqual(tmin, tmax) & Vector.LessThanOrEqual(tmin, maxD) & Vector.LessThan(tmin, best);
            hit = Vector.AndNot(hit, usable);
            best = Vector.ConditionalSelect(hit, tmin, best);
            bestIndex = Vector.ConditionalSelect(hit, lane, bestIndex);
        }
        var result = -1;
        distance = float.PositiveInfinity;
        for (var k = 0; k < W; k++)
        {
            if (bestIndex[k] >= 0 && best[k] < distance) { distance = best[k]; result = bestIndex[k]; }
        }
        return result;
    }

    private static void Slab(Vector<float> o, Vector<float> d, Vector<float> h, Vector<float> eps, Vector<float> negInf, Vector<float> posInf,
        out Vector<float> tmin, out Vector<float> tmax)
    {
        // A direction along the slab's plane never crosses it: inside for all t, or never.
        var parallel = Vector.LessThan(Vector.Abs(d), eps);
        var inv = Vector<float>.One / Vector.ConditionalSelect(parallel, Vector<float>.One, d);
        var t1 = (-h - o) * inv;
        var t2 = (h - o) * inv;
        var inside = Vector.LessThanOrEqual(Vector.Abs(o), h);
        tmin = Vector.ConditionalSelect(parallel, Vector.ConditionalSelect(inside, negInf, posInf), Vector.Min(t1, t2));
        tmax = Vector.ConditionalSelect(parallel, posInf, Vector.Max(t1, t2));
    }

    private static Vector<int> LaneIndices()
    {
        Span<int> idx = stackalloc int[Vector<int>.Count];
        for (var k = 0; k < idx.Length; k++) idx[k] = k;
        return new Vector<int>(idx);
    }

    /// <summary>Writes the slot of each box on the mask that touches the sphere, in slot order.</summary>
    public int OverlapSphere(Vector3 c, float radius, int mask, bool triggers, Span<int> into)
    {
        var blocks = (_count + W - 1) / W * W;
        var cx = new Vector<float>(c.X); var cy = new Vector<float>(c.Y); var cz = new Vector<float>(c.Z);
        var rr = new Vector<float>(radius * radius);
        var vmask = new Vector<int>(mask);
        var triggerOk = triggers ? new Vector<int>(1) : Vector<int>.Zero;
        var found = 0;
        Span<int> hitLanes = stackalloc int[Vector<int>.Count];
        for (var i = 0; i < blocks; i += W)
        {
            var bits = new Vector<int>(_layerBits.AsSpan(i, W));
            var trig = new Vector<int>(_trigger.AsSpan(i, W));
            var usable = Vector.Equals(bits & vmask, Vector<int>.Zero) | Vector.GreaterThan(trig, triggerOk);
            if (Vector.EqualsAll(usable, new Vector<int>(-1))) continue;
            var ux = Load(_ux, i); var uz = Load(_uz, i);
            var rx = cx - Load(_cx, i); var rz = cz - Load(_cz, i);
            var lx = rx * ux + rz * uz;
            var lz = rz * ux - rx * uz;
            var ly = cy - Load(_cy, i);
            // Distance outside each slab: max(|l| - h, 0).
            var ex = Vector.Max(Vector.Abs(lx) - Load(_hx, i), Vector<float>.Zero);
            var ey = Vector.Max(Vector.Abs(ly) - Load(_hy, i), Vector<float>.Zero);
            var ez = Vector.Max(Vector.Abs(lz) - Load(_hz, i), Vector<float>.Zero);
            var hit = Vector.AndNot(Vector.LessThanOrEqual(ex * ex + ey * ey + ez * ez, rr), usable);
            if (Vector.EqualsAll(hit, Vector<int>.Zero)) continue;
            hit.CopyTo(hitLanes);
            for (var k = 0; k < hitLanes.Length; k++)
            {
                if (hitLanes[k] == 0) continue;
                if (found < into.Length) into[found] = i + k;
                found++;
            }
        }
        return found;
    }

}
