using System.Numerics;
using Engine;

/// <summary>
/// The child the player steers: its state, the items it carries in this level, its speed and body.
/// It shows or hides its model when it hides in a box, plays its walking animations, and announces
/// when an enemy takes an item from it. The HUD applies the joystick movement through these fields.
/// </summary>
public class Player : Component
{
    public PlayerState curState = PlayerState.Readly;
    public Transform? footPos;
    public float speed;
    public Rigidbody? m_Rig;
    public AnimationPlayer? animator;
    [NotSaved] public Vector3 startPos;
    [NotSaved] public LevelProp levelProp = new();
    public string[] aniName = ["Idel", "Run"];
    public string[] dollAniName = ["Idel", "WalkStart", "WalkEnd"];
    [NotSaved] public int curAniID = -1;
    [NotSaved] public bool isHide;

    protected override void Awake() => startPos = Transform.Position;

    public void GoState(PlayerState playerState)
    {
        if (playerState == curState) return;
        curState = playerState;
        if (playerState is PlayerState.Hide or PlayerState.Walk) ShowModel(playerState == PlayerState.Walk);
    }

    /// <summary>The foot marker and the model (the children of the first child node) go on or off together.</summary>
    private void ShowModel(bool visible)
    {
        footPos?.GameObject.SetActive(visible);
        if (Transform.ChildCount == 0) return;
        var model = Transform.GetChild(0);
        for (var i = 0; i < model.ChildCount; i++) model.GetChild(i).GameObject.SetActive(visible);
    }

    /// <summary>0 standing, 1 walking. Leaving the walk always plays "WalkEnd".</summary>
    public void PlayAni(int aniID)
    {
        if (!Alive(animator) || aniID == curAniID) return;
        var clip = curAniID == 1 ? dollAniName[2] : dollAniName[aniID];
        animator.Play(clip);
        curAniID = aniID;
    }

    /// <summary>An enemy took an item: tells the HUD (the count is not lowered).</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Enemies call it on the child they took the item from.")]
    public void UseProp(UnitType unitType)
    {
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("UnitType", unitType);
        EventManager.PostEvent(DefineVales.Event_OnUseProp_Key, args, true);
    }
}
