using System.Numerics;
using Engine;

/// <summary>
/// Keeps the game camera at a fixed offset from the child, looked up every frame so a new level's child is
/// followed too. The camera starts before any level exists, so the offset is taken on the first frame that
/// has a child; until then the camera stays where it was placed. A level with a <see cref="LevelCamera"/>
/// places the camera for its own child first (the child at the screen's centre) and the offset is taken
/// from there. At a catch the camera can hold on a point between the child and the catcher. While the HUD's
/// bar takes the top of the screen (<see cref="topInset"/>), the camera stands that much higher, so the child
/// is at the centre of the play below the bar and nothing of the house it frames lies under the bar.
/// </summary>
public class CameraFollow : Component
{
    [NotSaved] public Vector3 offset;
    [NonSerialized] public Camera? ca;
    public Transform? aaaa;
    public float distance = 22f;
    public float offect = 0.1f;

    /// <summary>
    /// How far ahead of a walking child the camera looks (0: none, the plain offset rule). The lead eases in
    /// and out over about <see cref="leadTime"/> seconds, so the child drifts a little towards the screen edge
    /// it walks away from and more of what lies ahead shows.
    /// </summary>
    public float lead;
    public float leadTime = 0.6f;

    /// <summary>Pixels at the top of the screen a HUD bar takes; the framing leaves them out.</summary>
    [NotSaved] public float topInset;

    // Layers the game camera never draws (UI and helper layers).
    private const int HiddenLayers = 0x2 | 0x4 | 0x8 | 0x10 | 0x20;

    // How fast the camera glides to a held point (per second, of the remaining way).
    private const float HoldGlide = 5f;

    private bool _hasOffset;
    private Player? _child;
    private Vector3? _hold;
    private Vector3 _lastChild;
    private Vector3 _lead;

    public bool HasOffset => _hasOffset;

    /// <summary>The point the camera holds on instead of the child (null: it follows the child).</summary>
    public Vector3? Held => _hold;

    protected override void Awake()
    {
        ca = GetComponent<Camera>();
        if (ca is not null) ca.CullingMask &= ~HiddenLayers;
    }

    protected override void Start() => TakeOffset();

    protected override void LateUpdate()
    {
        if (!TakeOffset()) return;
        if (_hold is { } held)
        {
            var to = held - offset;
            Transform.Position = Vector3.Lerp(Transform.Position, to, MathF.Min(1f, HoldGlide * Time.DeltaTime));
            return;
        }
        var child = HushgoGameMgr.Instance.Player;
        if (child is null) return;
        var at = child.Transform.Position;
        if (lead > 0f && Time.DeltaTime > 0f)
        {
            var moved = new Vector3(at.X - _lastChild.X, 0f, at.Z - _lastChild.Z);
            var ahead = moved.LengthSquared() > 1e-8f ? Vector3.Normalize(moved) * lead : Vector3.Zero;
            _lead = Vector3.Lerp(_lead, ahead, MathF.Min(1f, Time.DeltaTime / MathF.Max(leadTime, 0.01f)));
        }
        _lastChild = at;
        Transform.Position = at + _lead - offset + BarShift();
    }

    /// <summary>
    /// The camera raised along its own up so the child is drawn half the bar's height lower: at the centre of
    /// what lies below the bar (at the child's depth; the pitch stays).
    /// </summary>
    private Vector3 BarShift()
    {
        if (topInset <= 0f || ca is null || ca.PixelHeight <= 0) return Vector3.Zero;
        var depth = Vector3.Dot(offset, Transform.Forward);
        var unitsPerPixel = 2f * depth * MathF.Tan(ca.FieldOfView * MathUtil.Deg2Rad / 2f) / ca.PixelHeight;
        return Transform.Up * (topInset / 2f * unitsPerPixel);
    }

    /// <summary>
    /// Glides to and stays on <paramref name="point"/> (kept at the same offset) until the next level's child
    /// appears: the moment of a catch, framed on both the child and who saw it.
    /// </summary>
    public void HoldOn(Vector3 point) => _hold = point;

    /// <summary>
    /// True once the offset is known. A new child is placed for by its level's <see cref="LevelCamera"/>, if
    /// the level has one; otherwise the offset is taken from the first child and kept.
    /// </summary>
    private bool TakeOffset()
    {
        var child = HushgoGameMgr.Instance.Player;
        if (child is null) return _hasOffset;
        if (ReferenceEquals(child, _child)) return true;
        _child = child;
        _hold = null;
        _lead = Vector3.Zero;
        _lastChild = child.Transform.Position;
        var placement = HushgoGameMgr.Instance.CurGame?.GetComponent<LevelCamera>();
        if (placement is not null)
        {
            Transform.Rotation = placement.Rotation;
            Transform.Position = placement.PositionFor(child.Transform.Position);
        }
        else if (_hasOffset) return true;
        offset = child.Transform.Position - Transform.Position;
        _hasOffset = true;
        return true;
    }

    /// <summary>Development aid: steps the camera towards <see cref="aaaa"/> when farther than <see cref="distance"/>, away when nearer.</summary>
    public void A()
    {
        if (aaaa is null) return;
        var to = aaaa.Position - Transform.Position;
        var d = to.Length();
        if (d == distance || d == 0f) return;
        var step = Vector3.Normalize(to) * offect;
        Transform.Position += d > distance ? step : -step;
    }

    /// <summary>Development aid: logs the distance to <see cref="aaaa"/>.</summary>
    public void GetDis()
    {
        if (aaaa is null) return;
        Log.Error(Vector3.Distance(Transform.Position, aaaa.Position).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
