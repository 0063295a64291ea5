using System.Numerics;
using Engine;

/// <summary>
/// The father: seeing the walking child ends the level. Every beacon in range lures him, and his
/// cone narrows while he investigates.
/// </summary>
public class Role_Father : EnemyBase
{
    public float startView;
    [NotSaved] public Transform? beacon;

    // The beacon the current lure was started for: hearing it again only re-aims the agent.
    private Transform? _followed;
    private Tweener _viewTween;

    protected override void Start()
    {
        base.Start();
        if (curState == EnemyState.Patrol) PlayAni(1);
        EventManager.RegisterEvent(DefineVales.Event_SetBeacon_Key, OnChangeBeacon);
        if (Alive(fieldOfView)) startView = fieldOfView.viewAngle;
    }

    protected override void OnDestroy()
    {
        EventManager.UnregisterEvent(DefineVales.Event_SetBeacon_Key, OnChangeBeacon);
        beacon = null;
    }

    protected override void Update() => FollowBeacon(beacon);

    public override void OnDiscover()
    {
        base.OnDiscover();
        if (CurGameState() == GameState.Gameing) CatchChild();
    }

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
                if (Alive(nav)) nav.Enabled = false;
                StartPatrol();
                HidPathInfo(true);
                PlayAni(1);
                ChangeViewAngle(startView);
                break;
            case EnemyState.GoFind:
                if (curState == EnemyState.GoFind && Alive(beacon) && beacon == _followed)
                {
                    if (Alive(nav)) nav.SetDestination(beacon.Position);
                    break;
                }
                _followed = beacon;
                StartLure(beacon);
                ChangeViewAngle(60f);
                break;
        }
        curState = enemyState;
    }

    /// <summary>Turns the cone's opening to <paramref name="value"/> degrees over 0.3 s.</summary>
    public void ChangeViewAngle(float value)
    {
        if (!Alive(fieldOfView)) return;
        _viewTween.Kill();
        var fov = fieldOfView;
        _viewTween = this.TweenValue(() => fov.viewAngle, v => fov.viewAngle = v, value, 0.3f);
    }

    /// <summary>"IsFind" false drops the beacon; true keeps it, and a beacon within "Distance" lures him whatever its source.</summary>
    public void OnChangeBeacon(EventMessageArgs args)
    {
        ReadBeacon(args, out var isFind, out var node, out var distance, out _);
        if (!isFind)
        {
            beacon = null;
            return;
        }
        beacon = node;
        if (Alive(beacon) && Vector3.Distance(beacon.Position, Transform.Position) <= distance) GoState(EnemyState.GoFind, true);
    }
}
