using System.Numerics;

namespace Engine;

/// <summary>
/// Moves its object along a <see cref="SplinePath"/> at <see cref="Speed"/> (position units per
/// second) and turns it to face along the route. Each frame, after the frame steps and before
/// the late steps, a cart with a path puts its object at the evaluated position even when its
/// speed is 0; with no path it leaves the object alone. Setting the path or the position takes
/// effect in that same pass, so a path assigned at position 0 starts from the first waypoint.
/// </summary>
public sealed class PathCart : Component
{
    [SerializeField] private SplinePath? _path;
    [SerializeField] private float _speed;
    [SerializeField] private float _position;
    [SerializeField] private PathUnits _units = PathUnits.Distance;

    /// <summary>The route, or null (cleared): then the cart does nothing.</summary>
    public SplinePath? Path
    {
        get => Alive(_path) ? _path : null;
        set => _path = value;
    }

    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Where the cart is along the path, in <see cref="Units"/>.</summary>
    public float Position
    {
        get => _position;
        set => _position = float.IsFinite(value) ? value : 0f;
    }

    public PathUnits Units
    {
        get => _units;
        set => _units = value;
    }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<PathSystem>().Add(this);

    protected internal override void OnDisable() => GameObject.World?.GetSystem<PathSystem>().Remove(this);

    /// <summary>Moves by speed × <paramref name="dt"/> and places the object (the path system calls this each frame).</summary>
    public void Step(float dt)
    {
        var path = Path;
        if (path is null) return;
        var length = path.Length;
        var span = _units == PathUnits.Normalized ? 1f : length;
        _position += _speed * dt;
        if (span > 0f)
        {
            if (path.Looped)
            {
                _position %= span;
                if (_position < 0f) _position += span;
            }
            else _position = Math.Clamp(_position, 0f, span);
        }
        var distance = _units == PathUnits.Normalized ? _position * length : _position;
        var t = Transform;
        path.EvaluatePose(distance, out var pos, out var tangent);
        var rot = tangent == Vector3.Zero ? t.Rotation : MathUtil.LookRotation(tangent, path.Transform.Up);
        t.SetPositionAndRotation(pos, rot);
    }
}
