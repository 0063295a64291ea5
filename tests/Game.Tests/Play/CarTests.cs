using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Play;

/// <summary>The car in the real game flow: it needs the level manager, the settlement window and the stored level.</summary>
public sealed class CarTests
{
    // An open part of level 1's garage, beside the level's own car.
    private static readonly Vector3 CarAt = new(0, 0, 6);

    private sealed class Setup
    {
        public required GameRun Run;
        public required CarGoWin Car;
        public required Player Child;

        // Inside the entry volume round the car, clear of its body.
        public Vector3 Entry => Car.trigger!.Transform.Position with { X = Car.trigger.Transform.Position.X - 1.5f, Y = 0.5f };

        public void Enter(GameObject who)
        {
            who.GetComponent<Rigidbody>()!.Teleport(Entry);
            Run.Host.Step(3);
        }
    }

    /// <summary>Plays level 1 with a child and the shipped car added to it.</summary>
    private static Setup Play(GameRun run)
    {
        run.Host.Step(2);
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(3);
        var level = run.Levels.CurGame!;
        Assert.Equal(GameState.Gameing, level.curGameState);

        // This child stands in for the level's own.
        foreach (var shipped in GameObject.FindObjectsOfType<Player>()) EngineObject.DestroyImmediate(shipped.GameObject);
        var go = new GameObject("Player") { Layer = 10 };
        go.Transform.SetParent(level.Transform, false);
        go.Transform.Position = new Vector3(-2.5f, 0.5f, 4);
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var body = go.AddComponent<Rigidbody>();
        var child = go.AddComponent<Player>();
        child.m_Rig = body;
        child.curState = PlayerState.Walk;
        var car = EngineObject.Instantiate(Resources.Load<GameObject>("Prefabs/Units/Car")!, level.Transform);
        car.Transform.Position = CarAt;
        run.Host.Step();
        return new Setup { Run = run, Car = car.GetComponent<CarGoWin>()!, Child = child };
    }

