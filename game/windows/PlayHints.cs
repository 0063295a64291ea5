using System.Numerics;
using Engine;

/// <summary>
/// On the HUD: tells the player, in the top bar's <see cref="HintLine"/>, what each thing of the house does the
/// first time it shows on screen near the child (an item, a box, the television, the robot, a door, the car), what
/// each cone colour means the first time one shows, and what to do with an item just picked up. Each of these
/// shows once per run (<see cref="HintBook"/>), one at a time, the most pressing first; a reply the game says to
/// what the child just did ("This door needs a key.") shows at once, every time. Nothing shows while the
/// controls hint of the first level is up.
/// </summary>
public class PlayHints : Component
{
    public HintLine? line;
    public ControlsHint? controls;

    /// <summary>How near the child a thing must be (besides on screen) for its hint; enemies count from anywhere on screen.</summary>
    public float nearThings = 7f;

    /// <summary>The layers that hide a thing from the child (the walls and furniture the cones cannot see through).</summary>
    public LayerMask sightBlockers = LayerMask.FromInt32(1);

    /// <summary>Seconds between two looks round the screen.</summary>
    public float lookEvery = 0.2f;

    private enum When { Seen, SeenWithoutKey, SeenWithKey, Cone, Event }

    private sealed class Watch(string id, string text, Transform? target, When when, int priority)
    {
        public readonly string Id = id;
        public readonly string Text = text;
        public readonly Transform? Target = target;
        public readonly When When = when;
        public readonly int Priority = priority;
        public ConeLook? Cone;
        public ConeMood Mood;
        public UnitType Item;
        public bool Queued;
    }

    private static readonly UnitType[] Items = [UnitType.Key, UnitType.Gold, UnitType.Sausage, UnitType.Catnip];

    private readonly List<Watch> _watch = [];
    private GameScene? _level;
    private float _untilLook;
    private Action<EventMessageArgs>? _onPickUp;
    private Action<EventMessageArgs>? _onUse;

    /// <summary>How many pixels of the screen's top the HUD's bar takes (set by the HUD).</summary>
    [NotSaved] public float topInset;

    protected override void Start()
    {
        _onPickUp ??= OnPickUp;
        _onUse ??= OnUse;
        EventManager.RegisterEvent(DefineVales.Event_PickUPProp_Key, _onPickUp);
        EventManager.RegisterEvent(DefineVales.Event_OnUseProp_Key, _onUse);
    }

    protected override void OnDestroy()
    {
        if (_onPickUp is not null) EventManager.UnregisterEvent(DefineVales.Event_PickUPProp_Key, _onPickUp);
        if (_onUse is not null) EventManager.UnregisterEvent(DefineVales.Event_OnUseProp_Key, _onUse);
    }

    protected override void Update()
    {
        if (line is null) return;
        var level = HushgoGameMgr.Instance.CurGame;
        if (!ReferenceEquals(level, _level)) WatchLevel(level);
        if (level is null || level.curGameState != GameState.Gameing) return;
        var child = HushgoGameMgr.Instance.Player;
        var book = HintBook.Current;
        if (book.TakeSaid() is { } said) line.Show(said);
        line.Follow(child is not null ? child.Transform.Position : null, Time.DeltaTime);
        _untilLook -= Time.DeltaTime;
        if (_untilLook > 0f || child is null) return;
        _untilLook = lookEvery;
        Look(child, book);
        if (controls is not null && controls.IsShown) return;
        // What to do with an item just taken comes at once; the rest waits for the line to be free.
        if (Next(child, book) is { } next && (!line.Busy || next.When == When.Event))
        {
            book.MarkShown(next.Id);
            next.Queued = false;
            line.Show(next.Text);
        }
    }

    /// <summary>A rebuilt or new level: the things to watch are its own, and the bar shows its goal.</summary>
    private void WatchLevel(GameScene? level)
    {
        _level = level;
        _watch.Clear();
        line?.Clear();
        line?.ShowGoal(level?.goal ?? "");
        if (level is null) return;
        var root = level.GameObject;
        foreach (var item in Items)
        {
            _watch.Add(new Watch("taken." + item, HintTexts.Taken(item), null, When.Event, 3) { Item = item });
        }
        foreach (var e in root.GetComponentsInChildren<EnemyBase>())
        {
            if (e.GetComponent<ConeLook>() is not { } cone) continue;
            _watch.Add(new Watch("cone.watching", HintTexts.WatchingCone, e.Transform, When.Cone, 2) { Cone = cone, Mood = ConeMood.Patrol });
            _watch.Add(new Watch("cone.searching", HintTexts.SearchingCone, e.Transform, When.Cone, 2) { Cone = cone, Mood = ConeMood.Searching });
            _watch.Add(new Watch("cone.lured", HintTexts.LuredCone, e.Transform, When.Cone, 2) { Cone = cone, Mood = ConeMood.Lured });
        }
        foreach (var u in root.GetComponentsInChildren<Unit_PickUpProp>())
            _watch.Add(new Watch("seen." + u.unitType, HintTexts.Seen(u.unitType), u.Transform, When.Seen, 1));
        foreach (var b in root.GetComponentsInChildren<HideBox>()) _watch.Add(new Watch("box", HintTexts.Box, b.Transform, When.Seen, 1));
        foreach (var tv in root.GetComponentsInChildren<Unit_TV>())
            _watch.Add(new Watch("tv", HintTexts.Tv, tv.trigger is not null ? tv.trigger.Transform : tv.Transform, When.Seen, 1));
        foreach (var r in root.GetComponentsInChildren<DustClear>()) _watch.Add(new Watch("robot", HintTexts.Robot, r.Transform, When.Seen, 1));
        foreach (var d in root.GetComponentsInChildren<AutoDoor>())
            _watch.Add(new Watch("autodoor", HintTexts.AutoDoor, d.button is not null ? d.button.Transform : d.Transform, When.Seen, 1));
        foreach (var d in root.GetComponentsInChildren<KeyDoor>())
        {
            _watch.Add(new Watch("keydoor.locked", HintTexts.LockedDoor, d.Transform, When.SeenWithoutKey, 1));
            _watch.Add(new Watch("keydoor.yours", HintTexts.DoorForYourKey, d.Transform, When.SeenWithKey, 2));
        }
        foreach (var c in root.GetComponentsInChildren<CarGoWin>()) _watch.Add(new Watch("car", HintTexts.Car, c.Transform, When.Seen, 1));
    }

