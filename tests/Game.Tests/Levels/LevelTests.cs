using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>
/// The shipped houses, loaded and played through the real game with the keyboard (see <see cref="Pilot"/>).
/// The coordinates are those of the layouts in tools/LevelBuilder/Layouts: x east, z north, one map
/// character per unit, the map's centre at the origin.
/// </summary>
public sealed class LevelTests
{
    public static TheoryData<int, string[], string[]> Contents => new()
    {
        { 1, ["Father"], ["Key"] },
        { 2, ["Bother", "Father"], ["Gold", "TV"] },
        { 3, ["Dog", "Dog", "Father"], ["Catnip", "DustClear", "Key", "Sausage"] },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void A_house_loads_cleanly_frames_its_child_and_never_ends_by_itself(int number, string[] enemies, string[] units)
    {
        using var run = new GameRun(storedLevel: number);
        var pilot = new Pilot(run);
        var level = pilot.Level;
        Assert.Equal(number, level.curLevel);
        Assert.Equal(enemies, level.enemies.Select(e => e.enemyType.ToString()).Order(StringComparer.Ordinal));
        Assert.Equal(enemies.Length, level.enemyDIc.Count);
        Assert.Equal(units, level.unitDic.Keys.Select(u => u.ToString()).Order(StringComparer.Ordinal));
        var child = Assert.Single(GameObject.FindObjectsOfType<Player>());
        Assert.Equal("Player", child.GameObject.Name);
        Assert.Equal(10, child.GameObject.Layer);
        Assert.Single(GameObject.FindObjectsOfType<CarGoWin>());
        Assert.NotEmpty(GameObject.FindObjectsOfType<HideBox>());
        Assert.True(GameObject.FindObjectsOfType<CameraOccluder>().Length > 10, "no furniture or walls the camera can see through");
        var grid = run.Host.World.GetSystem<NavigationWorld>().Grid!;
        Assert.True(grid.IsWalkable(child.Transform.Position));
        foreach (var e in level.enemies)
        {
            Assert.True(grid.IsWalkable(e.Transform.Position), $"{e.GameObject.Name} stands off the grid");
            Assert.Equal(1 << 10, (int)e.GetComponent<FieldOfView>()!.targetMask);
        }
        foreach (var robot in GameObject.FindObjectsOfType<DustClear>())
            Assert.All(robot.enemyBases, e => Assert.Contains(e, level.enemies));

        Frame.AssertCentred(run, pilot, "at the start", 0.02f);
        // The start is out of every cone and no patrol comes for a child that waits.
        pilot.Wait(25f);
        Assert.True(pilot.Playing, $"the level ended while the child stood at its start ({pilot.At})");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Every_item_lure_bribe_and_door_of_the_game_is_in_some_house()
    {
        var units = new HashSet<UnitType>();
        var enemies = new HashSet<string>();
        var doors = new HashSet<string>();
        for (var n = 1; n <= 3; n++)
        {
            var level = Resources.Load<GameObject>($"Level/Level_{n}")!;
            foreach (var u in level.GetComponentsInChildren<UnitBase>(true)) units.Add(u.unitType);
            foreach (var e in level.GetComponentsInChildren<EnemyBase>(true)) enemies.Add(e is Role_Dog d ? "Dog:" + d.needType : e.GetType().Name);
            foreach (var d in level.GetComponentsInChildren<TriigerPropBase>(true)) doors.Add(d.GetType().Name);
        }
        Assert.Superset(new HashSet<UnitType> { UnitType.Key, UnitType.Gold, UnitType.Sausage, UnitType.Catnip, UnitType.TV, UnitType.DustClear }, units);
        Assert.Superset(new HashSet<string> { "Role_Father", "Role_Bother", "Dog:Sausage", "Dog:Catnip" }, enemies);
        Assert.Superset(new HashSet<string> { "KeyDoor", "AutoDoor" }, doors);
    }

    // ----- Level 1: the father's patrol, the key door and the boxes -----

    [Fact]
    public void Level_1_is_won_round_through_the_kitchen_behind_the_fathers_back()
    {
        using var run = new GameRun(storedLevel: 1);
        var p = new Pilot(run);
        var father = p.Enemy<Role_Father>(1);
        // Across the hall into the living room once he has passed the bedroom door going east, for the key.
        p.WaitUntil(() => Pilot.Facing(father, 1, 0) && father.Transform.Position.X > -9f, "the father walking away east");
        p.Via((-10.5f, -1f), (-6.5f, -1f), (-6.5f, -5.5f), (-6.5f, -8.5f), (-8.5f, -8.5f));
        Assert.Equal(1, p.Child.levelProp.keyCount);
        Frame.AssertCentred(run, p, "after a walk");
        // Along the south rooms to the kitchen, and out into the hall by the key door, beyond the end of his walk.
        Assert.True(father.Transform.Position.X < 0f, "the father walks the west half of the hall only");
        p.Via((7.5f, -8.5f), (7.5f, -4.5f), (10.5f, -4.5f), (9.5f, -2f), (5.5f, 0.2f)).Wait(0.8f).Via((5.5f, 3f)).Wait(0.5f);
        AssertWon(run, p, next: 2);
    }

    [Fact]
    public void Level_1_is_won_by_waiting_in_a_box_while_the_father_looks_into_it()
    {
        using var run = new GameRun(storedLevel: 1);
        var p = new Pilot(run);
        var father = p.Enemy<Role_Father>(1);
        var look = father.GetComponent<ConeLook>()!;
        p.WaitUntil(() => Pilot.Facing(father, 1, 0) && father.Transform.Position.X > -9f, "the father walking away east");
        p.Via((-10.5f, -1f), (-6.5f, -1f), (-6.5f, -5.5f), (-6.5f, -8.5f), (-8.5f, -8.5f), (-6.5f, -8.5f), (-6.5f, -5.5f));
        // Into the box at the hall's west end while he walks to the far end of his walk.
        p.WaitUntil(() => Pilot.Facing(father, 1, 0) && father.Transform.Position.X > -5f, "the father walking to the far end");
        p.Via((-6.5f, -2.2f), (-10.5f, -2.2f), (-10.5f, 0f), (-12f, 0f));
        Assert.True(p.Child.isHide);
        // He walks past, sees the child standing in the box, and does not report it.
        var seenHiding = false;
        p.WaitUntil(() =>
        {
            seenHiding |= look.mood == ConeMood.Searching && father.fieldOfView!.visibleTargets.Contains(p.Child.Transform);
            return Pilot.Facing(father, 1, 0) && father.Transform.Position.X > -9f;
        }, "the father walking away east again");
        Assert.True(seenHiding, "the father's cone never looked into the box");
        Assert.Equal(PlayerState.Hide, p.Child.curState);
        Assert.True(p.Playing);
        // Out behind his back, through the living room and round by the kitchen to the key door.
        p.Via((-10.5f, 0f), (-6.5f, -2.2f), (-6.5f, -5.5f), (-6.5f, -8.5f), (7.5f, -8.5f), (7.5f, -4.5f), (10.5f, -4.5f), (9.5f, -2f), (5.5f, 0.2f))
            .Wait(0.7f).Via((5.5f, 3f)).Wait(0.5f);
        AssertWon(run, p, next: 2);
    }

    [Fact]
    public void Level_1_is_lost_walking_into_the_fathers_cone_and_the_moment_is_shown_before_the_window()
    {
        using var run = new GameRun(storedLevel: 1);
        var p = new Pilot(run);
        var father = p.Enemy<Role_Father>(1);
        p.WaitUntil(() => Pilot.Facing(father, -1, 0) && father.Transform.Position.X < 0f, "the father walking towards the bedroom door");
        p.Via((-10.5f, -1f), (-2f, -1f));
        AssertCaught(run, p, father, "The father saw you!", "The orange cone reached you.", stored: 1);
    }

    // ----- Level 2: the television, the brother's gold, the automatic door -----

    [Fact]
    public void Level_2_is_won_by_the_television_luring_the_father_away_from_the_automatic_door()
    {
        using var run = new GameRun(storedLevel: 2);
        var p = new Pilot(run);
        var father = p.Enemy<Role_Father>(1);
        var tv = GameObject.FindObjectOfType<Unit_TV>()!;
        var door = GameObject.FindObjectOfType<AutoDoor>()!;
        // The coin, then up into the den, round the coffee table and onto the television's button.
        p.Via((-10.5f, -4f), (-8.5f, -1f), (-8.5f, 3.8f), (-7.6f, 4.3f), (-7.6f, 6.5f), (-9.5f, 7.5f));
        Assert.True(tv.isTringer);
        Assert.Equal(EnemyState.GoFind, father.curState);
        // He comes all the way round through the playroom and the child's room and stands watching the screen,
        // the den's door behind him; the child waiting on the button is out of his sight all along.
        p.WaitUntil(() => father.curState == EnemyState.GoFind && father.curAniID == 0, "the father watching the television");
        var at = father.Transform.Position;
        Assert.True(Vector3.Distance(at, tv.findTarget!.Position) < 3.5f);
        Vector3 Towards(float x, float z) => Vector3.Normalize(new Vector3(x - at.X, 0f, z - at.Z));
        Assert.True(Vector3.Dot(father.Transform.Forward, Towards(tv.Transform.Position.X, tv.Transform.Position.Z)) > 0.7f, $"the father at {at} faces {father.Transform.Forward}, not the screen");
        Assert.True(Vector3.Dot(father.Transform.Forward, Towards(-9.5f, 2f)) < -0.7f, $"the father at {at} faces {father.Transform.Forward}, not away from the den's door");
        // Round behind his back and out of the den's door, through the playroom with the coin for the brother,
        // and up the front hall he left, onto the garage door's button.
        p.Via((-7.6f, 6.5f), (-7.6f, 4.3f), (-8.5f, 3.5f), (-8.5f, -1f), (-6f, -4.5f), (1.5f, -4.5f), (1.5f, -0.5f), (4.5f, -0.5f));
        p.Via((4.5f, 2.6f), (5.9f, 4.3f)).Wait(0.6f);
        Assert.True(door.isTrigger, "the automatic door did not open");
        Assert.True(father.Transform.Position.X < -8f && father.curState == EnemyState.GoFind, "the father left the television");
        // Walking up from the button, the coat cupboard stops the child right in front of the doorway;
        // from there it walks straight through without catching on the frame.
        HoldUntilStopped(run, p, KeyCode.UpArrow);
        Assert.True(MathF.Abs(p.At.Z - door.Transform.Position.Z) < 0.7f, $"the child stopped at {p.At}, off the doorway at {door.Transform.Position}");
        p.Via((9.5f, p.At.Z), (10.5f, 6.5f)).Wait(0.5f);
        AssertWon(run, p, next: 3);
    }

    [Fact]
    public void Level_2_is_won_past_the_brother_with_gold_and_the_fathers_back()
    {
        using var run = new GameRun(storedLevel: 2);
        var p = new Pilot(run);
        var father = p.Enemy<Role_Father>(1);
        var brother = p.Enemy<Role_Bother>(2);
        p.Via((-10.5f, -4f));
        Assert.Equal(ConeMood.Bribed, Step(run, brother.GetComponent<ConeLook>()!).mood);
        // Straight through the playroom: the brother takes the coin instead of ending the level.
        p.Via((-6f, -4.5f), (3f, -4.5f), (3f, -0.5f), (4.5f, -0.5f), (4.5f, 0.5f));
        Assert.Equal(EnemyState.DoSomeThing, brother.curState);
        Assert.Equal(0f, brother.fieldOfView!.viewRadius);
        // Below the playroom's door, out of his cone, until he turns his back on the garage door and walks
        // west; then up to the button and through before he turns round.
        p.WaitUntil(() => Pilot.Facing(father, 1, 0), "the father walking towards the garage door");
        p.WaitUntil(() => Pilot.Facing(father, -1, 0), "the father turning away west");
        p.Via((4.5f, 2.8f), (5.8f, 4.1f), (5.8f, 7.3f), (10f, 7.3f)).Wait(0.5f);
        AssertWon(run, p, next: 3);
    }

    [Fact]
    public void Level_2_is_lost_running_for_the_garage_door_while_the_father_walks_towards_it()
    {
        using var run = new GameRun(storedLevel: 2);
        var p = new Pilot(run);
        var father = p.Enemy<Role_Father>(1);
        // The same run as the win past his back, started as he turns round at the west end of his walk:
        // his cone comes back over the button before the child is through.
        p.Via((-10.5f, -4f), (-6f, -4.5f), (3f, -4.5f), (3f, -0.5f), (4.5f, -0.5f), (4.5f, 0.5f));
        p.WaitUntil(() => Pilot.Facing(father, -1, 0), "the father walking away west");
        p.WaitUntil(() => Pilot.Facing(father, 1, 0), "the father turning back towards the garage door");
        p.Via((4.5f, 2.8f), (5.8f, 4.1f), (5.8f, 7.3f), (10f, 7.3f));
        AssertCaught(run, p, father, "The father saw you!", "The orange cone reached you.", stored: 2);
    }

    [Fact]
    public void Level_2_is_lost_to_the_brother_without_gold()
    {
        using var run = new GameRun(storedLevel: 2);
        var p = new Pilot(run);
        var brother = p.Enemy<Role_Bother>(2);
        p.Via((-9f, -5.5f), (-6f, -5.5f), (3f, -5.5f));
        AssertCaught(run, p, brother, "The brother saw you!", "His cone reached you, and you had no gold for him.", stored: 2);
    }

    // ----- Level 3: the dogs and their treats, the cleaning robot -----

    [Fact]
    public void Level_3_is_won_by_the_robot_calling_the_father_through_the_door_the_child_opened()
    {
        using var run = new GameRun(storedLevel: 3);
        var p = new Pilot(run);
        var father = p.Enemy<Role_Father>(1);
        var robot = GameObject.FindObjectOfType<DustClear>()!;
        var grid = run.Host.World.GetSystem<NavigationWorld>().Grid!;
        var doorway = new Vector3(-3.5f, 0f, 0.5f);
        Assert.False(grid.IsWalkable(doorway));
        ToTheKey(p, father);
        // Back to the study's key door and in.
        p.Via((-12.5f, 6.5f), (-12.5f, -1.5f), (-3.5f, -1.5f), (-3.5f, -0.8f)).Wait(0.8f);
        Assert.True(grid.IsWalkable(doorway), "the opened door still blocks the walkable grid");
        p.Via((-3.5f, 2.5f));
        // Touch the robot at the north-west corner of its round, then wait in the box beside it.
        p.WaitUntil(() => robot.Transform.Position.Z > 7.2f && robot.Transform.Position.X < -3f, "the robot at its north-west corner");
        p.Chase(() => robot.Transform.Position, () => robot.isTringer);
        Assert.Equal(EnemyState.GoFind, father.curState);
        p.Via((-4.6f, p.At.Z), (-4.6f, 5f), (-6f, 5f));
        Assert.True(p.Child.isHide);
        var throughDoor = false;
        var ranOnTheSpot = false;
        Vector3? last = null;
        p.WaitUntil(() =>
        {
            var now = father.Transform.Position;
            throughDoor |= Vector3.Distance(now with { Y = 0 }, doorway) < 1.2f;
            ranOnTheSpot |= father.curAniID == 2 && now == last;
            last = now;
            return father.curState == EnemyState.GoFind && father.curAniID == 0;
        }, "the father standing by the robot");
        Assert.True(throughDoor, "the father did not come through the study's door");
        Assert.False(ranOnTheSpot, "the father ran on the spot");
        Assert.True(Vector3.Distance(father.Transform.Position, robot.Transform.Position) < 3.5f);
        // Out behind his back (clear of the open door leaf), through the study's door and along the hall he left, to the car.
        p.Via((-4.6f, 5f), (-3.9f, 3f), (-3.5f, 1f), (-3.5f, -1.5f), (9.5f, -1.5f), (11f, -1f)).Wait(0.5f);
        AssertWon(run, p, next: 1);
    }

    [Fact]
    public void Level_3_is_won_with_a_treat_for_each_dog_through_the_sunroom()
    {
        using var run = new GameRun(storedLevel: 3);
        var p = new Pilot(run);
        var used = new List<UnitType>();
        EventManager.RegisterEvent(DefineVales.Event_OnUseProp_Key, a => used.Add(a.GetMessage<UnitType>("UnitType")));
        var father = p.Enemy<Role_Father>(1);
        var kitchenDog = p.Enemy<Role_Dog>(2);
        var sunroomDog = p.Enemy<Role_Dog>(3);
        // The sausage, then up to the kitchen dog: it takes the sausage instead of ending the level.
        p.Via((-10.5f, -6.5f), (-7.5f, -7.5f), (-1.5f, -6.5f));
        Assert.Equal(ConeMood.Bribed, Step(run, kitchenDog.GetComponent<ConeLook>()!).mood);
        Assert.Equal(ConeMood.Patrol, sunroomDog.GetComponent<ConeLook>()!.mood);
        p.Chase(() => InFrontOf(kitchenDog), () => kitchenDog.curState == EnemyState.DoSomeThing);
        Assert.Equal([UnitType.Sausage], used);
        p.Via((0f, -6.7f));
        p.WaitUntil(() => Pilot.Facing(father, 0, 1) && father.Transform.Position.Z < 0.5f, "the father walking north");
        p.Via((0.5f, -4.5f), (0.5f, -1.5f), (-3.5f, -1.5f));
        ToTheKey(p, father, fromHall: true);
        p.Via((-12.5f, 6.5f), (-12.5f, -1.5f), (-3.5f, -1.5f), (-3.5f, -0.8f)).Wait(0.8f);
        // The catnip by the study's desk, then out into the sunroom, past the second dog, to the garage's north door.
        p.Via((-3.5f, 4.5f), (-1.2f, 4.5f), (-1.2f, 9.5f), (-0.5f, 9.5f));
        Assert.Equal(1, p.Child.levelProp.catnipCount);
        Assert.Equal(ConeMood.Bribed, Step(run, sunroomDog.GetComponent<ConeLook>()!).mood);
        p.Via((-0.5f, 7.5f), (4f, 7.5f));
        p.Chase(() => InFrontOf(sunroomDog), () => sunroomDog.curState == EnemyState.DoSomeThing);
        Assert.Equal([UnitType.Sausage, UnitType.Catnip], used);
        p.Via((11.5f, MathF.Max(p.At.Z, 5.5f)), (11.5f, 3.5f)).Wait(0.5f);
        AssertWon(run, p, next: 1);
    }

    /// <summary>A point well inside an enemy's cone, to walk into on purpose.</summary>
    private static Vector3 InFrontOf(EnemyBase e) => e.Transform.Position + e.Transform.Forward * 2f;

    [Fact]
    public void Level_3_is_lost_to_the_kitchen_dog_without_its_sausage()
    {
        using var run = new GameRun(storedLevel: 3);
        var p = new Pilot(run);
        var dog = p.Enemy<Role_Dog>(2);
        // Past the sausage without taking it, into the kitchen dog's round.
        p.Via((-10.5f, -6.3f), (-1.5f, -6.3f), (3f, -6.5f), (3f, -8f));
        AssertCaught(run, p, dog, "The dog saw you!", "Its cone reached you, and you had no sausage for it.", stored: 3);
    }

    /// <summary>Level 3: from the kitchen (or the hall) to the key in the library.</summary>
    private static void ToTheKey(Pilot p, Role_Father father, bool fromHall = false)
    {
        if (!fromHall)
        {
            p.Via((-10.5f, -6.5f), (-7.5f, -7.5f), (-1.5f, -6.5f), (0f, -6.7f));
            // Out of the kitchen door while the father walks north, away from it.
            p.WaitUntil(() => Pilot.Facing(father, 0, 1) && father.Transform.Position.Z < 0.5f, "the father walking north");
            p.Via((0.5f, -4.5f), (0.5f, -1.5f), (-3.5f, -1.5f));
        }
        p.Via((-12.5f, -1.5f), (-12.5f, 2.5f), (-12.5f, 6.5f), (-13.5f, 6.5f));
        Assert.Equal(1, p.Child.levelProp.keyCount);
    }

    /// <summary>Holds one arrow key, as a player walks up to a wall, until the child makes no headway for half a second.</summary>
    private static void HoldUntilStopped(GameRun run, Pilot p, KeyCode key)
    {
        var input = run.Host.World.Input;
        var trail = new List<Vector3> { p.At };
        var stopped = false;
        for (var t = 0f; t < 10f && !stopped && p.Playing; t += run.Host.FrameSeconds)
        {
            input.SetKey(key, true);
            run.Host.Step();
            trail.Add(p.At);
            var halfSecond = (int)MathF.Ceiling(0.5f / run.Host.FrameSeconds);
            stopped = trail.Count > halfSecond && Vector3.Distance(trail[^1], trail[^(halfSecond + 1)]) < 0.1f;
        }
        input.SetKey(key, false);
        run.Host.Step();
        Assert.True(stopped, $"the child never stopped holding {key}: it is at {p.At}");
    }

    private static ConeLook Step(GameRun run, ConeLook look)
    {
        run.Host.Step();
        return look;
    }

    private static void AssertWon(GameRun run, Pilot p, int next)
    {
        Assert.Equal(GameState.Defeate, p.Level.curGameState);
        Assert.Equal(PlayerState.Victory, p.Child.curState);
        run.Host.Advance(0.7f);
        var window = run.Window<UISettlement>()!;
        Assert.True(window.iswinImg!.ActiveSelf);
        Assert.Equal(next, run.StoredLevel);
        Assert.Equal(next == 1, window.allEscapedImg!.ActiveSelf);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// The catch: play stops at once, the catcher's "!" is up, its cone flashes, the camera holds on the
    /// two of them, and the loss window, open but see-through, shows itself after the pause naming the catcher
    /// and why its cone counted.
    /// </summary>
    private static void AssertCaught(GameRun run, Pilot p, EnemyBase catcher, string line, string why, int stored)
    {
        Assert.Equal(GameState.Defeate, p.Level.curGameState);
        Assert.Equal(PlayerState.Defeate, p.Child.curState);
        Assert.True(catcher.alarmSign!.ActiveSelf, "no alarm sign over the catcher");
        var others = p.Level.enemies.Where(e => e != catcher);
        Assert.All(others, e => Assert.False(e.alarmSign!.ActiveSelf));
        run.Host.Step();
        Assert.Equal(ConeMood.Caught, catcher.GetComponent<ConeLook>()!.mood);
        var follow = Camera.Main!.GetComponent<CameraFollow>()!;
        Assert.NotNull(follow.Held);
        var window = run.Window<UISettlement>()!;
        Assert.True(window.isfailImg!.ActiveSelf);
        Assert.Equal(line, window.catcherTxt!.Text);
        Assert.Equal(why, window.failCaption!.Text);
        Assert.Equal(0f, window.reveal!.Alpha);
        Assert.False(window.reveal.Interactable);
        run.Host.Advance(0.5f);
        // Both stay in view while the camera holds.
        Frame.AssertOnScreen(run, p.Child.Transform.Position, "the caught child");
        Frame.AssertOnScreen(run, catcher.Transform.Position, "the catcher");
        run.Host.Advance(1f);
        Assert.Equal(1f, window.reveal.Alpha, 2);
        Assert.True(window.reveal.Interactable);
        Assert.Equal(stored, run.StoredLevel);
        Assert.Empty(run.Errors);
    }
}
