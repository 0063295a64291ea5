using Engine;

/// <summary>
/// An interactive unit of a level (item, television, robot); the level registry groups units by
/// <see cref="unitType"/>. It listens to its trigger volume and pulses the outline colour of its material.
/// </summary>
public class UnitBase : Component
{
    public CollisionGoEvent? trigger;
    public UnitType unitType;
    public Material? outLineShader;
    public Color currentValue;
    public Color targetValue;

    [NotSaved] private Action<Collider>? _enterHandler;
    [NotSaved] private CollisionGoEvent? _subscribed;
    [NotSaved] private Tweener _pulse;

    protected override void Start()
    {
        if (Alive(trigger))
        {
            _enterHandler ??= OnTriggerEnterMy;
            trigger.onTriggerEnter += _enterHandler;
            _subscribed = trigger;
        }
        if (outLineShader is not null)
        {
            _pulse = this.TweenValue(() => currentValue, c => currentValue = c, targetValue, 1f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void Update()
    {
        outLineShader?.SetColor(Material.OutlineColorProperty, currentValue);
    }

    protected override void OnDestroy()
    {
        // The handler leaves the volume it joined, even if the field was changed since.
        if (_subscribed is not null && _enterHandler is not null) _subscribed.onTriggerEnter -= _enterHandler;
        _subscribed = null;
        _pulse.Kill();
    }

    /// <summary>Something entered the unit's trigger volume.</summary>
    public virtual void OnTriggerEnterMy(Collider obj) { }

    /// <summary>The child of the current level, or null (logged) when there is none.</summary>
    protected static Player? CurrentPlayer()
    {
        var player = HushgoGameMgr.Instance.Player;
        if (player is null) Log.Warning("No child in the level; the unit does nothing.");
        return player;
    }

    protected static bool IsPlaying() => HushgoGameMgr.Instance.CurGame is { curGameState: GameState.Gameing };
}