    /// <summary>Queues every hint not yet shown whose moment has come.</summary>
    private void Look(Player child, HintBook book)
    {
        // A child already hiding has found out what a box is for.
        if (child.isHide) book.MarkShown("box");
        for (var i = 0; i < _watch.Count; i++)
        {
            var w = _watch[i];
            if (!w.Queued && w.When != When.Event && !book.WasShown(w.Id) && Holds(w, child)) w.Queued = true;
        }
    }

    /// <summary>The most pressing queued hint that still holds (an event's always does); one that no longer does waits to be seen again.</summary>
    private Watch? Next(Player child, HintBook book)
    {
        Watch? best = null;
        for (var i = 0; i < _watch.Count; i++)
        {
            var w = _watch[i];
            if (!w.Queued) continue;
            if (book.WasShown(w.Id) || (w.When != When.Event && !Holds(w, child)))
            {
                w.Queued = false;
                continue;
            }
            if (best is null || w.Priority > best.Priority) best = w;
        }
        return best;
    }

    private bool Holds(Watch w, Player child)
    {
        var target = w.Target;
        if (target is null || !Alive(target) || !target.GameObject.ActiveInHierarchy) return false;
        switch (w.When)
        {
            case When.Cone:
                return w.Cone is not null && w.Cone.mood == w.Mood && w.Cone.IsActiveAndEnabled && OnScreen(target.Position);
            case When.SeenWithoutKey when child.levelProp.keyCount > 0:
            case When.SeenWithKey when child.levelProp.keyCount <= 0:
                return false;
            default:
                var near = Vector3.Distance(target.Position with { Y = 0f }, child.Transform.Position with { Y = 0f }) <= nearThings;
                return near && OnScreen(target.Position) && InSight(child, target);
        }
    }

    /// <summary>
    /// Nothing but the thing itself stands between the child and it: a hint speaks of what the child can see,
    /// not of a car or a door behind a wall of the room it is in.
    /// </summary>
    private bool InSight(Player child, Transform target)
    {
        var from = child.Transform.Position with { Y = SightHeight };
        var to = target.Position with { Y = SightHeight };
        var along = to - from;
        var distance = along.Length();
        if (distance < ThingSize) return true;
        if (!Physics.Raycast(from, along / distance, out var hit, distance, sightBlockers.Value)) return true;
        // The ray ends on the thing's own body (a box, a door leaf, the car) within its size.
        return hit.Distance >= distance - ThingSize || (hit.Transform is { } t && (t == target || t.IsChildOf(target)));
    }

    /// <summary>The height of the child's eyes, where sight lines are drawn.</summary>
    private const float SightHeight = 0.6f;

    /// <summary>How far from its centre a thing's body reaches (the car's is the largest).</summary>
    private const float ThingSize = 1.5f;

    /// <summary>Drawn in the play area: on the screen, below the HUD's top bar, a little in from the edges.</summary>
    private bool OnScreen(Vector3 world)
    {
        if (Camera.Main is not { } cam) return false;
        var s = cam.WorldToScreenPoint(world);
        const float margin = 24f;
        return s.Z > 0f && s.X > margin && s.X < cam.PixelWidth - margin && s.Y > margin && s.Y < cam.PixelHeight - topInset - margin;
    }

    private void OnPickUp(EventMessageArgs args)
    {
        if (args.GetMessage("UnitType") is not UnitType type) return;
        var book = HintBook.Current;
        for (var i = 0; i < _watch.Count; i++)
        {
            var w = _watch[i];
            if (w.When == When.Event && w.Item == type && !book.WasShown(w.Id)) w.Queued = true;
        }
        // The item is in hand: what it looked like lying there no longer needs saying.
        book.MarkShown("seen." + type);
    }

    private void OnUse(EventMessageArgs args)
    {
        if (args.GetMessage("UnitType") is UnitType.Gold or UnitType.Sausage or UnitType.Catnip) HintBook.Say(HintTexts.BribeTaken);
    }
}
