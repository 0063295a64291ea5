using System.Numerics;

namespace Engine;

/// <summary>
/// A route through waypoints given in the path object's local space, open or looped, drawn as a
/// smooth Catmull-Rom curve through every waypoint or as straight segments. Positions and
/// tangents are looked up by distance along the route (world units, following the curve); a
/// table of arc lengths is rebuilt whenever the waypoints or flags change.
/// </summary>
public sealed class SplinePath : Component
{
    private const int SamplesPerSegment = 24;

    [SerializeField] private List<Vector3> _waypoints = [];
    [SerializeField] private bool _looped = true;
    [SerializeField] private bool _smooth = true;

    // Arc-length table: _dist[k] is the distance at parameter k / SamplesPerSegment.
    private Vector3[] _cache = [];
    // The waypoints without repeats: a doubled waypoint would make the curve stall and loop back.
    private Vector3[] _pts = [];
    private bool _cacheLooped;
    private bool _cacheSmooth;
    private float[] _dist = [];
    private Vector3 _cacheScale;

    /// <summary>The last waypoint joins back to the first.</summary>
    public bool Looped
    {
        get => _looped;
        set => _looped = value;
    }

    /// <summary>A Catmull-Rom curve through the waypoints; false: straight segments.</summary>
    public bool Smooth
    {
        get => _smooth;
        set => _smooth = value;
    }

    public int WaypointCount => _waypoints.Count;

    /// <summary>Waypoint <paramref name="i"/> in the path object's local space.</summary>
    public Vector3 GetWaypoint(int i) => _waypoints[i];

    public void SetWaypoint(int i, Vector3 localPosition) => _waypoints[i] = localPosition;

    /// <summary>Replaces the waypoints (local positions).</summary>
    public void SetWaypoints(ReadOnlySpan<Vector3> points)
    {
        _waypoints.Clear();
        foreach (var p in points) _waypoints.Add(p);
    }

    /// <summary>Waypoint <paramref name="i"/> in world space.</summary>
    public Vector3 GetWaypointWorld(int i) => Transform.TransformPoint(_waypoints[i]);

    /// <summary>Length of the route in world units (the closing segment included when looped).</summary>
    public float Length
    {
        get
        {
            Refresh();
            return _dist.Length == 0 ? 0f : _dist[^1];
        }
    }

    private int SegmentCount => _pts.Length < 2 ? 0 : _looped ? _pts.Length : _pts.Length - 1;

    /// <summary>Brings a distance into range: wrapped on a looped route, clamped on an open one.</summary>
    public float ClampDistance(float distance) => Clamp(distance, Length);

    private float Clamp(float distance, float len)
    {
        if (len <= 0f || !float.IsFinite(distance)) return 0f;
        if (!_looped) return Math.Clamp(distance, 0f, len);
        var d = distance % len;
        return d < 0f ? d + len : d;
    }

    /// <summary>World position at a distance along the route.</summary>
    public Vector3 EvaluatePosition(float distance) => Transform.TransformPoint(EvaluateLocalPosition(distance));

    /// <summary>Unit world direction of travel at a distance along the route.</summary>
    public Vector3 EvaluateTangent(float distance) =>
        MathUtil.SafeNormalize(Transform.TransformVector(EvaluateLocalTangent(distance)));

    /// <summary>World rotation facing along the route (up = the path object's up).</summary>
    public Quaternion EvaluateOrientation(float distance)
    {
        var tangent = EvaluateTangent(distance);
        return tangent == Vector3.Zero ? Transform.Rotation : MathUtil.LookRotation(tangent, Transform.Up);
    }

    /// <summary>
    /// <see cref="EvaluatePosition"/> and <see cref="EvaluateTangent"/> at once, for a cart's
    /// step: the table is checked against the waypoints and the distance looked up once.
    /// </summary>
    public void EvaluatePose(float distance, out Vector3 position, out Vector3 tangent)
    {
        Refresh();
        var u = _pts.Length < 2 ? 0f : ParameterAt(distance);
        position = Transform.TransformPoint(LocalPositionAt(u));
        tangent = MathUtil.SafeNormalize(Transform.TransformVector(LocalTangentAt(u)));
    }

