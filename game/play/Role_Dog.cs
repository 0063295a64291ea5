/*
 * Settles each discovery of the child by comparing needType with the child's pick-up counts: with
 * at least one such item the dog enters DoSomeThing and the child's UseProp announces the item,
 * otherwise CatchChild is called. Between Start and OnDestroy it also listens for pick-ups, which
 * only affect its cone's look.
 */
using Engine;

/// <summary>The dog: takes its treat from the child it sees, or ends the level when the child has none. Beacons do not lure it.</summary>
public class Role_Dog : EnemyBase
{
    public UnitType needType = UnitType.Catnip;
    public Material?[] materials = [];

    protected override void Start()
    {
        base.Start();
        EventManager.RegisterEvent(DefineVales.Event_PickUPProp_Key, OnPickUPSomthing);
    }

    protected override void OnDestroy() => EventManager.UnregisterEvent(DefineVales.Event_PickUPProp_Key, OnPickUPSomthing);

    public override void OnDiscover()
    {
        base.OnDiscover();
        if (CurGameState() != GameState.Gameing) return;
        var player = HushgoGameMgr.Instance.Player;
        // Treats other than sausage and catnip count as 0, so such a dog catches even a child
        // carrying gold. UseProp does not lower the count, so one catnip also satisfies later
        // discoveries.
        var count = player is null ? 0 : needType switch
        {
            UnitType.Sausage => player.levelProp.SausageCount,
            UnitType.Catnip => player.levelProp.catnipCount,
            _ => 0,
        };
        if (player is null || count < 1)
        {
            CatchChild();
            return;
        }
        GoState(EnemyState.DoSomeThing, false);
        player.UseProp(needType);
    }

    public override string CatchReason() => needType switch
    {
        UnitType.Sausage => "Its cone reached you, and you had no sausage for it.",
        UnitType.Catnip => "Its cone reached you, and you had no catnip for it.",
        _ => base.CatchReason(),
    };

    public override void GoState(EnemyState enemyState, bool isGostate)
    {
        base.GoState(enemyState, isGostate);
        // Comes before the early return, so a repeated Patrol request still plays animation 1
        // although the switch is skipped.
        if (curState == EnemyState.Patrol) PlayAni(1);
        if (enemyState == curState && !isGostate) return;
        switch (enemyState)
        {
            case EnemyState.Ready:
                StopMoving(false);
                PlayAni(0);
                break;
            case EnemyState.Patrol:
                StartPatrol();
                PlayAni(1);
                HidPathInfo(true);
                break;
            case EnemyState.DoSomeThing:
                TakeBribe(0);
                break;
        }
        // Also stores states that have no case above, such as GoFind.
        curState = enemyState;
    }

    /// <summary>The child picked up this dog's treat: its cone takes the "bribe carried" look.</summary>
    public void OnPickUPSomthing(EventMessageArgs args)
    {
        if (args.GetMessage("UnitType") is UnitType u && u == needType) ShowBribeLook(materials);
    }
}
