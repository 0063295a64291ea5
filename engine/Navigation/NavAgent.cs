using System.Numerics;

namespace Engine;

/// <summary>
/// Moves and turns its object along a path on the level's navigation grid towards
/// <see cref="Destination"/>, speeding up by <see cref="Acceleration"/>, turning at
/// <see cref="AngularSpeed"/> and braking to halt <see cref="StoppingDistance"/> short of the goal.
/// Each frame it starts from wherever its object now is, so moves made by other code are kept;
/// once arrived it stays idle until it gets a new destination. When the grid changes (a door opened
/// or closed) an agent on its way plans again, and one whose destination could not be reached
/// tries again. A disabled agent does nothing and forgets its path. Height is not navigated: the
/// object keeps its Y.
/// </summary>
public sealed class NavAgent : Component
{
    [SerializeField] private float _speed = 3.5f;
    [SerializeField] private float _angularSpeed = 120f;
    [SerializeField] private float _acceleration = 8f;
    [SerializeField] private float _stoppingDistance;
    [SerializeField] private bool _autoBraking = true;

    private readonly List<Vector3> _corners = [];
    private int _next;
    private float _currentSpeed;
    private Vector3 _destination;
    private Vector3 _lastUnreachable = new(float.NaN);
    private Vector3 _lastAsked = new(float.NaN);
    private Vector3 _target;
    private float _remaining;

