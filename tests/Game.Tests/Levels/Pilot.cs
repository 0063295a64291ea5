using System.Numerics;
using Engine;
using Game.Tests.Flow;
using Xunit;

namespace Game.Tests.Levels;

/// <summary>
/// Plays a shipped level the way a player at the keyboard does: it holds the arrow keys towards a
/// point until the child stands there, and waits for the family where a plan says so. The child is
/// never placed by hand; everything goes through the engine's input and the HUD's steering.
/// </summary>
internal sealed class Pilot
{
    private const float Near = 0.2f;

    private readonly GameRun _run;

    public Pilot(GameRun run)
    {
        _run = run;
        run.Host.Step(2);
        run.Click(run.Window<UIStartWindow>()!.play);
        run.Host.Advance(0.5f);
        run.Click(run.Window<UIHall>()!.goGame);
        run.Host.Step(3);
        Assert.Equal(GameState.Gameing, Level.curGameState);
    }

    public GameScene Level => _run.Levels.CurGame!;

    public Player Child => _run.Levels.Player!;

    public Vector3 At => Child.Transform.Position;

    public bool Playing => Level.curGameState == GameState.Gameing;

    /// <summary>Seconds of game time played since the level started.</summary>
    public float Time => Level.curLevelTime;

    public T Enemy<T>(int id) where T : EnemyBase => (T)Level.GetEnemyByID(id)!;

    /// <summary>
    /// Holds the keys towards (<paramref name="x"/>, <paramref name="z"/>) until the child is there. Fails
    /// when the child stops moving before it arrives (a wall in the way); returns early when the level
    /// stops being played (a catch or a win).
    /// </summary>
    public Pilot To(float x, float z, float timeout = 20f)
    {
        var target = new Vector2(x, z);
        var best = float.PositiveInfinity;
        var sinceBetter = 0f;
        for (var t = 0f; t < timeout && Playing; t += _run.Host.FrameSeconds)
        {
            var d = target - Flat(At);
            if (MathF.Abs(d.X) <= Near && MathF.Abs(d.Y) <= Near) break;
            Hold(d.X > Near ? KeyCode.RightArrow : d.X < -Near ? KeyCode.LeftArrow : KeyCode.None,
                 d.Y > Near ? KeyCode.UpArrow : d.Y < -Near ? KeyCode.DownArrow : KeyCode.None);
            _run.Host.Step();
            if (Playing) KeepsTheChildInTheMiddle();
            // No headway for a second: something stands in the way.
            var left = Vector2.Distance(Flat(At), target);
            if (left < best - 0.05f) { best = left; sinceBetter = 0f; }
            else sinceBetter += _run.Host.FrameSeconds;
            if (sinceBetter > 1f) Assert.Fail($"The child is stuck at {At} on its way to ({x}, {z}).");
        }
        Hold(KeyCode.None, KeyCode.None);
        _run.Host.Step();
        if (Playing) Assert.True(Vector2.Distance(Flat(At), target) < 0.5f, $"The child did not reach ({x}, {z}) in {timeout} s: it is at {At}.");
        return this;
    }

    /// <summary>Follows a moving point (a robot on its route) until <paramref name="done"/> holds.</summary>
    public Pilot Chase(Func<Vector3> target, Func<bool> done, float timeout = 15f)
    {
        for (var t = 0f; t < timeout && Playing; t += _run.Host.FrameSeconds)
        {
            if (done()) break;
            var d = Flat(target()) - Flat(At);
            Hold(d.X > Near ? KeyCode.RightArrow : d.X < -Near ? KeyCode.LeftArrow : KeyCode.None,
                 d.Y > Near ? KeyCode.UpArrow : d.Y < -Near ? KeyCode.DownArrow : KeyCode.None);
            _run.Host.Step();
        }
        Hold(KeyCode.None, KeyCode.None);
        _run.Host.Step();
        Assert.True(done() || !Playing, $"The child did not catch up with its target in {timeout} s.");
        return this;
    }

    /// <summary>Walks through the points in turn.</summary>
    public Pilot Via(params (float x, float z)[] points)
    {
        foreach (var (x, z) in points) To(x, z);
        return this;
    }

    /// <summary>Stands still (keys up) until <paramref name="ready"/> holds; fails after <paramref name="timeout"/> seconds.</summary>
    public Pilot WaitUntil(Func<bool> ready, string what, float timeout = 30f)
    {
        for (var t = 0f; t < timeout; t += _run.Host.FrameSeconds)
        {
            if (ready() || !Playing) return this;
            _run.Host.Step();
        }
        Assert.Fail($"Waited {timeout} s for {what}.");
        return this;
    }

    public Pilot Wait(float seconds)
    {
        _run.Host.Advance(seconds);
        return this;
    }

    /// <summary>While the child walks, the camera keeps it in the middle third of the 1280 × 720 screen.</summary>
    private void KeepsTheChildInTheMiddle()
    {
        var s = Camera.Main!.WorldToScreenPoint(At + new Vector3(0, 0.7f, 0));
        if (s.X < 1280 / 3f || s.X > 1280 * 2 / 3f || s.Y < 720 / 3f || s.Y > 720 * 2 / 3f)
            Assert.Fail($"The walking child at {At} is drawn at {s}, outside the screen's middle third.");
    }

    /// <summary>Whether <paramref name="e"/> faces the direction (<paramref name="x"/>, <paramref name="z"/>) now.</summary>
    public static bool Facing(EnemyBase e, float x, float z) => Vector2.Dot(Flat(e.Transform.Forward), new Vector2(x, z)) > 0.7f;

    private void Hold(KeyCode horizontal, KeyCode vertical)
    {
        var input = _run.Host.World.Input;
        foreach (var k in new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow })
            input.SetKey(k, k == horizontal || k == vertical);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
