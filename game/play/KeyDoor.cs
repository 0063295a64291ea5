using Engine;

/// <summary>
/// A door that opens when the child steps on its button (the mat with the key sign) carrying a key (the key is
/// kept). Without a key the door says so: the HUD reads "This door needs a key." and the key sign on the mat
/// blinks.
/// </summary>
public class KeyDoor : TriigerPropBase
{
    /// <summary>The key sign on the mat, blinked when the child comes without a key.</summary>
    public Transform? keyMark;

    [NotSaved] public bool opened;

    private Tweener _blink;

    public override bool IsOpen => opened;

    public override void OntriggerEnter(Collider obj)
    {
        if (obj.GameObject.Layer != Layers.Child) return;
        var player = HushgoGameMgr.Instance.Player;
        if (player is null) return;
        if (player.levelProp.keyCount <= 0)
        {
            NeedsKey();
            return;
        }
        if (Alive(ani)) ani.Play("Open");
        GameAudio.Play(GameSounds.DoorOpen);
        opened = true;
        ShowOpen();
    }

    private void NeedsKey()
    {
        HintBook.Say(HintTexts.NeedsKey);
        if (!Alive(keyMark)) return;
        _blink.Kill();
        keyMark.LocalScale = System.Numerics.Vector3.One;
        _blink = keyMark.DOScale(1.5f, 0.15f).SetLoops(4, LoopType.Yoyo).SetLink(keyMark.GameObject);
    }
}
