using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The getaway car: the child reaching it wins the level, then a short scene plays: the child and
/// its companions jump in and the car drives off to <see cref="carTarg"/>.
/// </summary>
public class CarGoWin : Component
{
    public CollisionGoEvent? trigger;
    [NotSaved] public Vector3 targetPos;
    public Transform? playerTarget;
    public Transform?[] rolesGo = [];
    [NotSaved] public Vector3 movingValue;
    [NotSaved] public bool isGoAin;
    public Transform? carTarg;
    public ParticleEmitter? effect;
    [NotSaved] public Vector3 movingPlayerValue;
    public Transform? animaPlayer;
    [NotSaved] public bool playerIsGo;
    public GameObject?[] runEffect = [];

    [NotSaved] private Action<Collider>? _enter;
    [NotSaved] private CollisionGoEvent? _subscribed;
    [NotSaved] private bool _started;

    /// <summary>True once the win sequence has begun; it runs once per car.</summary>
    public bool Started => _started;

    protected override void Start()
    {
        if (Alive(trigger))
        {
            _enter ??= OnTriggerEnterMy;
            trigger.onTriggerEnter += _enter;
            _subscribed = trigger;
        }
        else Log.Warning($"{GameObject.Name} has no entry volume; the level cannot be won by it.");
        if (Alive(carTarg)) targetPos = carTarg.Position;
        else targetPos = Transform.Position;
    }

    public void OnTriggerEnterMy(Collider obj)
    {
        // A child caught a moment earlier (level no longer in play) must not also win.
        if (_started || obj.GameObject.Name != "Player") return;
        var mgr = HushgoGameMgr.Instance;
        if (mgr.CurGame is not { curGameState: GameState.Gameing }) return;
        _started = true;
        // Keep the child known to the manager: it is switched off below and lookups skip inactive objects.
        _ = mgr.Player;
        if (Alive(animaPlayer))
        {
            // The stand-in may wait switched off until the scene needs it.
            animaPlayer.Position = obj.Transform.Position;
            animaPlayer.GameObject.SetActive(true);
        }
        obj.GameObject.SetActive(false);
        StartCoroutine(WinSequence());
    }

    private IEnumerator WinSequence()
    {
        var mgr = HushgoGameMgr.Instance;
        mgr.GameOver(true, EnemyType.Bother);
        movingValue = Transform.Position;
        isGoAin = true;
        mgr.CurGame?.ChangeGameState(GameState.Defeate);
        MovePlayer();
        yield return new WaitForSeconds(2.2f);
        RolesRun();
        this.TweenValue(() => movingValue, v => movingValue = v, targetPos, 1.5f);
        foreach (var go in runEffect)
        {
            if (Alive(go)) go.SetActive(true);
        }
    }

    private void MovePlayer()
    {
        if (Alive(animaPlayer))
        {
            if (Alive(playerTarget)) Face(animaPlayer, playerTarget.Position);
            PlayJump(animaPlayer);
        }
        foreach (var role in rolesGo)
        {
            if (Alive(role)) StartCoroutine(JumpLater(role, 0.1f + RunRandom.Value * 0.5f));
        }
        if (!Alive(animaPlayer)) return;
        playerIsGo = true;
        movingPlayerValue = animaPlayer.Position;
        if (Alive(playerTarget)) this.TweenValue(() => movingPlayerValue, v => movingPlayerValue = v, playerTarget.Position, 3f);
    }

    private static IEnumerator JumpLater(Transform role, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (Alive(role)) PlayJump(role);
    }

    private void RolesRun()
    {
        foreach (var role in rolesGo)
        {
            if (Alive(role)) Face(role, targetPos);
        }
        playerIsGo = false;
        if (Alive(animaPlayer)) Face(animaPlayer, targetPos);
        if (Alive(effect)) effect.Play();
    }

    protected override void Update()
    {
        if (playerIsGo && Alive(animaPlayer)) animaPlayer.Position = movingPlayerValue;
        if (isGoAin) Transform.Position = movingValue;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null) _subscribed.onTriggerEnter -= _enter;
        _subscribed = null;
    }

    private static void PlayJump(Transform t)
    {
        var player = t.GameObject.GetComponentInChildren<AnimationPlayer>();
        if (player is not null) player.Play("Jump");
    }

    /// <summary>Turns about the vertical only, so a figure never tips towards a point above or below it.</summary>
    private static void Face(Transform t, Vector3 point)
    {
        var d = point - t.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return;
        t.Rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
    }
}
