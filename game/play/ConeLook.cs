using System.Numerics;
using Engine;

/// <summary>
/// The look of an enemy's vision cone, set after the cone is rebuilt each frame: a saturated fill per
/// mood (patrolling; searching, while the search lists a target it may not report, such as the child
/// hiding in sight; bribed, once the child carries what this enemy takes; lured; and caught, which
/// flashes), and an opaque edge line round the fan in the same colour. The bribe look is whatever the
/// role put on the cone's renderer, so the role's own material swap keeps working.
/// </summary>
public class ConeLook : Component
{
    public MeshRenderer? fill;
    public LineRenderer? edge;
    public Material? searchLook;
    public Material? luredLook;
    public Material? caughtLook;
    public Material? flashLook;

    /// <summary>Seconds the caught cone flashes, and the length of one flash.</summary>
    public float flashTime = 1.2f;
    public float flashPeriod = 0.16f;

    [NotSaved] public ConeMood mood;

    private FieldOfView? _fov;
    private EnemyBase? _enemy;
    private Material? _patrol;
    private Material? _base;
    private Material? _applied;
    private float _caughtAt = -1f;

    protected override void Start()
    {
        _fov = GetComponent<FieldOfView>();
        _enemy = GetComponent<EnemyBase>();
        _patrol = _base = _applied = Alive(fill) ? fill.SharedMaterial : null;
    }

    /// <summary>This enemy caught the child: the cone flashes, then stays in the caught look.</summary>
    public void Caught() => _caughtAt = Time.TimeSinceStart;

    protected override void LateUpdate()
    {
        if (!Alive(fill)) return;
        // Someone else changed the material (the role's bribe look): that is the new base.
        if (!ReferenceEquals(fill.SharedMaterial, _applied)) _base = fill.SharedMaterial;
        mood = PickMood();
        var look = mood switch
        {
            ConeMood.Caught => FlashOn() ? flashLook ?? caughtLook : caughtLook,
            ConeMood.Lured => luredLook,
            ConeMood.Searching => searchLook,
            _ => _base,
        } ?? _base;
        fill.SharedMaterial = look;
        _applied = look;
        DrawEdge(look);
    }

    private ConeMood PickMood()
    {
        if (_caughtAt >= 0f) return ConeMood.Caught;
        if (_enemy is { curState: EnemyState.GoFind }) return ConeMood.Lured;
        if (!ReferenceEquals(_base, _patrol)) return ConeMood.Bribed;
        if (_fov is { visibleTargets.Count: > 0 }) return ConeMood.Searching;
        return ConeMood.Patrol;
    }

    private bool FlashOn()
    {
        var t = Time.TimeSinceStart - _caughtAt;
        return t < flashTime && (int)(t / flashPeriod) % 2 == 0;
    }

    /// <summary>The edge line follows the fan's outline, opaque, in the fill's colour.</summary>
    private void DrawEdge(Material? look)
    {
        if (!Alive(edge) || _fov is null) return;
        var v = _fov.MeshVertices;
        // A collapsed fan (a bribed enemy's radius 0) has no outline to draw.
        var open = v.Length >= 3 && new Vector2(v[1].X - v[0].X, v[1].Z - v[0].Z).LengthSquared() > 1e-4f;
        edge.PositionCount = open ? v.Length : 0;
        if (!open) return;
        for (var i = 0; i < v.Length; i++) edge.SetPosition(i, v[i]);
        var c = look?.color ?? Color.White;
        edge.Color = new Color(c.R, c.G, c.B, 1f);
    }
}
