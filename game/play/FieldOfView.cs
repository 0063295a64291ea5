using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// An enemy's vision cone: finds the targets inside a sector in front of the enemy that no obstacle
/// hides, tells the enemy when it sees the walking child, and rebuilds every frame the flat fan
/// mesh that shows the sector cut off at the walls. Rays start at an eye slightly above the origin.
/// </summary>
public class FieldOfView : Component
{
    private static readonly WaitForSeconds SearchDelay = new(0.2f);

    [DataRange(0, 100)] public float viewRadius;
    [NotSaved] public EnemyBase? enemybase;
    [DataRange(0, 360)] public float viewAngle;
    public LayerMask targetMask;
    public LayerMask obstacleMask;
    [NotSaved] public List<Transform> visibleTargets = [];
    // Rays per degree and refinements per edge: together they size the cone's work each frame.
    [DataRange(0, 10)] public float meshResolution = 0.1f;
    [DataRange(0, 32)] public int edgeResolveIterations;
    public float edgeDstThreshold;
    public MeshFilter? viewMeshFilter;
    [NotSaved] public Mesh? viewMesh;
    public Vector3 checkoffect = new(0, 0.15f, 0);

    // Reused between frames so the per-frame search and mesh rebuild allocate only when sizes change.
    private readonly Collider?[] _overlaps = new Collider?[16];
    private Vector3[] _viewPoints = [];
    private int _viewPointsFound;
    private readonly RayFan _fan = new();
    private bool _casting;
    // The eye while the fan is cast: every ray of one fan starts there.
    private Vector3 _fanEye;
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private int[] _triangles = [];

    /// <summary>Rays cast by the last <see cref="DrawFieldOfView"/> (for checks of the step count).</summary>
    public int LastRayCount { get; private set; }

    /// <summary>Points of the fan the last <see cref="DrawFieldOfView"/> found: the view mesh's vertices 1 to this; the rest repeat the last.</summary>
    public int ViewPointCount { get; private set; }

    /// <summary>The fan as last built, in the enemy's local space: vertex 0 under the eye, then the rim from left to right.</summary>
    public ReadOnlySpan<Vector3> MeshVertices => _vertices.AsSpan(0, _vertices.Length == 0 ? 0 : ViewPointCount + 1);

    protected override void Start()
    {
        enemybase = GetComponent<EnemyBase>();
        viewMesh = new Mesh("View Mesh") { IsDynamic = true };
        if (Alive(viewMeshFilter)) viewMeshFilter.Mesh = viewMesh;
        StartCoroutine(FindTargetsWithDelay());
    }

    private IEnumerator FindTargetsWithDelay()
    {
        while (true)
        {
            yield return SearchDelay;
            FindVisibleTargets();
        }
    }

    protected override void LateUpdate()
    {
        DrawFieldOfView();
        FindVisibleTargets();
    }

    /// <summary>
    /// Lists the targets whose middle lies in the drawn sector (within the radius, inside the angle) with a clear
    /// line from the eye; each one seen while the child walks is reported.
    /// </summary>
    public void FindVisibleTargets()
    {
        if (!Alive(enemybase)) return;
        visibleTargets.Clear();
        var origin = Transform.Position;
        var eye = origin + checkoffect;
        var forward = Transform.Forward;
        var count = Physics.OverlapSphereNonAlloc(eye, viewRadius, _overlaps, targetMask);
        for (var i = 0; i < count; i++)
        {
            var target = _overlaps[i]!.Transform;
            _overlaps[i] = null;
            var targetPos = target.Position;
            // The overlap reaches the edge of the child's body; the drawn cone must reach its middle,
            // so a child the rim only brushes is not seen (as the angle already counts from its middle).
            var flat = new Vector2(targetPos.X - eye.X, targetPos.Z - eye.Z);
            if (flat.LengthSquared() > viewRadius * viewRadius) continue;
            var dir = MathUtil.SafeNormalize(targetPos - origin + checkoffect);
            if (MathUtil.Angle(forward, dir) >= viewAngle / 2f) continue;
            var dst = Vector3.Distance(eye, targetPos);
            if (Physics.Raycast(eye, dir, dst, obstacleMask)) continue;
            if (HushgoGameMgr.Instance.Player is { curState: PlayerState.Walk }) enemybase.OnDiscover();
            // The report may have ended the level and destroyed this enemy with it.
            if (!Alive(this)) return;
            visibleTargets.Add(target);
        }
    }

    /// <summary>Casts the fan of rays across the sector and rebuilds the view mesh from their end points.</summary>
    public void DrawFieldOfView()
    {
        // Below one step the step angle would be infinite and every ray NaN.
        var stepCount = Math.Max(1, MathUtil.RoundToInt(viewAngle * meshResolution));
        var stepAngle = viewAngle / stepCount;
        var yaw = Transform.EulerAngles.Y;
        _viewPointsFound = 0;
        // Room for a ray and two edge points per step, so the points never outgrow it during play.
        if (_viewPoints.Length < 3 * stepCount + 1) _viewPoints = new Vector3[3 * stepCount + 1];
        var oldCast = new ViewCastInfo(false, Vector3.Zero, 0f, 0f);
        var rays = 0;
        // Every ray of the fan starts at the eye: the obstacles within reach are gathered once.
        _fanEye = Transform.Position + checkoffect;
        _fan.Begin(_fanEye, viewRadius, obstacleMask);
        _casting = true;
        try
        {
            CastFan(stepCount, stepAngle, yaw, ref oldCast, ref rays);
        }
        finally
        {
            _casting = false;
        }
        LastRayCount = rays;

        WriteViewMesh(stepCount);
    }

