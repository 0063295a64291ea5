/*
 * Exercises the key door and the automatic door from their prefabs, with bodies pressing the real
 * button volume or, in the last test, by calling the toggle directly. Each test creates a
 * UnitLevel, loads a door through LoadDoor and steps the host so the door can set itself up. It
 * then compares the threshold material, animation clips and button height after measured waits.
 * The waits matter: they decide whether a press lands inside the door's pause and whether a
 * movement is halfway or finished.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Play;

public sealed class DoorTests
{
    private static readonly Vector3 DoorAt = new(6, 0, 0);

    /// <summary>
    /// T may be the shared base type, which lets one theory load both door prefabs. The component
    /// has to sit on the prefab's root, since children are not searched.
    /// </summary>
    private static T LoadDoor<T>(string prefab) where T : TriigerPropBase
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Units/" + prefab)!);
        go.Transform.Position = DoorAt;
        return go.GetComponent<T>()!;
    }

    /// <summary>A point inside the button's volume at the child's height.</summary>
    private static Vector3 OnButton(TriigerPropBase door) => door.button!.Transform.Position with { Y = 0.5f };

    [Fact]
    public void A_key_door_opens_only_for_the_child_carrying_a_key_and_keeps_the_key()
    {
        var level = UnitLevel.Create();
        var door = LoadDoor<KeyDoor>("KeyDoor");
        level.Host.Step();
        var leaf = door.Transform.Find("Leaf")!;

        Assert.Same(door.shutLook, door.threshold!.SharedMaterial);
        level.WalkTo(OnButton(door));
        // Without a key the door says what it needs, and the key sign on its mat blinks.
        Assert.Equal(HintTexts.NeedsKey, HintBook.Current.TakeSaid());
        level.Host.Advance(0.2f);
        Assert.True(door.keyMark!.LocalScale.X > 1.1f, "the key sign did not blink");
        // A full second has now passed since the touch, the same wait that swings the leaf to -95
        // degrees further down, so an angle of 0 means the door stayed shut.
        level.Host.Advance(0.8f);
        Assert.Equal(0f, leaf.LocalEulerAngles.Y, 0.01f);
        Assert.Same(door.shutLook, door.threshold.SharedMaterial);
        level.WalkAway();

        level.Child.levelProp.keyCount = 1;
        // The child holds a key but stands away from the button, so a door that looked only at the
        // key count would open for this enemy.
        var enemy = UnitLevel.EnemyBody(OnButton(door));
        level.Host.Advance(1f);
        Assert.Equal(0f, leaf.LocalEulerAngles.Y, 0.01f);
        EngineObject.DestroyImmediate(enemy);

        level.WalkTo(OnButton(door));
        Assert.Equal("Open", door.ani!.CurrentClip);
        level.Host.Advance(1f);
        // DeltaAngle turns the stored angle into a signed one, so 265 reads as -95.
        Assert.Equal(-95f, MathUtil.DeltaAngle(0f, leaf.LocalEulerAngles.Y), 1f);
        Assert.Equal(1, level.Child.levelProp.keyCount);
        Assert.Same(door.openLook, door.threshold.SharedMaterial);
        // The no-key hint was already taken above, so null shows that opening with a key says
        // nothing.
        Assert.Null(HintBook.Current.TakeSaid());

        // An open door touched again replays the opening from closed.
        level.WalkAway();
        level.WalkTo(OnButton(door));
        // The clip had run for a second, so a time below 0.1 can only come from a restart.
        Assert.True(door.ani.Time < 0.1f);
        Assert.Equal(1, level.Child.levelProp.keyCount);
    }

    [Fact]
    public void An_automatic_door_toggles_once_per_pause_for_the_child_and_enemies_with_its_button_lock_and_glow()
    {
        var level = UnitLevel.Create();
        var door = LoadDoor<AutoDoor>("AutoDoor");
        var button = door.button!.Transform;
        var glow = door.panziEffect!;
        Assert.Equal(new Vector3(button.Position.X, 0.2f, button.Position.Z), glow.Transform.Parent!.Position);
        level.Host.Step();
        Assert.Equal(button.GetChild(0).LocalScale, door.startScale);

        Assert.Same(door.shutLook, door.threshold!.SharedMaterial);
        level.WalkTo(OnButton(door));
        Assert.True(door.isTrigger);
        Assert.Same(door.openLook, door.threshold.SharedMaterial);
        Assert.True(door.isWait);
        Assert.Equal("Open", door.ani!.CurrentClip);
        Assert.Equal("LockOpen", door.lockAni!.CurrentClip);
        Assert.False(glow.ActiveSelf);

        // Pressed again within the pause: ignored.
        level.WalkAway();
        level.WalkTo(OnButton(door));
        Assert.True(door.isTrigger);
        // Half a second brings the button down to 0.3 with the door still waiting; the pause ends
        // during the next half second.
        level.Host.Advance(0.5f);
        Assert.Equal(0.3f, button.LocalPosition.Y, 0.01f);
        Assert.True(door.isWait);
        level.Host.Advance(0.5f);
        Assert.False(door.isWait);
        // The child leaves first, so that a change of state below can only come from the other
        // bodies.
        level.WalkAway();

        // An enemy body presses it too; a body on another layer does not.
        var stranger = UnitLevel.EnemyBody(OnButton(door));
        // The layer is changed before any step, so the physics never meets this body on the enemy
        // layer.
        stranger.Layer = 0;
        level.Host.Step(3);
        Assert.True(door.isTrigger);
        EngineObject.DestroyImmediate(stranger);
        UnitLevel.EnemyBody(OnButton(door));
        level.Host.Step(3);
        Assert.False(door.isTrigger);
        Assert.Equal("Close", door.ani.CurrentClip);
        Assert.Equal("LockClose", door.lockAni.CurrentClip);
        Assert.Same(door.shutLook, door.threshold.SharedMaterial);
        Assert.True(glow.ActiveSelf);
        level.Host.Advance(0.3f);
        Assert.Equal(1.5f, button.LocalPosition.Y, 0.01f);
    }

    [Theory]
    [InlineData("KeyDoor")]
    [InlineData("AutoDoor")]
    public void A_door_faded_in_front_of_the_child_keeps_its_threshold_and_button_solid_so_open_or_shut_still_reads(string prefab)
    {
        var level = UnitLevel.Create();
        var door = LoadDoor<TriigerPropBase>(prefab);
        level.Host.Step();
        var leaf = door.Transform.Find("Leaf/Panel")!.GetComponent<MeshRenderer>()!;
        // Taken before the fade and compared by reference afterwards, so even a swap to an
        // identical-looking copy would fail.
        var solid = door.threshold!.SharedMaterial;
        door.GetComponent<CameraOccluder>()!.SetAlpha(0.28f);
        Assert.True(leaf.SharedMaterial!.color.A < 0.5f, "the leaf did not fade");
        Assert.Same(solid, door.threshold.SharedMaterial);
        foreach (var r in door.button!.GameObject.GetComponentsInChildren<MeshRenderer>()) Assert.Equal(1f, r.SharedMaterial!.color.A);
    }

    [Fact]
    public void A_new_toggle_stops_the_running_button_movement()
    {
        var level = UnitLevel.Create();
        var door = LoadDoor<AutoDoor>("AutoDoor");
        // The second call comes 0.2 s after the first, later than this time but while the button
        // is still travelling.
        door.inTime = 0.1f;
        level.Host.Step();
        var button = door.button!.Transform;
        door.DoSomthing();
        level.Host.Advance(0.2f);
        door.DoSomthing();
        var from = button.LocalPosition.Y;
        level.Host.Advance(0.3f);
        // Only the upward movement wrote last: the button ends up, not down.
        Assert.Equal(1.5f, button.LocalPosition.Y, 0.01f);
        // This proves the second toggle really interrupted a movement: at 0.3 or 1.5 the button
        // would have been at rest and the test would show nothing.
        Assert.True(from > 0.3f && from < 1.5f);
        Assert.False(door.buttontween.IsActive);
    }
}
