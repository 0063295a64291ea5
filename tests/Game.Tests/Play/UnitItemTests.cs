/*
 * Exercises Unit_PickUpProp: picking up items, announcing and counting them, sharing one trigger
 * volume, unsubscribing, and pulsing an outline colour. Item puts a unit and its volume on one
 * object, UnitLevel supplies the child and event recording, and WalkTo or Touch then moves the
 * child through the volume. Tests run a host step after wiring a unit and before walking, and the
 * unit's subscription to its volume is asserted only after that step.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Play;

public sealed class UnitItemTests
{
    /// <summary>
    /// Builds a unit on its volume's own object, so destroying the object removes both. The trigger
    /// is assigned after AddComponent, and callers run a step before touching the item.
    /// </summary>
    private static Unit_PickUpProp Item(UnitType type, Vector3 at)
    {
        var volume = UnitLevel.Volume(type.ToString(), at);
        var item = volume.GameObject.AddComponent<Unit_PickUpProp>();
        item.unitType = type;
        item.trigger = volume;
        return item;
    }

    /// <summary>
    /// Maps a type to its counter; a type with none gives -1, which can match neither the 0 nor the
    /// 1 the tests expect.
    /// </summary>
    private static int Count(LevelProp p, UnitType t) => t switch
    {
        UnitType.Catnip => p.catnipCount,
        UnitType.Sausage => p.SausageCount,
        UnitType.Gold => p.goldCount,
        UnitType.Key => p.keyCount,
        _ => -1,
    };

    [Theory]
    [InlineData(UnitType.Catnip)]
    [InlineData(UnitType.Sausage)]
    [InlineData(UnitType.Gold)]
    public void An_item_entered_by_the_child_is_announced_counted_and_removed_and_an_enemy_does_nothing(UnitType type)
    {
        var level = UnitLevel.Create();
        var item = Item(type, new Vector3(3, 0.5f, 0));
        var seen = new List<(UnitType type, int countThen)>();
        // The handler reads the counter while the event is being delivered, so the pair (type, 0)
        // proves that the announcement comes before the count goes up to 1.
        EventManager.RegisterEvent(DefineVales.Event_PickUPProp_Key, a =>
            seen.Add((a.GetMessage<UnitType>("UnitType"), Count(level.Child.levelProp, a.GetMessage<UnitType>("UnitType")))));
        level.Host.Step();

        UnitLevel.EnemyBody(item.Transform.Position);
        level.Host.Step(3);
        Assert.Empty(seen);
        Assert.True(EngineObject.Alive(item));

        level.WalkTo(item.Transform.Position);
        Assert.Equal([(type, 0)], seen);
        Assert.Equal(1, Count(level.Child.levelProp, type));
        Assert.False(EngineObject.Alive(item));
        Assert.False(EngineObject.Alive(item.GameObject));
    }

    [Fact]
    public void A_key_on_a_root_volume_counts_each_entry_and_plays_its_clip_but_the_shipped_key_goes_away()
    {
        var level = UnitLevel.Create();
        var key = Item(UnitType.Key, new Vector3(3, 0.5f, 0));
        var model = new GameObject("Model");
        model.Transform.SetParent(key.Transform, false);
        key.ani = key.GameObject.AddComponent<AnimationPlayer>();
        key.ani.ClipSet = Resources.Load<AnimationClipSet>("Animations/Key");
        var posts = UnitLevel.Record(DefineVales.Event_PickUPProp_Key);
        level.Host.Step();
        level.Touch(key);
        Assert.Equal("GetKey", key.ani.CurrentClip);
        // Gives the clip 1.2 seconds between touches. The volume sits on the key's root, which
        // stays alive, so the second entry counts too.
        level.Host.Advance(1.2f);
        level.Touch(key);
        Assert.Equal(2, level.Child.levelProp.keyCount);
        Assert.Equal(2, posts.Count);
        Assert.All(posts, p => Assert.Equal(UnitType.Key, p["UnitType"]));
        Assert.True(EngineObject.Alive(key.GameObject));

        // The shipped key carries its volume on the model, which its clip switches off.
        var shipped = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Units/Key")!);
        shipped.Transform.Position = new Vector3(-3, 0, 0);
        level.Host.Step();
        var volume = shipped.GetComponentInChildren<CollisionGoEvent>()!;
        level.Touch(volume);
        level.Host.Advance(1.2f);
        level.Touch(volume);
        // Two entries from the first key plus one from this one make 3; its second touch finds the
        // volume inactive and adds nothing.
        Assert.Equal(3, level.Child.levelProp.keyCount);
        Assert.False(volume.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Units_chained_on_one_volume_all_hear_it_and_a_destroyed_unit_leaves_it()
    {
        var level = UnitLevel.Create();
        var gold = Item(UnitType.Gold, new Vector3(3, 0.5f, 0));
        var other = gold.GameObject.AddComponent<Unit_PickUpProp>();
        other.unitType = UnitType.Catnip;
        other.trigger = gold.trigger;
        var seen = UnitLevel.Record(DefineVales.Event_PickUPProp_Key);
        level.Host.Step();
        var volume = gold.trigger!;
        Assert.NotNull(volume.onTriggerEnter);
        level.WalkTo(gold.Transform.Position);
        // Both units share one delegate, and the posts follow the order in which the units were
        // added to the object.
        Assert.Equal([UnitType.Gold, UnitType.Catnip], seen.Select(p => (UnitType)p["UnitType"]!));
        Assert.Equal(1, level.Child.levelProp.goldCount);
        Assert.Equal(1, level.Child.levelProp.catnipCount);

        // A unit on another object than its volume unsubscribes when it goes.
        var farVolume = UnitLevel.Volume("far", new Vector3(-3, 0.5f, 0));
        var unit = new GameObject("unit").AddComponent<Unit_PickUpProp>();
        unit.trigger = farVolume;
        unit.unitType = UnitType.Sausage;
        level.Host.Step();
        Assert.NotNull(farVolume.onTriggerEnter);
        // The volume is on a separate object and survives, so its delegate must become null, or a
        // walk into it could still reach the destroyed unit.
        EngineObject.DestroyImmediate(unit.GameObject);
        Assert.Null(farVolume.onTriggerEnter);
        level.WalkTo(farVolume.Transform.Position);
        Assert.Equal(0, level.Child.levelProp.SausageCount);
    }

    [Fact]
    public void The_outline_pulses_between_the_two_colours_every_second_and_a_unit_without_material_sets_nothing()
    {
        var level = UnitLevel.Create();
        var material = new Material(Color.White);
        var a = new Color(1, 0, 0, 1);
        var b = new Color(0, 0, 1, 1);
        var unit = new GameObject("glow").AddComponent<Unit_PickUpProp>();
        unit.outLineShader = material;
        unit.currentValue = a;
        unit.targetValue = b;
        var plain = new GameObject("plain").AddComponent<Unit_PickUpProp>();
        plain.currentValue = a;
        plain.targetValue = b;

        level.Host.Step();
        level.Host.Advance(0.5f);
        var mid = material.GetColor(Material.OutlineColorProperty);
        Assert.InRange(mid.R, 0.05f, 0.95f);
        level.Host.Advance(0.5f);
        Assert.True(Near(b, material.GetColor(Material.OutlineColorProperty)), material.GetColor(Material.OutlineColorProperty).ToString());
        level.Host.Advance(1f);
        // Two seconds in, the pulse has come back: red runs from 1 to about 0 at one second, then
        // to about 1 here.
        Assert.True(Near(a, material.GetColor(Material.OutlineColorProperty)));
        Assert.Equal(a, plain.currentValue);
    }

    /// <summary>
    /// Compares red, green and blue within 0.05 each, which leaves room for frame timing; alpha is
    /// ignored.
    /// </summary>
    private static bool Near(Color x, Color y) =>
        MathF.Abs(x.R - y.R) < 0.05f && MathF.Abs(x.G - y.G) < 0.05f && MathF.Abs(x.B - y.B) < 0.05f;
}