    public Vector3 EvaluateLocalPosition(float distance)
    {
        Refresh();
        return LocalPositionAt(_pts.Length < 2 ? 0f : ParameterAt(distance));
    }

    public Vector3 EvaluateLocalTangent(float distance)
    {
        Refresh();
        return LocalTangentAt(_pts.Length < 2 ? 0f : ParameterAt(distance));
    }

    // The lookups below read the table as it is: their callers have refreshed it.
    private Vector3 LocalPositionAt(float u)
    {
        if (_pts.Length == 0) return Vector3.Zero;
        if (_pts.Length == 1) return _pts[0];
        return Point(u);
    }

    private Vector3 LocalTangentAt(float u)
    {
        if (_pts.Length < 2) return Vector3.Zero;
        var seg = Math.Min((int)u, SegmentCount - 1);
        return MathUtil.SafeNormalize(Derivative(seg, u - seg));
    }

    /// <summary>Curve parameter (segment index + fraction) at a distance.</summary>
    private float ParameterAt(float distance)
    {
        var d = Clamp(distance, _dist.Length == 0 ? 0f : _dist[^1]);
        var dist = _dist;
        int lo = 0, hi = dist.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (dist[mid] <= d) lo = mid; else hi = mid;
        }
        var span = dist[hi] - dist[lo];
        var f = span > 1e-9f ? (d - dist[lo]) / span : 0f;
        return (lo + f) / SamplesPerSegment;
    }

    private Vector3 Point(float u)
    {
        var segs = SegmentCount;
        var seg = Math.Min((int)u, segs - 1);
        var t = u - seg;
        if (!_smooth) return Vector3.Lerp(Waypoint(seg), Waypoint(seg + 1), t);
        GetControl(seg, out var p0, out var p1, out var p2, out var p3);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Derivative(int seg, float t)
    {
        if (!_smooth) return Waypoint(seg + 1) - Waypoint(seg);
        GetControl(seg, out var p0, out var p1, out var p2, out var p3);
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t * t);
    }

    private void GetControl(int seg, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p1 = Waypoint(seg);
        p2 = Waypoint(seg + 1);
        var n = _pts.Length;
        // Open ends mirror the neighbour so the curve leaves the end waypoints straight.
        p0 = _looped || seg > 0 ? Waypoint(seg - 1) : 2f * p1 - p2;
        p3 = _looped || seg + 2 < n ? Waypoint(seg + 2) : 2f * p2 - p1;
    }

    private Vector3 Waypoint(int i)
    {
        var n = _pts.Length;
        if (_looped) return _pts[((i % n) + n) % n];
        return _pts[Math.Clamp(i, 0, n - 1)];
    }

    private void Refresh()
    {
        var scale = Transform.LossyScale;
        if (!Changed(scale)) return;
        var n = _waypoints.Count;
        if (_cache.Length != n) _cache = new Vector3[n];
        _waypoints.CopyTo(_cache);
        _cacheLooped = _looped;
        _cacheSmooth = _smooth;
        _cacheScale = scale;
        var unique = 0;
        for (var i = 0; i < n; i++) if (unique == 0 || _waypoints[i] != _cache[unique - 1]) _cache[unique++] = _waypoints[i];
        if (_looped && unique > 1 && _cache[unique - 1] == _cache[0]) unique--;
        if (_pts.Length != unique) _pts = new Vector3[unique];
        Array.Copy(_cache, _pts, unique);
        _waypoints.CopyTo(_cache);
        var segs = SegmentCount;
        var count = segs * SamplesPerSegment + 1;
        if (segs == 0) { _dist = [0f]; return; }
        if (_dist.Length != count) _dist = new float[count];
        _dist[0] = 0f;
        // Lengths are measured in world units, so a scaled path object reports its real length.
        var prev = Point(0f) * scale;
        for (var k = 1; k < count; k++)
        {
            var p = Point((float)k / SamplesPerSegment) * scale;
            _dist[k] = _dist[k - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    private bool Changed(Vector3 scale)
    {
        if (_dist.Length == 0 || _cache.Length != _waypoints.Count || _cacheLooped != _looped || _cacheSmooth != _smooth || _cacheScale != scale) return true;
        for (var i = 0; i < _cache.Length; i++) if (_cache[i] != _waypoints[i]) return true;
        return false;
    }
}
