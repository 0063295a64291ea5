using System.Numerics;

namespace Engine.Demos;

/// <summary>
/// Drives its object's dynamic <see cref="Rigidbody"/> from the arrow keys or WASD (screen up is
/// +Z), turns the object to face the way it actually moved (sliding along a wall included), and
/// plays <see cref="burst"/> on Space.
/// </summary>
public sealed class DemoSteering : Component
{
    public float speed = 4f;

    /// <summary>Degrees per second.</summary>
    public float turnSpeed = 720f;
    public ParticleEmitter? burst;

    private Rigidbody? _body;
    private Vector3 _lastPosition;

    public Vector3 InputDirection { get; private set; }

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Start() => _lastPosition = Transform.Position;

    protected override void Update()
    {
        var x = Axis(KeyCode.RightArrow, KeyCode.D) - Axis(KeyCode.LeftArrow, KeyCode.A);
        var z = Axis(KeyCode.UpArrow, KeyCode.W) - Axis(KeyCode.DownArrow, KeyCode.S);
        var dir = MathUtil.SafeNormalize(new Vector3(x, 0f, z));
        InputDirection = dir;
        if (_body is not null) _body.Velocity = dir * speed;
        if (burst is not null && Input.GetKeyDown(KeyCode.Space)) burst.Play();
    }

    // After physics has resolved the frame's move, so a blocked body keeps facing where it was going.
    protected override void LateUpdate()
    {
        var t = Transform;
        var p = t.Position;
        var moved = new Vector3(p.X - _lastPosition.X, 0f, p.Z - _lastPosition.Z);
        _lastPosition = p;
        if (moved.LengthSquared() < 1e-8f) return;
        var target = MathUtil.LookRotation(Vector3.Normalize(moved), Vector3.UnitY);
        var current = t.Rotation;
        var angle = 2f * MathF.Acos(MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f)) * MathUtil.Rad2Deg;
        var step = turnSpeed * Time.DeltaTime;
        t.Rotation = angle <= step ? target : Quaternion.Slerp(current, target, step / angle);
    }

    private static float Axis(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;
}