    private void CastFan(int stepCount, float stepAngle, float yaw, ref ViewCastInfo oldCast, ref int rays)
    {
        for (var i = 0; i <= stepCount; i++)
        {
            var angle = yaw - viewAngle / 2f + stepAngle * i;
            var newCast = ViewCast(angle);
            rays++;
            if (i > 0)
            {
                var edgeDstThresholdExceeded = MathF.Abs(oldCast.dst - newCast.dst) > edgeDstThreshold;
                if (oldCast.hit != newCast.hit || (oldCast.hit && newCast.hit && edgeDstThresholdExceeded))
                {
                    var edge = FindEdge(oldCast, newCast);
                    rays += Math.Max(0, edgeResolveIterations);
                    if (edge.pointA != Vector3.Zero) _viewPoints[_viewPointsFound++] = edge.pointA;
                    if (edge.pointB != Vector3.Zero) _viewPoints[_viewPointsFound++] = edge.pointB;
                }
            }
            _viewPoints[_viewPointsFound++] = newCast.point;
            oldCast = newCast;
        }
    }

    /// <summary>
    /// Rewrites the view mesh from the view points without allocating: the fan's arrays are sized
    /// for the most points the cone's step count can give (a ray and two edge points per step),
    /// the fan's triangles never change, and the points it has fewer than that repeat the last
    /// one (triangles without area). The arrays grow only when the cone widens past them.
    /// </summary>
    private void WriteViewMesh(int stepCount)
    {
        var capacity = 3 * stepCount + 2;
        if (_vertices.Length < capacity)
        {
            _vertices = new Vector3[capacity];
            _normals = new Vector3[capacity];
            Array.Fill(_normals, Vector3.UnitY);
            _triangles = new int[(capacity - 2) * 3];
            for (var i = 0; i < capacity - 2; i++)
            {
                _triangles[i * 3] = 0;
                _triangles[i * 3 + 1] = i + 1;
                _triangles[i * 3 + 2] = i + 2;
            }
        }
        _vertices[0] = Vector3.Zero;
        var count = ViewPointCount = Math.Min(_viewPointsFound, _vertices.Length - 1);
        // One inverse for the whole fan (a point at a time would invert the matrix each time).
        var toLocal = Transform.WorldToLocalMatrix;
        for (var i = 0; i < count; i++) _vertices[i + 1] = Vector3.Transform(_viewPoints[i], toLocal);
        for (var i = count + 1; i < _vertices.Length; i++) _vertices[i] = _vertices[count];
        viewMesh?.Set(_vertices, _triangles, _normals);
    }

    /// <summary>Bisects between two rays for the angle where the view changes.</summary>
    public EdgeInfo FindEdge(ViewCastInfo minViewCast, ViewCastInfo maxViewCast)
    {
        var minAngle = minViewCast.angle;
        var maxAngle = maxViewCast.angle;
        var minPoint = Vector3.Zero;
        var maxPoint = Vector3.Zero;
        for (var i = 0; i < edgeResolveIterations; i++)
        {
            var angle = (minAngle + maxAngle) / 2f;
            var newViewCast = ViewCast(angle);
            var edgeDstThresholdExceeded = MathF.Abs(minViewCast.dst - newViewCast.dst) > edgeDstThreshold;
            if (newViewCast.hit == minViewCast.hit && !edgeDstThresholdExceeded)
            {
                minAngle = angle;
                minPoint = newViewCast.point;
            }
            else
            {
                maxAngle = angle;
                maxPoint = newViewCast.point;
            }
        }
        return new EdgeInfo(minPoint, maxPoint);
    }

    /// <summary>One ray from the eye at a world yaw, as long as the view radius, against the obstacles.</summary>
    public ViewCastInfo ViewCast(float globalAngle)
    {
        var dir = DirFromAngle(globalAngle, true);
        var eye = _casting ? _fanEye : Transform.Position + checkoffect;
        if (_casting)
        {
            if (_fan.CastPoint(dir, viewRadius, out var point, out var distance)) return new ViewCastInfo(true, point, distance, globalAngle);
        }
        else if (Physics.Raycast(eye, dir, out var hit, viewRadius, obstacleMask)) return new ViewCastInfo(true, hit.Point, hit.Distance, globalAngle);
        return new ViewCastInfo(false, eye + dir * viewRadius, viewRadius, globalAngle);
    }

    /// <summary>A horizontal unit direction: 0° along +z, 90° along +x; a local angle adds the object's yaw.</summary>
    public Vector3 DirFromAngle(float angleInDegrees, bool angleIsGlobal)
    {
        if (!angleIsGlobal) angleInDegrees += Transform.EulerAngles.Y;
        // One call for both: the same values as Sin and Cos apart, at about the price of one.
        var (sin, cos) = MathF.SinCos(angleInDegrees * MathUtil.Deg2Rad);
        return new Vector3(sin, 0f, cos);
    }
}
