using Engine;

/// <summary>A door that opens when the child steps on its button carrying a key (the key is kept).</summary>
public class KeyDoor : TriigerPropBase
{
    public override void OntriggerEnter(Collider obj)
    {
        if (obj.GameObject.Layer != Layers.Child) return;
        var player = HushgoGameMgr.Instance.Player;
        if (player is null || player.levelProp.keyCount <= 0) return;
        if (Alive(ani)) ani.Play("Open");
        GameAudio.Play(GameSounds.DoorOpen);
    }
}
