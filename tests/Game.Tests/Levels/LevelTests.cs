using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>The shipped levels, loaded and played through the real game.</summary>
public sealed class LevelTests
{
    public static TheoryData<int, string[], string[]> Contents => new()
    {
        { 1, ["Father"], ["Key"] },
        { 2, ["Father", "Bother"], ["Key", "Gold", "TV"] },
        { 3, ["Father", "Dog"], ["Key", "Sausage", "DustClear"] },
    };

    [Theory]
    [MemberData(nameof(Contents))]
    public void Level_loads_cleanly_with_its_enemies_units_one_child_and_a_baked_grid(int number, string[] enemies, string[] units)
    {
        using var run = new GameRun(storedLevel: number);
        StartPlaying(run);
        run.Host.Step(10);
        var level = run.Levels.CurGame!;
        Assert.Equal(number, level.curLevel);
        Assert.Empty(run.Errors);
        Assert.Equal(enemies.Order(), level.enemies.Select(e => e.enemyType.ToString()).Order());
        Assert.Equal(enemies.Length, level.enemyDIc.Count);
        foreach (var u in units) Assert.True(level.unitDic.ContainsKey(Enum.Parse<UnitType>(u)), $"no {u} listed");
        var child = Assert.Single(GameObject.FindObjectsOfType<Player>());
        Assert.Equal("Player", child.GameObject.Name);
        Assert.Equal(10, child.GameObject.Layer);
        Assert.Single(GameObject.FindObjectsOfType<CarGoWin>());
        var grid = run.Host.World.GetSystem<NavigationWorld>().Grid;
        Assert.NotNull(grid);
        Assert.True(grid!.IsWalkable(child.Transform.Position));
        foreach (var e in level.enemies)
        {
            Assert.True(grid.IsWalkable(e.Transform.Position), $"{e.GameObject.Name} stands off the grid");
            var fov = e.GetComponent<FieldOfView>()!;
            Assert.Equal(1 << 10, (int)fov.targetMask);
            Assert.True(((int)fov.obstacleMask & 1) != 0, "walls do not block the cone");
        }
        // A robot calls enemies of its own level.
        foreach (var robot in GameObject.FindObjectsOfType<DustClear>())
        {
            Assert.NotEmpty(robot.enemyBases);
            Assert.All(robot.enemyBases, e => Assert.Contains(e, level.enemies));
        }
        // The child's start is out of every cone: the level does not end by itself.
        run.Host.Advance(3f);
        Assert.Equal(GameState.Gameing, level.curGameState);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Picking_the_items_up_opening_the_doors_and_reaching_the_car_wins(int number)
    {
        using var run = new GameRun(storedLevel: number);
        StartPlaying(run);
        var child = run.Levels.Player!;
        var door = GameObject.FindObjectOfType<KeyDoor>()!;
        var car = GameObject.FindObjectOfType<CarGoWin>()!;

        // Treats and gold first: an enemy who spots the child takes one instead of ending the level.
        var items = GameObject.FindObjectsOfType<Unit_PickUpProp>();
        foreach (var item in items.Where(i => i.unitType != UnitType.Key)) WalkTo(run, child, item.trigger!.Transform.Position);
        WalkTo(run, child, items.Single(i => i.unitType == UnitType.Key).trigger!.Transform.Position);
        Assert.Equal(1, child.levelProp.keyCount);
        WalkTo(run, child, door.button!.Transform.Position);
        run.Host.Advance(1.5f);
        var leaf = door.Transform.Find("Leaf")!;
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(0, leaf.LocalEulerAngles.Y)) > 45f, "the door did not open");

        // Through the doorway (now clear) and along the east side, out of the father's sight.
        WalkTo(run, child, door.Transform.Position + new Vector3(0, 0, 1.5f));
        if (GameObject.FindObjectOfType<AutoDoor>() is { } auto)
        {
            WalkTo(run, child, auto.button!.Transform.Position);
            run.Host.Advance(1.5f);
            var autoLeaf = auto.Transform.Find("Leaf")!;
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(0, autoLeaf.LocalEulerAngles.Y)) > 45f, "the automatic door did not open");
        }
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);
        WalkTo(run, child, car.trigger!.Transform.Position);
        run.Host.Advance(0.7f);
        var settlement = run.Window<UISettlement>();
        Assert.NotNull(settlement);
        Assert.True(settlement!.iswinImg!.ActiveSelf);
        Assert.Equal(number == 3 ? 1 : number + 1, run.StoredLevel);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Level_1_child_walking_into_the_fathers_cone_loses()
    {
        using var run = new GameRun(storedLevel: 1);
        StartPlaying(run);
        var child = run.Levels.Player!;
        var father = GameObject.FindObjectOfType<Role_Father>()!;
        run.Host.Advance(1f);
        var fwd = father.Transform.Forward;
        WalkTo(run, child, father.Transform.Position + (new Vector3(fwd.X, 0, fwd.Z) * 1.5f));
        run.Host.Advance(0.5f);
        Assert.Equal(GameState.Defeate, run.Levels.CurGame!.curGameState);
        run.Host.Advance(0.7f);
        Assert.True(run.Window<UISettlement>()!.isfailImg!.ActiveSelf);
        Assert.Equal(1, run.StoredLevel);
    }

    [Fact]
    public void Level_1_partition_hides_the_child_from_the_father_until_it_steps_round()
    {
        using var run = new GameRun(storedLevel: 1);
        StartPlaying(run);
        var child = run.Levels.Player!;
        var father = GameObject.FindObjectOfType<Role_Father>()!;
        father.GoState(EnemyState.Ready, true);
        father.Transform.Position = new Vector3(-4, 0, 5);
        father.Transform.EulerAngles = new Vector3(0, 90, 0); // facing the partition at x = -2
        WalkTo(run, child, new Vector3(-0.5f, 0, 5));
        run.Host.Advance(1f);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);
        WalkTo(run, child, new Vector3(-3, 0, 5));
        run.Host.Advance(0.5f);
        Assert.Equal(GameState.Defeate, run.Levels.CurGame!.curGameState);
    }

    [Fact]
    public void Level_2_television_lures_the_father_out_of_his_corner_round_the_partition()
    {
        using var run = new GameRun(storedLevel: 2);
        StartPlaying(run);
        var child = run.Levels.Player!;
        var tv = GameObject.FindObjectOfType<Unit_TV>()!;
        var father = GameObject.FindObjectOfType<Role_Father>()!;
        WalkTo(run, child, tv.trigger!.Transform.Position);
        WalkTo(run, child, new Vector3(7, 0, -8)); // back out of sight
        Assert.Equal(EnemyState.GoFind, father.curState);
        run.Host.Advance(6f);
        var grid = run.Host.World.GetSystem<NavigationWorld>().Grid!;
        Assert.True(grid.IsWalkable(father.Transform.Position));
        Assert.True(Vector3.Distance(father.Transform.Position, tv.findTarget!.Position) < 3.5f, $"the father stopped at {father.Transform.Position}");
        Assert.Empty(run.Errors);
    }

    private static void WalkTo(GameRun run, Player child, Vector3 at)
    {
        child.m_Rig!.Teleport(new Vector3(at.X, 0, at.Z));
        run.Host.Step(3);
    }

    private static void StartPlaying(GameRun run)
    {
        run.Host.Step(2);
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(3);
        Assert.Equal(GameState.Gameing, run.Levels.CurGame!.curGameState);
    }
}
