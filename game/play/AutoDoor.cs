using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// A door that the child or an enemy toggles by stepping on its pressure button. After each
/// toggle the button is ignored for <see cref="inTime"/> seconds.
/// </summary>
public class AutoDoor : TriigerPropBase
{
    public bool isTrigger;
    public AnimationPlayer? lockAni;
    public float inTime = 1f;
    [NotSaved] public bool isWait;
    public string[] aniname = ["Close", "Open"];
    [NotSaved] public Tweener buttontween;
    public GameObject? panziEffect;

    public override bool IsOpen => isTrigger;

    protected override void Awake()
    {
        if (Alive(panziEffect) && Alive(button) && panziEffect.Transform.Parent is { } pad)
        {
            var b = button.Transform.Position;
            pad.Position = new Vector3(b.X, 0.2f, b.Z);
        }
    }

    // A door switched off while waiting lost its timer routine; it starts ready again.
    protected override void OnEnable() => isWait = false;

    public override void OntriggerEnter(Collider obj)
    {
        if (isWait) return;
        var layer = obj.GameObject.Layer;
        if (layer != Layers.Child && layer != Layers.Enemy) return;
        DoSomthing();
    }

    /// <summary>Toggles the door, the lock, the button and its pad glow, then waits.</summary>
    public void DoSomthing()
    {
        if (Alive(ani)) ani.Play(aniname[isTrigger ? 0 : 1]);
        GameAudio.Play(GameSounds.DoorOpen);
        buttontween.Kill();
        var b = Alive(button) ? button.Transform : null;
        if (isTrigger)
        {
            if (b is not null) buttontween = b.DOLocalMoveY(1.5f, 0.3f);
            if (Alive(panziEffect)) panziEffect.SetActive(true);
            ButtonSpin.SetSpeedY(b, 150f);
            if (Alive(lockAni)) lockAni.Play("LockClose");
        }
        else
        {
            if (b is not null) buttontween = b.DOLocalMoveY(0.3f, 0.5f);
            if (Alive(lockAni)) lockAni.Play("LockOpen");
            ButtonSpin.SetSpeedY(b, 0f);
            if (Alive(panziEffect)) panziEffect.SetActive(false);
        }
        isTrigger = !isTrigger;
        ShowOpen();
        StartCoroutine(DelayTrigger());
    }

    private IEnumerator DelayTrigger()
    {
        isWait = true;
        yield return new WaitForSeconds(inTime);
        isWait = false;
    }
}
