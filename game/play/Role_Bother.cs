using System.Numerics;
using Engine;

/// <summary>
/// The brother: takes a gold piece from the child he sees, or ends the level when it has none.
/// Only the cleaning robot lures him.
/// </summary>
public class Role_Bother : EnemyBase
{
    public Material?[] materials = [];
    [NotSaved] public Transform? beacon;

    private Transform? _followed;

    protected override void Start()
    {
        if (curState == EnemyState.Patrol) PlayAni(1);
        base.Start();
        EventManager.RegisterEvent(DefineVales.Event_PickUPProp_Key, OnPickUPSomthing);
        EventManager.RegisterEvent(DefineVales.Event_SetBeacon_Key, OnChangeBeacon);
    }

    protected override void OnDestroy()
    {
        EventManager.UnregisterEvent(DefineVales.Event_PickUPProp_Key, OnPickUPSomthing);
        EventManager.UnregisterEvent(DefineVales.Event_SetBeacon_Key, OnChangeBeacon);
        beacon = null;
    }

    protected override void Update() => FollowBeacon(beacon);

    public override void OnDiscover()
    {
        base.OnDiscover();
        if (CurGameState() != GameState.Gameing) return;
        var player = HushgoGameMgr.Instance.Player;
        if (player is null || player.levelProp.goldCount <= 0)
        {
            CatchChild();
            return;
        }
        GoState(EnemyState.DoSomeThing, false);
        player.UseProp(UnitType.Gold);
    }

    public override string CatchReason() => curState == EnemyState.GoFind ? base.CatchReason() : "His cone reached you, and you had no gold for him.";

    public override void GoState(EnemyState enemyState, bool isGostate)
    {
        base.GoState(enemyState, isGostate);
        if (enemyState == curState && !isGostate) return;
        switch (enemyState)
        {
            case EnemyState.Ready:
                StopMoving(true);
                PlayAni(0);
                break;
            case EnemyState.Patrol:
                // The agent stays on: arrived at the marker it is idle and leaves the cart in charge.
                StartPatrol();
                PlayAni(1);
                HidPathInfo(true);
                break;
            case EnemyState.DoSomeThing:
                TakeBribe(3);
                break;
            case EnemyState.GoFind:
                if (curState == EnemyState.GoFind && Alive(beacon) && beacon == _followed)
                {
                    if (Alive(nav)) nav.SetDestination(beacon.Position);
                    break;
                }
                _followed = beacon;
                StartLure(beacon);
                break;
        }
        curState = enemyState;
    }

    /// <summary>"IsFind" false drops any beacon; only the robot within "Distance" lures him.</summary>
    public void OnChangeBeacon(EventMessageArgs args)
    {
        ReadBeacon(args, out var isFind, out var node, out var distance, out var unitType);
        if (!isFind)
        {
            beacon = null;
            return;
        }
        if (unitType != UnitType.DustClear) return;
        beacon = node;
        if (Alive(beacon) && Vector3.Distance(beacon.Position, Transform.Position) <= distance) GoState(EnemyState.GoFind, true);
    }

    /// <summary>The child picked up gold: his cone takes the "bribe carried" look.</summary>
    public void OnPickUPSomthing(EventMessageArgs args)
    {
        if (args.GetMessage("UnitType") is UnitType.Gold) ShowBribeLook(materials);
    }
}