    public float Speed { get => _speed; set => _speed = MathF.Max(0f, value); }

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set => _angularSpeed = MathF.Max(0f, value); }

    public float Acceleration { get => _acceleration; set => _acceleration = MathF.Max(0f, value); }

    public float StoppingDistance { get => _stoppingDistance; set => _stoppingDistance = MathF.Max(0f, value); }

    /// <summary>Slow down before the goal instead of stopping dead.</summary>
    public bool AutoBraking { get => _autoBraking; set => _autoBraking = value; }

    /// <summary>Holds the agent in place without dropping its path.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The goal actually planned to (the nearest walkable point when the asked one was inside an obstacle).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath { get; private set; }

    /// <summary>
    /// The last destination asked for could not be reached: the agent stands still, asking again for
    /// it costs nothing, and it tries again by itself when the grid changes.
    /// </summary>
    public bool IsUnreachable { get; private set; }

    /// <summary>Path length still to go (as of the last plan or step); 0 without a path.</summary>
    public float RemainingDistance => HasPath ? _remaining : 0f;

    /// <summary>Current velocity of the agent's own movement.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Corner points still ahead, the goal last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    internal int NextCorner => _next;

    /// <summary>
    /// Plans a path from the object's current position. A point inside an obstacle is replaced by
    /// the nearest walkable point; a point that cannot be reached leaves the agent where it is
    /// (logged once per destination) and returns false.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (float.IsNaN(target.X + target.Y + target.Z) || float.IsInfinity(target.X + target.Y + target.Z))
        {
            Log.Warning($"NavAgent on '{Name}': destination {target} is not a point.");
            return false;
        }
        var nav = GameObject.World?.GetSystem<NavigationWorld>();
        var grid = nav?.Grid;
        // Asked again for the goal it is already walking to (callers may re-target every frame),
        // or for one it could not reach on a grid that has not changed since.
        if (target == _lastAsked && (HasPath || IsUnreachable)) return HasPath;
        _lastAsked = target;
        _target = target;
        IsUnreachable = false;
        var from = Transform.Position;
        _corners.Clear();
        _next = 0;
        if (grid is null)
        {
            nav?.WarnNoGrid();
            _destination = target;
            _corners.Add(new Vector3(target.X, from.Y, target.Z));
            return BeginPath(from);
        }
        if (!grid.NearestWalkable(target, out var goal))
        {
            return Unreachable(target, "nothing is walkable");
        }
        _destination = goal;
        if (!grid.FindPath(from, goal, _corners))
        {
            return Unreachable(target, "no walkable way leads there");
        }
        return BeginPath(from);
    }

    private bool Unreachable(Vector3 target, string why)
    {
        _corners.Clear();
        HasPath = false;
        IsUnreachable = true;
        _currentSpeed = 0f;
        Velocity = Vector3.Zero;
        if (target != _lastUnreachable)
        {
            _lastUnreachable = target;
            Log.Warning($"NavAgent on '{Name}': destination {target} cannot be reached ({why}); staying put.");
        }
        return false;
    }

    private bool BeginPath(Vector3 from)
    {
        _lastUnreachable = new Vector3(float.NaN);
        _remaining = PathLength(from);
        HasPath = true;
        if (_remaining <= _stoppingDistance + 1e-4f) Arrive();
        return true;
    }

    /// <summary>Drops the path; the agent stands still.</summary>
    public void ResetPath()
    {
        _lastAsked = new Vector3(float.NaN);
        _corners.Clear();
        HasPath = false;
        IsUnreachable = false;
        _currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the object at <paramref name="position"/> (the nearest walkable point) and drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        var grid = GameObject.World?.GetSystem<NavigationWorld>().Grid;
        var ok = true;
        if (grid is not null) ok = grid.NearestWalkable(position, out position);
        if (!ok) return false;
        Transform.Position = position;
        ResetPath();
        return true;
    }

    private void Arrive()
    {
        _lastAsked = new Vector3(float.NaN);
        HasPath = false;
        _corners.Clear();
        _currentSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    /// <summary>The grid changed: plan the way to the asked destination again, or try again for one out of reach.</summary>
    internal void GridChanged()
    {
        if (!HasPath && !IsUnreachable) return;
        _lastAsked = new Vector3(float.NaN);
        SetDestination(_target);
    }

    private float PathLength(Vector3 from)
    {
        var sum = 0f;
        var p = from;
        for (var i = _next; i < _corners.Count; i++)
        {
            sum += Flat(_corners[i] - p).Length();
            p = _corners[i];
        }
        return sum;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    internal void Step(float dt)
    {
        if (!HasPath) return;
        var t = Transform;
        var pos = t.Position;
        var grid = GameObject.World?.GetSystem<NavigationWorld>().Grid;
        // Something else moved the object off the path's line of sight: plan again from here.
        if (grid is not null && _next < _corners.Count && !grid.LineWalkable(pos, _corners[_next]))
        {
            _lastAsked = new Vector3(float.NaN);
            if (!SetDestination(_target) || !HasPath) return;
        }
        _remaining = PathLength(pos);
        var left = _remaining - _stoppingDistance;
        if (left <= 1e-4f) { Arrive(); return; }
        if (IsStopped) { _currentSpeed = 0f; Velocity = Vector3.Zero; return; }

        var wanted = _speed;
        if (_autoBraking && _acceleration > 0f) wanted = MathF.Min(wanted, MathF.Sqrt(2f * _acceleration * left));
        _currentSpeed = wanted < _currentSpeed ? wanted : MathUtil.MoveTowards(_currentSpeed, wanted, _acceleration * dt);
        if (_acceleration <= 0f) _currentSpeed = wanted;
        var travel = MathF.Min(_currentSpeed * dt, left);

        var start = pos;
        var heading = Vector3.Zero;
        while (travel > 0f && _next < _corners.Count)
        {
            var c = _corners[_next];
            var seg = Flat(c - pos);
            var len = seg.Length();
            if (len > 1e-6f) heading = seg / len;
            if (travel >= len)
            {
                pos = new Vector3(c.X, pos.Y, c.Z);
                travel -= len;
                _next++;
            }
            else
            {
                pos += heading * travel;
                travel = 0f;
            }
        }
        t.Position = pos;
        Velocity = (pos - start) / dt;
        _remaining = PathLength(pos);
        if (heading != Vector3.Zero) Turn(t, heading, dt);
        if (_remaining - _stoppingDistance <= 1e-4f || _next >= _corners.Count) Arrive();
    }

    private void Turn(Transform t, Vector3 heading, float dt)
    {
        var target = MathUtil.LookRotation(heading, Vector3.UnitY);
        var current = t.Rotation;
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        var angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        var maxStep = _angularSpeed * dt;
        t.Rotation = angle <= maxStep || angle < 1e-3f ? target : Quaternion.Slerp(current, target, maxStep / angle);
    }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<NavigationWorld>().Add(this);

    protected internal override void OnDisable()
    {
        GameObject.World?.GetSystem<NavigationWorld>().Remove(this);
        ResetPath();
    }
}
