using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The real game at one level, being played: its own data folder and store with the level
/// stored, the main scene loaded, the level started from the lobby as a player does (the HUD
/// open), optionally with more
/// (or fewer) enemies, then warmed up. The child stands at its start, where no cone sees it, so
/// the frames measured are steady play. Used headless by the benchmarks and by the allocation
/// test, and in a window by the frame-rate benchmark (create the window on <see cref="World"/>
/// before calling <see cref="Enter"/>).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A scenario's view of the game is read through the scenario.")]
public sealed class PlayScenario : IDisposable
{
    /// <summary>The scene the program opens (its GameIdentity.MainScene; the tests that link this file do not know the program).</summary>
    public const string MainScene = "Main";

    private readonly string _folder;
    private bool _disposed;

    public PlayScenario(float frameSeconds = 1f / 60f)
    {
        _folder = Path.Combine(Path.GetTempPath(), "bench-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        DataFolder.Path = _folder;
        SettingsStore.CloseCurrent();
        SettingsStore.Current = SettingsStore.Open(DataFolder.File(SettingsStore.FileName));
        LaunchSettings.Level = null;
        Host = HeadlessHost.Create(frameSeconds);
        World.ScreenWidth = 1280;
        World.ScreenHeight = 720;
    }

    /// <summary>The levels the game ships (Level/Level_1, Level_2, ... as far as they exist).</summary>
    public static IReadOnlyList<int> ShippedLevels
    {
        get
        {
            var list = new List<int>();
            for (var n = 1; Resources.Exists(DefineVales.LevelPathOf(n), typeof(GameObject)); n++) list.Add(n);
            return list;
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>The enemies of the level now (its own and the copies).</summary>
    public int EnemyCount => HushgoGameMgr.Instance.CurGame is { } game ? game.GameObject.GetComponentsInChildren<EnemyBase>().Length : 0;

    /// <summary>
    /// Loads the main scene with <paramref name="level"/> behind the lobby, starts playing it and,
    /// when <paramref name="enemies"/> is given, copies or removes enemies until the level has that
    /// many; then runs <paramref name="warmupFrames"/> frames.
    /// </summary>
    public PlayScenario Enter(int level, int? enemies = null, int warmupFrames = 240)
    {
        SettingsStore.Current!.SetInt("PlayerData_curLevel", level);
        if (SceneLoader.Load(MainScene) is null) throw new InvalidOperationException("The main scene did not load.");
        // As a player starts: "Play" on the start screen, then "Start" in the lobby.
        Host.Step(30);
        var start = GameObject.FindObjectOfType<UIStartWindow>() ?? throw new InvalidOperationException("The start screen did not open.");
        Host.Click(start.play!.GameObject);
        Host.Advance(0.6f);
        var lobby = GameObject.FindObjectOfType<UIHall>() ?? throw new InvalidOperationException("The lobby did not open.");
        Host.Click(lobby.goGame!.GameObject);
        Host.Step(30);
        var game = HushgoGameMgr.Instance.CurGame ?? throw new InvalidOperationException($"Level {level} was not built.");
        if (game.curLevel != level || game.curGameState != GameState.Gameing)
            throw new InvalidOperationException($"Level {game.curLevel} is in state {game.curGameState}, not level {level} being played.");
        if (enemies is { } wanted) SetEnemyCount(game, wanted);
        Host.Step(warmupFrames);
        if (game.curGameState != GameState.Gameing) throw new InvalidOperationException($"Level {level} ended during the warm-up ({game.curGameState}).");
        return this;
    }

    /// <summary>
    /// Copies of the level's own enemy units (route included), each shifted a little from the one
    /// it copies so they spread along the same patrols, or the last enemies removed.
    /// </summary>
    private static void SetEnemyCount(GameScene game, int wanted)
    {
        var own = game.GameObject.GetComponentsInChildren<EnemyBase>();
        if (own.Length == 0) throw new InvalidOperationException("The level has no enemy to copy.");
        for (var i = own.Length - 1; i >= wanted; i--) EngineObject.DestroyImmediate(UnitOf(own[i]));
        for (var i = own.Length; i < wanted; i++)
        {
            var source = own[i % own.Length];
            var unit = UnitOf(source);
            var copy = EngineObject.Instantiate(unit, unit.Transform.Parent);
            var ring = i / own.Length;
            var angle = ring * 2.4f;
            var shift = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.35f * ((ring + 1) / 2));
            copy.Transform.Position = unit.Transform.Position + shift;
            var e = copy.GetComponentInChildren<EnemyBase>()!;
            e.curState = source.curState;
        }
    }

    /// <summary>An enemy's unit: its parent holding the body and the route, or the body itself.</summary>
    private static GameObject UnitOf(EnemyBase e) => e.Transform.Parent is { } p && p.GetComponent<GameScene>() is null ? p.GameObject : e.GameObject;

    /// <summary>Bytes allocated on this thread per frame over <paramref name="frames"/> frames.</summary>
    public double AllocatedBytesPerFrame(int frames = 600)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(frames);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Shutdown();
        SettingsStore.CloseCurrent();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
