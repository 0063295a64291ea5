/*
 * Walks a child in and out of hiding volumes and checks the flag, state and model that result.
 * Both tests build a level through UnitLevel, which also registers the child with the game
 * manager, then let stepped frames deliver the trigger callbacks. One uses the shipped prefab; the
 * other wires a box by hand and later destroys it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Play;

public sealed class HideBoxTests
{
    [Fact]
    public void Inside_a_box_the_child_is_marked_hidden_every_step_and_leaving_walks_it_again_with_its_model_shown()
    {
        var level = UnitLevel.Create();
        var box = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Units/HideBox")!).GetComponent<HideBox>()!;
        box.Transform.Position = new Vector3(-5, 0, 0);
        Assert.Same(level.Child, box.Player);
        level.Host.Step();
        var inside = new Vector3(-5, 0.5f, 0);

        level.WalkTo(inside);
        Assert.True(level.Child.isHide);
        // The HUD hides a child standing still in a box.
        level.Child.GoState(PlayerState.Hide);
        var part = level.Child.Transform.GetChild(0).GetChild(0);
        Assert.False(part.GameObject.ActiveSelf);
        // Clearing the flag by hand while the child stays put proves that staying inside sets it
        // again; a box that reacted to entry alone would leave it false.
        level.Child.isHide = false;
        level.Host.Step(2);
        Assert.True(level.Child.isHide);

        // An enemy passing through changes nothing.
        var enemy = UnitLevel.EnemyBody(new Vector3(-5, 0.5f, 0.5f));
        level.Host.Step(2);
        EngineObject.DestroyImmediate(enemy);
        level.Host.Step(2);
        Assert.True(level.Child.isHide);
        Assert.Equal(PlayerState.Hide, level.Child.curState);

        level.WalkAway();
        Assert.False(level.Child.isHide);
        Assert.Equal(PlayerState.Walk, level.Child.curState);
        Assert.True(part.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_box_made_before_the_child_finds_it_later_and_a_destroyed_box_leaves_its_volume()
    {
        var level = UnitLevel.Create();
        // With no registered player and an inactive child the new box has nothing to find, so
        // Player starts null and must be resolved during later steps.
        HushgoGameMgr.Instance.Player = null;
        level.Child.GameObject.SetActive(false);
        var volume = UnitLevel.Volume("inside", new Vector3(5, 0.5f, 0), 1.5f);
        var box = volume.GameObject.AddComponent<HideBox>();
        box.trigger = volume;
        Assert.Null(box.Player);
        level.Child.GameObject.SetActive(true);
        level.Host.Step();
        level.WalkTo(volume.Transform.Position);
        Assert.True(level.Child.isHide);
        level.WalkAway();
        Assert.False(level.Child.isHide);

        // Destroys the component alone, so the volume outlives it and its delegates can be
        // checked.
        EngineObject.DestroyImmediate(box);
        Assert.Null(volume.onTriggerStay);
        Assert.Null(volume.onTriggerExit);
        level.WalkTo(volume.Transform.Position);
        Assert.False(level.Child.isHide);
    }
}
