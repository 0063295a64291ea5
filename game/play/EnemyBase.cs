using System.Numerics;
using Engine;

/// <summary>
/// Common base of the family members the level registry knows by id: the patrol route with its
/// drawn line and markers, the cart and navigation agent that move the enemy, and its clips.
/// The roles derive from it and decide what seeing the child does; in the base, discovering and
/// changing state do nothing.
/// </summary>
public class EnemyBase : Component
{
    public int enemyID;
    public EnemyState curState;
    public float moveSpeed = 5f;
    public float chaseSpeed = 8f;
    public EnemyType enemyType;
    public Rigidbody? m_Rig;
    public AnimationPlayer? animator;
    public NavAgent? nav;
    [NotSaved] public Vector3 startPos;
    public SplinePath? patrolPos;
    public PathCart? dollyCart;
    public LineRenderer? lines;
    public MeshRenderer? triggerViewMater;
    [NotSaved] public FieldOfView? fieldOfView;
    [NotSaved] public List<GameObject> gos = [];
    [NotSaved] public int curAniID = -1;
    public string[] aniName = ["Idel", "Walk", "Run", "DoSomthing"];

    /// <summary>The "!" shown over this enemy when it catches the child (off until then).</summary>
    public GameObject? alarmSign;

    /// <summary>The vision cone saw the walking child.</summary>
    public virtual void OnDiscover() { }

    /// <summary>Enters <paramref name="enemyState"/>; <paramref name="isGostate"/> re-enters it even when it is current.</summary>
    public virtual void GoState(EnemyState enemyState, bool isGostate) { }

    protected override void Start()
    {
        startPos = Transform.Position;
        fieldOfView = GetComponent<FieldOfView>();
        if (Alive(nav)) nav.Speed = chaseSpeed;
        if (Alive(lines)) DrawPath();
    }

    /// <summary>
    /// The child was seen and nothing buys this enemy off: the moment of the catch is shown (the alarm sign
    /// pops up over this enemy, its cone flashes, the camera holds on the child and this enemy, the child
    /// stops walking), then the level is lost as ever, naming this enemy's kind.
    /// </summary>
    protected void CatchChild()
    {
        var child = HushgoGameMgr.Instance.Player;
        Log.Info($"{GameObject.Name} at {Transform.Position} saw the child at {child?.Transform.Position}.");
        if (Alive(alarmSign))
        {
            alarmSign.SetActive(true);
            var sign = alarmSign.Transform;
            sign.LocalScale = Vector3.Zero;
            sign.DOScale(1.3f, 0.18f).SetLink(alarmSign).OnComplete(() => sign.DOScale(1f, 0.12f).SetLink(sign.GameObject));
        }
        GetComponent<ConeLook>()?.Caught();
        if (child is not null)
        {
            child.PlayAni(0);
            var between = (child.Transform.Position + Transform.Position) * 0.5f;
            Camera.Main?.GetComponent<CameraFollow>()?.HoldOn(between);
        }
        var reason = CatchReason();
        HushgoGameMgr.Instance.GameOver(false, enemyType);
        if (GameMain.Ins?.UIMgr?.GetUIByPath(UIResourcePath.UISettlement) is UISettlement window) window.catchReason = reason;
    }

    /// <summary>The loss window's line under "… saw you!": why this enemy's cone counted, in the player's words.</summary>
    public virtual string CatchReason() => curState == EnemyState.GoFind
        ? "A blue cone is distracted, but it still sees you."
        : "The orange cone reached you.";

    /// <summary>The state of the level being played, or <see cref="GameState.None"/> with no level.</summary>
    protected static GameState CurGameState() => HushgoGameMgr.Instance.CurGame is { } game ? game.curGameState : GameState.None;

    /// <summary>Closes the route line over the waypoints and places one marker per waypoint beside the enemy.</summary>
    private void DrawPath()
    {
        if (!Alive(patrolPos) || !Alive(lines)) return;
        var n = patrolPos.WaypointCount;
        if (n == 0) return;
        lines.PositionCount = n + 1;
        for (var i = 0; i < n; i++) lines.SetPosition(i, patrolPos.GetWaypoint(i));
        lines.SetPosition(n, patrolPos.GetWaypoint(0));
        var lt = lines.Transform;
        lt.Position = new Vector3(lt.Position.X, 0.1f, lt.Position.Z);

        var pathPos = patrolPos.Transform.Position;
        var parent = Transform.Parent;
        for (var j = 0; j < n; j++)
        {
            var marker = HushgoGameMgr.Instance.CreateGoByPath(DefineVales.CopyItem, parent);
            if (marker is null)
            {
                Log.Error($"Enemy '{Name}' has no route marker resource ({DefineVales.CopyItem}).");
                return;
            }
            var w = patrolPos.GetWaypoint(j);
            marker.Transform.LocalScale = new Vector3(0.5f);
            marker.Name = "Point:" + j.ToString(System.Globalization.CultureInfo.InvariantCulture);
            marker.Transform.Position = new Vector3(w.X + pathPos.X, w.Y, w.Z + pathPos.Z - 0.5f);
            gos.Add(marker);
        }
    }

