/*
 * Turns the child's entry into the button's trigger volume into a beacon message that enemies
 * listen for. Each accepted entry animates the button, flips isTringer, shows or hides the screen,
 * posts the message and starts a wait of tvTime seconds during which further entries are ignored.
 */
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A television the child switches on and off with its button. While on it is a beacon that
/// lures enemies to <see cref="findTarget"/>; switching it off calls them back.
/// </summary>
public class Unit_TV : UnitBase
{
    [NotSaved] public bool isTringer;
    public GameObject? TV;
    public Transform? findTarget;
    public float callRadus = 30f;
    public float tvTime = 1f;
    public Vector3 startScale;
    [NotSaved] public bool isWait;
    [NotSaved] public Tweener buttontween;
    public GameObject? panziEffect;

    public Unit_TV() => unitType = UnitType.TV;

    protected override void Awake()
    {
        if (!Alive(trigger)) return;
        var b = trigger.Transform;
        // The effect's parent is placed under the button at world height 0.2, so it stays on that
        // spot when the button moves.
        if (Alive(panziEffect) && panziEffect.Transform.Parent is { } pad)
        {
            pad.Position = new Vector3(b.Position.X, 0.2f, b.Position.Z);
        }
        if (b.ChildCount > 0) startScale = b.GetChild(0).LocalScale;
    }

    /// <summary>
    /// A wait left unfinished when the unit was disabled must not keep the button locked.
    /// </summary>
    protected override void OnEnable() => isWait = false;

    public override void OnTriggerEnterMy(Collider obj)
    {
        if (isWait || obj.GameObject.Name != "Player") return;
        // Must run before the flip, because it reads the old isTringer.
        DoSomthing();
        isTringer = !isTringer;
        if (Alive(TV)) TV.SetActive(isTringer);
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("UnitType", unitType);
        if (isTringer)
        {
            GameAudio.Play(GameSounds.TvOn);
            args.AddOrReplaceMessage("IsFind", true);
            args.AddOrReplaceMessage("Beacon", findTarget);
            // Listeners measure this from findTarget: at 30, a father 25 away sets off, while one
            // 35 away only stores the beacon.
            args.AddOrReplaceMessage("Distance", callRadus);
        }
        else
        {
            args.AddOrReplaceMessage("IsFind", false);
        }
        EventManager.PostEvent(DefineVales.Event_SetBeacon_Key, args, true);
        StartCoroutine(DelayTrigger());
    }

    /// <summary>Moves, turns and spins the button for the switch about to happen.</summary>
    public void DoSomthing()
    {
        // Ends the previous move so that two tweens do not drive the same height.
        buttontween.Kill();
        var b = Alive(trigger) ? trigger.Transform : null;
        // True means the set is being switched off. Switching on therefore lowers the button to
        // 0.5 and stops its spin, and switching off raises it to 1.8 and spins it at 150.
        var turning = isTringer;
        if (Alive(panziEffect)) panziEffect.SetActive(turning);
        if (b is null) return;
        buttontween = b.DOLocalMoveY(turning ? 1.8f : 0.5f, turning ? 0.3f : 0.5f);
        ButtonSpin.SetSpeedY(b, turning ? 150f : 0f);
        if (b.ChildCount > 0) b.GetChild(0).LocalEulerAngles = turning ? new Vector3(-20f, 195f, -6f) : new Vector3(0f, 180f, 0f);
    }

    private IEnumerator DelayTrigger()
    {
        isWait = true;
        yield return new WaitForSeconds(tvTime);
        isWait = false;
    }
}
