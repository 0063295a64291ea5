using Engine;

/// <summary>A box to hide in: the child inside it is marked hidden; leaving it walks again.</summary>
public class HideBox : Component
{
    public CollisionGoEvent? trigger;
    [NotSaved] public Player? Player;

    [NotSaved] private Action<Collider>? _stay;
    [NotSaved] private Action<Collider>? _exit;
    [NotSaved] private CollisionGoEvent? _subscribed;

    protected override void Awake() => Player = HushgoGameMgr.Instance.Player;

    protected override void Start()
    {
        if (!Alive(trigger))
        {
            Log.Warning($"{GameObject.Name} has no trigger volume; nobody can hide in it.");
            return;
        }
        _stay ??= OntriggerStay;
        _exit ??= OntriggerExit;
        trigger.onTriggerStay += _stay;
        trigger.onTriggerExit += _exit;
        _subscribed = trigger;
    }

    public void OntriggerStay(Collider obj)
    {
        if (obj.GameObject.Layer != Layers.Child || Child() is not { } p) return;
        p.isHide = true;
    }

    public void OntriggerExit(Collider obj)
    {
        if (obj.GameObject.Layer != Layers.Child || Child() is not { } p) return;
        p.isHide = false;
        p.GoState(PlayerState.Walk);
    }

    // A box made before the child (or after a level change) looks the child up again.
    private Player? Child()
    {
        if (!Alive(Player)) Player = HushgoGameMgr.Instance.Player;
        return Player;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is null) return;
        _subscribed.onTriggerStay -= _stay;
        _subscribed.onTriggerExit -= _exit;
        _subscribed = null;
    }
}