    /// <summary>0 idle, 1 walk, 2 run, 3 the role's special action; the same id again changes nothing.</summary>
    public void PlayAni(int aniID)
    {
        if (aniID == curAniID) return;
        curAniID = aniID;
        if (Alive(animator) && aniID >= 0 && aniID < aniName.Length) animator.Play(aniName[aniID]);
    }

    /// <summary>Shows (true) or hides (false) the route markers and line.</summary>
    public void HidPathInfo(bool isHide)
    {
        foreach (var go in gos)
        {
            if (Alive(go)) go.SetActive(isHide);
        }
        if (Alive(lines)) lines.GameObject.SetActive(isHide);
    }

    /// <summary>
    /// Where a lured enemy walks back to: its first route marker, or without markers the world
    /// position of the first waypoint (or where it started, with no route at all).
    /// </summary>
    protected Vector3 ReturnPoint()
    {
        if (gos.Count > 0 && Alive(gos[0])) return gos[0].Transform.Position;
        if (Alive(patrolPos) && patrolPos.WaypointCount > 0) return patrolPos.GetWaypointWorld(0);
        return startPos;
    }

    /// <summary>Cart stopped with no route and navigation on towards the beacon: the shared start of a lure.</summary>
    protected void StartLure(Transform? beacon)
    {
        if (Alive(dollyCart))
        {
            dollyCart.Speed = 0f;
            dollyCart.Path = null;
            dollyCart.Position = 0f;
        }
        PlayAni(2);
        if (Alive(nav))
        {
            nav.Enabled = true;
            if (Alive(beacon)) nav.SetDestination(beacon.Position);
            nav.StoppingDistance = 3f;
        }
        HidPathInfo(false);
    }

    /// <summary>
    /// The per-frame rule of a lured enemy: stand and watch a beacon once near it; when the beacon
    /// is gone, walk back to the route and patrol again from its first waypoint. Whichever way it
    /// goes, an enemy whose agent finds no way there stands in its idle clip instead of running on
    /// the spot; the agent tries again when a door opens or closes.
    /// </summary>
    protected void FollowBeacon(Transform? beacon)
    {
        if (curState != EnemyState.GoFind) return;
        if (!Alive(beacon))
        {
            var back = ReturnPoint();
            if (Alive(nav))
            {
                nav.SetDestination(back);
                nav.Speed = moveSpeed;
                nav.StoppingDistance = 0.5f;
            }
            PlayAni(Stuck() ? 0 : 1);
            if (Vector3.Distance(Transform.Position, back) <= 1f) GoState(EnemyState.Patrol, false);
        }
        else if (Vector3.Distance(Transform.Position, beacon.Position) <= 3.2f || Stuck()) PlayAni(0);
        else PlayAni(2);
    }

    /// <summary>The agent is on but has no way to its destination (or stopped short of it where the way ends).</summary>
    private bool Stuck() => Alive(nav) && nav.IsActiveAndEnabled && !nav.HasPath;

    protected void StopMoving(bool navigationOff)
    {
        if (navigationOff && Alive(nav)) nav.Enabled = false;
        if (Alive(dollyCart)) dollyCart.Speed = 0f;
    }

    protected void StartPatrol()
    {
        if (!Alive(dollyCart)) return;
        dollyCart.Path = patrolPos;
        dollyCart.Speed = moveSpeed;
    }

    /// <summary>Bribed: the cone shrinks to nothing so this enemy never sees the child again in this level.</summary>
    protected void TakeBribe(int aniID)
    {
        PlayAni(aniID);
        StopMoving(true);
        if (Alive(fieldOfView)) fieldOfView.viewRadius = 0f;
        HidPathInfo(false);
    }

    /// <summary>Reads the beacon event's arguments; a missing "IsFind" counts as false.</summary>
    protected static void ReadBeacon(EventMessageArgs args, out bool isFind, out Transform? beacon, out float distance, out UnitType unitType)
    {
        isFind = args.GetMessage("IsFind") is true;
        beacon = args.GetMessage("Beacon") switch
        {
            Transform t => t,
            GameObject g => g.Transform,
            Component c => c.Transform,
            _ => null,
        };
        distance = args.GetMessage("Distance") switch
        {
            float f => f,
            double d => (float)d,
            int i => i,
            _ => 0f,
        };
        unitType = args.GetMessage("UnitType") is UnitType u ? u : UnitType.None;
    }

    /// <summary>Puts entry 1 of <paramref name="materials"/> on the cone (the "bribe carried" look).</summary>
    protected void ShowBribeLook(Material?[] materials)
    {
        if (Alive(triggerViewMater) && materials.Length > 1) triggerViewMater.SharedMaterial = materials[1];
    }
}