    [Fact]
    public void Entering_wins_at_once_then_the_riders_jump_in_and_the_car_drives_to_its_mark_and_it_wins_only_once()
    {
        using var run = new GameRun();
        var s = Play(run);
        var car = s.Car;
        var rider = car.animaPlayer!;
        var destination = car.carTarg!.Position;
        Assert.Equal(destination, car.targetPos);

        // The name counts, not the layer.
        var kid = new GameObject("Kid") { Layer = 10 };
        kid.AddComponent<SphereCollider>().Radius = 0.4f;
        kid.AddComponent<Rigidbody>();
        s.Enter(kid);
        Assert.False(car.Started);
        EngineObject.DestroyImmediate(kid);

        var childAt = s.Entry;
        s.Enter(s.Child.GameObject);
        Assert.True(car.Started);
        Assert.False(s.Child.GameObject.ActiveSelf);
        Assert.Equal(PlayerState.Victory, s.Child.curState);
        Assert.True(rider.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(childAt, rider.Position) < 0.3f);
        Assert.Equal("Jump", rider.GetComponent<AnimationPlayer>()!.CurrentClip);
        // The outcome is settled before the scene has played.
        Assert.NotNull(run.Window<UISettlement>());
        Assert.Equal(2, run.StoredLevel);
        Assert.Equal(GameState.Defeate, run.Levels.CurGame!.curGameState);
        Assert.Equal(1, run.CallsNamed("Level_Success", "firebase"));

        // Every companion has started its 0.7 s jump (delays are at most 0.6 s) and none has finished it.
        run.Host.Advance(0.62f);
        Assert.All(car.rolesGo, r => Assert.Equal("Jump", r!.GetComponent<AnimationPlayer>()!.CurrentClip));
        run.Host.Advance(1.68f);
        Assert.False(car.playerIsGo);
        // The rider stopped near the seat and, sitting in the car, leaves with it.
        Assert.True(Vector3.Distance(car.playerTarget!.Position, rider.Position) < 0.5f, rider.Position.ToString());
        Assert.True(car.effect!.IsPlaying);
        Assert.All(car.runEffect, e => Assert.True(e!.ActiveSelf));
        run.Host.Advance(1.6f);
        Assert.True(Vector3.Distance(destination, car.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(car.playerTarget.Position, rider.Position) < 0.5f);

        // A second entry (a stand-in child walking in again) does nothing.
        var again = new GameObject("Player") { Layer = 10 };
        again.AddComponent<SphereCollider>().Radius = 0.4f;
        again.AddComponent<Rigidbody>();
        s.Enter(again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(1, run.CallsNamed("Level_Success", "firebase"));
        Assert.Equal(2, run.StoredLevel);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(-1.5f, 0f)]   // the driver's side
    [InlineData(1.5f, 0f)]    // the far side
    [InlineData(0f, 2.7f)]    // in front
    [InlineData(0f, -2.7f)]   // behind
    public void The_car_is_entered_from_whichever_side_the_child_reaches_it(float x, float z)
    {
        using var run = new GameRun();
        var s = Play(run);
        var body = s.Car.Transform.Find("Body")!.GetComponent<BoxCollider>()!;
        var at = s.Car.Transform.Position + new Vector3(x, 0.5f, z);
        // Beside the body, not in it: the volume reaches round every side.
        Assert.False(body.Bounds.Contains(at));
        s.Child.m_Rig!.Teleport(at);
        run.Host.Step(3);
        Assert.True(s.Car.Started);
    }

    [Theory]
    [InlineData(null, "On to the next house!")]
    [InlineData(1, UISettlement.SameHouseAgain)] // --level 1: Continue plays the same house again
    public void The_win_window_promises_the_next_house_only_when_Continue_plays_it(int? forced, string caption)
    {
        using var run = new GameRun(goLevel: forced);
        var s = Play(run);
        s.Enter(s.Child.GameObject);
        run.Host.Step(2);
        var window = run.Window<UISettlement>()!;
        // The caption starts with the level's escape time.
        Assert.Equal(UISettlement.EscapeTime(run.Levels.CurGame!.curLevelTime) + " " + caption, window.winCaption!.Text);
    }

    [Theory]
    [InlineData(0f, "Out in 0 s.")]
    [InlineData(42.4f, "Out in 42 s.")]
    [InlineData(59.6f, "Out in 1:00.")]
    [InlineData(65f, "Out in 1:05.")]
    [InlineData(600f, "Out in 10:00.")]
    public void The_escape_time_reads_in_seconds_then_minutes(float seconds, string text) =>
        Assert.Equal(text, UISettlement.EscapeTime(seconds));

    [Fact]
    public void A_child_caught_just_before_reaching_the_car_stays_lost()
    {
        using var run = new GameRun();
        var s = Play(run);
        run.Levels.GameOver(false, EnemyType.Father);
        s.Enter(s.Child.GameObject);
        Assert.False(s.Car.Started);
        Assert.True(s.Child.GameObject.ActiveSelf);
        Assert.Equal(PlayerState.Defeate, s.Child.curState);
        Assert.Equal(1, run.StoredLevel);
        Assert.Equal(0, run.CallsNamed("Level_Success", "firebase"));
        run.Host.Advance(0.7f);
        Assert.True(run.Window<UISettlement>()!.isfailImg!.ActiveSelf);
    }

    [Fact]
    public void A_level_destroyed_during_the_scene_ends_its_routines_and_tweens()
    {
        using var run = new GameRun();
        var s = Play(run);
        var outside = new GameObject("outside dust");
        outside.SetActive(false);
        s.Car.runEffect = [outside];
        s.Enter(s.Child.GameObject);
        run.Host.Advance(1f);
        EngineObject.DestroyImmediate(run.Levels.CurGame!.GameObject);
        run.Host.Advance(3f);
        Assert.False(outside.ActiveSelf);
        Assert.Empty(run.Errors);
    }
}
