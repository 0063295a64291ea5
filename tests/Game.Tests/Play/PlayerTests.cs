/*
 * Checks the child's Player component without a full level: model visibility per state, the walk
 * animation sequence, and item use posted through EventManager. MakeChild builds the hierarchy
 * those tests rely on, with the model as first child and the foot as a separate branch. The last
 * test covers WalkBase instead, moving a kinematic body from keys held on the host.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Play;

public sealed class PlayerTests
{
    /// <summary>A child with a foot marker, a model of two parts under its first child, and optionally an animator.</summary>
    private static Player MakeChild(bool withAnimator = true)
    {
        var go = new GameObject("Player");
        // The position is set before Player is added, and startPos is asserted with no step in
        // between, so reordering these lines could break that check.
        go.Transform.Position = new Vector3(1, 0.5f, 2);
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform);
        new GameObject("Body").Transform.SetParent(model.Transform);
        new GameObject("Head").Transform.SetParent(model.Transform);
        var foot = new GameObject("Foot");
        foot.Transform.SetParent(go.Transform);
        var p = go.AddComponent<Player>();
        p.footPos = foot.Transform;
        if (withAnimator)
        {
            p.animator = model.AddComponent<AnimationPlayer>();
            p.animator.ClipSet = Resources.Load<AnimationClipSet>("Animations/Character");
        }
        return p;
    }

    [Fact]
    public void Hiding_switches_the_model_and_foot_off_and_walking_on_other_states_touch_nothing()
    {
        HeadlessHost.Create();
        var p = MakeChild();
        Assert.Equal(new Vector3(1, 0.5f, 2), p.startPos);
        var model = p.Transform.GetChild(0);
        p.GoState(PlayerState.Hide);
        Assert.False(p.footPos!.GameObject.ActiveSelf);
        Assert.All(model.Children, c => Assert.False(c.GameObject.ActiveSelf));
        // The model's children are switched off while its root stays active.
        Assert.True(model.GameObject.ActiveSelf);
        p.GoState(PlayerState.Walk);
        Assert.True(p.footPos.GameObject.ActiveSelf);
        Assert.All(model.Children, c => Assert.True(c.GameObject.ActiveSelf));
        p.GoState(PlayerState.Victory);
        Assert.All(model.Children, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Equal(PlayerState.Victory, p.curState);
    }

    [Fact]
    public void Walking_animations_start_end_and_repeat_as_the_joystick_is_held_and_released()
    {
        HeadlessHost.Create();
        var p = MakeChild();
        var played = new List<string>();
        void Play(int id)
        {
            var before = p.curAniID;
            p.PlayAni(id);
            // A clip is logged when the id changes or on the very first call, where curAniID is
            // still -1; a repeated id adds nothing.
            if (p.curAniID != before || before == -1) played.Add(p.animator!.CurrentClip);
        }
        Play(0);
        Play(1);
        Play(0);
        Play(0);
        Play(1);
        // Traced: -1 to 0 gives Idel, 0 to 1 WalkStart, 1 to 0 WalkEnd, 0 to 0 nothing, 0 to 1
        // WalkStart again.
        Assert.Equal(["Idel", "WalkStart", "WalkEnd", "WalkStart"], played);

        var still = MakeChild(withAnimator: false);
        still.PlayAni(1);
        Assert.Equal(-1, still.curAniID);
    }

    [Fact]
    public void Using_an_item_posts_the_event_and_keeps_the_count()
    {
        HeadlessHost.Create();
        // Registrations are static, so they are cleared before this test adds its own and again at
        // the end.
        EventManager.Clear();
        var p = MakeChild();
        UnitType? got = null;
        EventManager.RegisterEvent(DefineVales.Event_OnUseProp_Key, a => got = a.GetMessage<UnitType>("UnitType"));
        p.UseProp(UnitType.Gold);
        Assert.Equal(UnitType.Gold, got);
        Assert.Equal(0, p.levelProp.goldCount);
        EventManager.Clear();
    }

    [Fact]
    public void The_keyboard_walker_moves_diagonally_by_speed_times_the_fixed_step()
    {
        var host = HeadlessHost.Create();
        var go = new GameObject("walker");
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var w = go.AddComponent<WalkBase>();
        w.speed = 2f;
        host.Step();
        host.Press(KeyCode.W);
        host.Press(KeyCode.D);
        host.Step();
        // Each axis moves a full step, so the diagonal covers about 1.41 steps, while the facing
        // compared below is the unit vector between forward and right.
        var step = 2f * Time.FixedDeltaTime;
        Assert.True(Vector3.Distance(new Vector3(step, 0, step), go.Transform.Position) < 1e-4f, go.Transform.Position.ToString());
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), go.Transform.Forward) < 1e-3f);
    }
}
