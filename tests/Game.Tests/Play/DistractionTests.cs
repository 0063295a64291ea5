/*
 * Loads the television and robot prefabs into a UnitLevel and checks the beacon events that lure
 * enemies. Both tests follow one path: start recording posts for the beacon key, move the child
 * onto the prop's trigger with WalkTo, then read the recorded dictionaries next to the prop's
 * visible state. The television is a toggle that posts one lure and later one end, while the robot
 * keeps posting from frame to frame once touched. Recording starts before the first step, so a
 * post made during start-up would be counted too.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Play;

public sealed class DistractionTests
{
    private static GameObject Load(string prefab, Vector3 at)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Units/" + prefab)!);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// The level stays in the Hall state throughout, so this also shows that the television, unlike
    /// the robot below, answers outside play.
    /// </summary>
    [Fact]
    public void The_television_switches_once_per_pause_for_the_object_named_Player_and_posts_the_lure_and_its_end()
    {
        var level = UnitLevel.Create(GameState.Hall);
        var tv = Load("TV", new Vector3(8, 0, 0)).GetComponent<Unit_TV>()!;
        var button = tv.trigger!.Transform;
        var knob = button.GetChild(0);
        Assert.Equal(new Vector3(button.Position.X, 0.2f, button.Position.Z), tv.panziEffect!.Transform.Parent!.Position);
        Assert.Equal(knob.LocalScale, tv.startScale);
        var posts = UnitLevel.Record(DefineVales.Event_SetBeacon_Key);
        level.Host.Step();
        var onButton = button.Position with { Y = 0.5f };

        // Only the name counts: a layer-10 body of another name and an enemy are ignored.
        var other = UnitLevel.EnemyBody(onButton);
        level.Host.Step(3);
        // The body now has the layer the CarTests child uses but still the wrong name, which
        // separates the name check from a layer check.
        other.Layer = 10;
        other.Name = "Kid";
        level.Host.Step(3);
        EngineObject.DestroyImmediate(other);
        Assert.Empty(posts);

        level.WalkTo(onButton);
        Assert.True(tv.isTringer);
        Assert.True(tv.TV!.ActiveSelf);
        var on = Assert.Single(posts);
        Assert.Equal(UnitType.TV, on["UnitType"]);
        Assert.Equal(true, on["IsFind"]);
        Assert.Same(tv.findTarget, on["Beacon"]);
        Assert.Equal(30f, on["Distance"]);
        Assert.False(tv.panziEffect.ActiveSelf);
        Assert.Equal(new Vector3(0, 180, 0), Round(knob.LocalEulerAngles));

        // This second press comes inside the pause, so the list still holds the single lure and
        // the button carries on down to 0.5.
        level.WalkAway();
        level.WalkTo(onButton);
        Assert.Single(posts);
        level.Host.Advance(0.5f);
        Assert.Equal(0.5f, button.LocalPosition.Y, 0.01f);
        level.WalkAway();
        // With this half second the pause has run out, so the next touch counts as a new press and
        // switches the set off.
        level.Host.Advance(0.5f);

        level.WalkTo(onButton);
        Assert.False(tv.isTringer);
        Assert.False(tv.TV.ActiveSelf);
        Assert.Equal(2, posts.Count);
        // The whole dictionary is compared, so an end post that still carried Beacon or Distance
        // would fail.
        Assert.Equal(new Dictionary<string, object?> { ["UnitType"] = UnitType.TV, ["IsFind"] = false }, posts[1]);
        Assert.True(tv.panziEffect.ActiveSelf);
        Assert.Equal(new Vector3(-20, 195, -6), Round(Signed(knob.LocalEulerAngles)));
        level.Host.Advance(0.3f);
        Assert.Equal(1.8f, button.LocalPosition.Y, 0.01f);
    }

    /// <summary>
    /// Rounding to whole degrees absorbs the small float error in Euler angles, so the tests can
    /// compare vectors exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    /// <summary>Angles as offsets from 0 in (−180, 180], except y kept in [0, 360).</summary>
    private static Vector3 Signed(Vector3 e) => new(MathUtil.DeltaAngle(0, e.X), (e.Y % 360 + 360) % 360, MathUtil.DeltaAngle(0, e.Z));

    [Fact]
    public void The_robot_ignores_touches_outside_play_then_stops_hides_its_route_and_calls_each_listed_enemy_in_range_every_frame()
    {
        var level = UnitLevel.Create(GameState.Hall);
        var robot = Load("Robot", new Vector3(0, 0, 10)).GetComponentInChildren<DustClear>()!;
        // Measured from the robot prefab at z = 10, the enemies stand 15, 10 and 40 units away.
        // Against the lure distance of 30 that leaves two in reach.
        var near = UnitLevel.EnemyBody(new Vector3(0, 0.5f, 25)).GetComponent<EnemyBase>()!;
        var alsoNear = UnitLevel.EnemyBody(new Vector3(10, 0.5f, 10)).GetComponent<EnemyBase>()!;
        var far = UnitLevel.EnemyBody(new Vector3(0, 0.5f, -30)).GetComponent<EnemyBase>()!;
        // The null entry checks that a gap in the list is passed over without stopping the enemies
        // after it.
        robot.enemyBases = [near, null, far, alsoNear];
        var posts = UnitLevel.Record(DefineVales.Event_SetBeacon_Key);
        level.Host.Step();
        Assert.Same(robot.GetComponent<PathCart>(), robot.dollyCart);
        var line = robot.lines!;
        Assert.Equal(5, line.PositionCount);
        Assert.Equal(line.GetPosition(0), line.GetPosition(4));
        Assert.Equal(0.1f, line.Transform.Position.Y, 0.001f);

        level.WalkTo(robot.Transform.Position with { Y = 0.5f });
        Assert.False(robot.isTringer);
        Assert.Empty(posts);
        // The cart is still driving, which is why the robot's position is read afresh before each
        // walk.
        Assert.True(robot.dollyCart!.Speed > 0f);
        level.WalkAway();

        level.Scene.ChangeGameState(GameState.Gameing);
        level.Host.Step();
        level.WalkTo(robot.Transform.Position with { Y = 0.5f });
        Assert.True(robot.isTringer);
        Assert.Equal(0f, robot.dollyCart.Speed);
        Assert.False(line.Enabled);
        Assert.True(robot.voideEffects!.ActiveSelf);
        var first = posts[0];
        Assert.Equal(true, first["IsFind"]);
        Assert.Same(robot.Transform, first["Beacon"]);
        Assert.Equal(30f, first["Distance"]);
        Assert.Equal(UnitType.DustClear, first["UnitType"]);

        // Two listed enemies within reach: two posts a frame, each the same lure.
        level.WalkAway();
        var stoppedAt = robot.Transform.Position;
        posts.Clear();
        level.Host.Step(4);
        Assert.Equal(8, posts.Count);
        Assert.All(posts, p => Assert.Equal(first, p));
        Assert.Equal(stoppedAt, robot.Transform.Position);

        // Touching it again sends no new first lure.
        posts.Clear();
        level.WalkTo(robot.Transform.Position with { Y = 0.5f });
        // Six posts are three frames of two enemies; a seventh would mean the touch had sent
        // another first lure.
        Assert.Equal(6, posts.Count);
    }
}
