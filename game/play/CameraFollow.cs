using System.Numerics;
using Engine;

/// <summary>
/// Keeps the game camera at a fixed offset from the child, looked up every frame so a new level's child is
/// followed too. The camera starts before any level exists, so the offset is taken on the first frame that
/// has a child; until then the camera stays where it was placed.
/// </summary>
public class CameraFollow : Component
{
    [NotSaved] public Vector3 offset;
    [NonSerialized] public Camera? ca;
    public Transform? aaaa;
    public float distance = 22f;
    public float offect = 0.1f;

    // Layers the game camera never draws (UI and helper layers).
    private const int HiddenLayers = 0x2 | 0x4 | 0x8 | 0x10 | 0x20;

    private bool _hasOffset;

    public bool HasOffset => _hasOffset;

    protected override void Awake()
    {
        ca = GetComponent<Camera>();
        if (ca is not null) ca.CullingMask &= ~HiddenLayers;
    }

    protected override void Start() => TakeOffset();

    protected override void LateUpdate()
    {
        if (!TakeOffset()) return;
        var child = HushgoGameMgr.Instance.Player;
        if (child is not null) Transform.Position = child.Transform.Position - offset;
    }

    /// <summary>True once the offset is known; takes it when a child is there for the first time.</summary>
    private bool TakeOffset()
    {
        if (_hasOffset) return true;
        var child = HushgoGameMgr.Instance.Player;
        if (child is null) return false;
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
