using System.Numerics;

namespace Engine;

/// <summary>
/// The collision layer of one world: every enabled collider and body, the queries, the movement
/// of dynamic bodies and the trigger pairs.
/// <para>Each fixed step: colliders follow their transforms, dynamic bodies are swept from where
/// they were last resolved to their placement plus velocity (sliding along static and kinematic
/// colliders), then trigger pairs are compared with the last step's and the enter, stay and exit
/// steps are delivered. After the components' frame steps (the systems' update phase, late in
/// its order so carts, navigation and tweens have moved first) colliders follow their transforms
/// again and bodies placed directly during the frame are swept, so a placed body is out of any
/// wall before late steps and drawing.</para>
/// </summary>
public sealed partial class PhysicsWorld : WorldSystem
{
    /// <summary>Bodies are pushed this far beyond touching, so they rest just outside a surface.</summary>
    internal const float Skin = 1e-4f;
    private const int MaxSubsteps = 64;

    private readonly List<Collider> _colliders = [];
    private readonly BoxSet _boxes = new();
    private readonly List<Collider> _others = [];
    private readonly OtherLayers _otherLayers = new();
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _triggers = [];
    private readonly List<Collider> _bodyColliders = [];
    private readonly List<Collider> _candidates = [];
    private readonly int[] _layerCollides = new int[32];
    private bool _attachDirty = true;
    private int _syncedFrame = -1;

    private List<TriggerPair> _pairs = [];
    private List<TriggerPair> _lastPairs = [];
    private readonly List<TriggerEvent> _events = [];
    private readonly List<Component> _receivers = [];
    private int[] _slotScratch = new int[64];
    private Collider?[] _overlapScratch = new Collider?[64];

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, -1);
    }

    /// <summary>Late in the update phase, after carts, navigation and tweens.</summary>
    public override int Order => 900;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report trigger volumes when they do not say. Off: triggers are never hit.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>When on, every query first brings colliders up to date with their transforms (costs a pass over all colliders).</summary>
    public bool AutoSyncTransforms { get; set; }

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    public IReadOnlyList<Collider> Colliders => _colliders;

    // ----- layers -----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) return;
        if (ignore) { _layerCollides[a] &= ~(1 << b); _layerCollides[b] &= ~(1 << a); }
        else { _layerCollides[a] |= 1 << b; _layerCollides[b] |= 1 << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => a is >= 0 and <= 31 && b is >= 0 and <= 31 && (_layerCollides[a] & (1 << b)) == 0;

    private bool LayersCollide(Collider a, Collider b) => (_layerCollides[a.GameObject.Layer] & (1 << b.GameObject.Layer)) != 0;

    protected internal override void Shutdown()
    {
        _pairs.Clear();
        _lastPairs.Clear();
    }

    private readonly record struct TriggerEvent(Steps Step, Collider A, Collider B);

    private readonly record struct TriggerPair(long Key, Collider A, Collider B)
    {
        public static TriggerPair Of(Collider x, Collider y)
        {
            var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
            return new TriggerPair(((long)a.InstanceId << 32) | (uint)b.InstanceId, a, b);
        }
    }
}
