using Engine;

/// <summary>An item the child picks up by walking into it: catnip, sausage, gold or a key.</summary>
public class Unit_PickUpProp : UnitBase
{
    public AnimationPlayer? ani;

    public override void OnTriggerEnterMy(Collider obj)
    {
        if (obj.GameObject.Layer != Layers.Child) return;
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("UnitType", unitType);
        // Listeners see the counts as they were before this item.
        EventManager.PostEvent(DefineVales.Event_PickUPProp_Key, args, true);
        GameAudio.Play(GameSounds.PickUp);
        var player = CurrentPlayer();
        if (player is null) return;
        var prop = player.levelProp;
        switch (unitType)
        {
            case UnitType.Catnip:
                prop.catnipCount++;
                Destroy(GameObject);
                break;
            case UnitType.Sausage:
                prop.SausageCount++;
                Destroy(GameObject);
                break;
            case UnitType.Gold:
                prop.goldCount++;
                Destroy(GameObject);
                break;
            case UnitType.Key:
                // The key stays; its clip decides whether it can be taken again.
                prop.keyCount++;
                if (Alive(ani)) ani.Play("GetKey");
                break;
        }
    }
}
