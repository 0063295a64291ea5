using Engine;
using InformationCollection.Clients;
using Xunit;
using ZQBasic.UI;

namespace Game.Tests.Flow;

/// <summary>
/// The real game, headless: a data folder with its own store, the main scene loaded, and every
/// analytics call and error line recorded. Disposing ends the run the way closing the window does.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A run's view of the game is read through the run, as tests read it.")]
public sealed class GameRun : IDisposable
{
    /// <summary>The scene the program opens (its GameIdentity.MainScene).</summary>
    public const string MainScene = "Main";

    private readonly List<string> _errors = [];
    private bool _ended;

    /// <param name="folder">The data folder (a new temporary one when not given).</param>
    /// <param name="storedLevel">A level to store before the game starts.</param>
    /// <param name="goLevel">The development override of the level (<c>--level</c>).</param>
    /// <param name="storage">The player record's store (one that records writes, say); the default follows the current store.</param>
    /// <param name="beforeScene">Runs on the new world before the main scene loads (a recorder attaches here).</param>
    public GameRun(string? folder = null, int? storedLevel = null, int? goLevel = null, ZQBasic.Common.ShelfStorage? storage = null, Action<World>? beforeScene = null)
    {
        Folder = folder ?? Path.Combine(Path.GetTempPath(), "game-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataFolder.Path = Folder;
        SettingsStore.CloseCurrent();
        SettingsStore.Current = SettingsStore.Open(Path.Combine(Folder, SettingsStore.FileName));
        if (storedLevel is { } stored) SettingsStore.Current.SetInt("PlayerData_curLevel", stored);
        LaunchSettings.Level = goLevel;
        Log.MessageReceived += OnLog;
        ClientRecorder.LineWritten += OnAnalytics;
        // A new world: the services, records and listeners of the last run belong to the world that ended.
        Host = HeadlessHost.Create();
        PlayerData.shelfStorage = storage;
        Host.World.ScreenWidth = 1280;
        Host.World.ScreenHeight = 720;
        // A recorder or replayer attaches here: the seed and the surface size count from the scene's load on.
        beforeScene?.Invoke(Host.World);
        Scene = SceneLoader.Load(MainScene) ?? throw new InvalidOperationException("The main scene did not load.");
        Host.Step();
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public GameObject Scene { get; }

    /// <summary>(service, JSON line) of every analytics call the local clients recorded.</summary>
    public List<(string service, string line)> Analytics { get; } = [];

    public List<string> Errors
    {
        get
        {
            lock (_errors) return [.. _errors];
        }
    }

    public UIMgr Windows => GameMain.Ins!.UIMgr!;

    public HushgoGameMgr Levels => HushgoGameMgr.Instance;

    public int StoredLevel => UserData.Instance.playerLocalData.CurLevel;

    /// <summary>The open window of a class, or null.</summary>
    public T? Window<T>() where T : UIBase => GameObject.FindObjectOfType<T>();

    public void Click(Selectable? button)
    {
        Assert.NotNull(button);
        Host.Click(button!.GameObject);
    }

    /// <summary>Start screen → lobby → the stored level, with the pointer, as a first-time player goes.</summary>
    public void StartPlaying()
    {
        Host.Step(2);
        Click(Window<UIStartWindow>()!.play);
        Host.Advance(0.5f);
        Click(Window<UIHall>()!.goGame);
        Host.Step(3);
        Assert.Equal(GameState.Gameing, Levels.CurGame!.curGameState);
    }

    /// <summary>The audio manager the game plays through.</summary>
    public ZQBasic.Common.AudioMgr Audio => GameMain.Ins!.Audio!.Manager;

    public int CallsNamed(string name, string? service = null) =>
        Analytics.Count(a => (service is null || a.service == service) && a.line.Contains('"' + name + '"', StringComparison.Ordinal));

    /// <summary>Ends the run as closing the window does (quit notification, then every object destroyed).</summary>
    public void End()
    {
        if (_ended) return;
        _ended = true;
        Host.World.Shutdown();
        ClientRecorder.CloseAll();
        Log.MessageReceived -= OnLog;
        ClientRecorder.LineWritten -= OnAnalytics;
        SettingsStore.CloseCurrent();
        LaunchSettings.Level = null;
    }

    public void Dispose() => End();

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) lock (_errors) _errors.Add(condition);
    }

    private void OnAnalytics(string service, string line) => Analytics.Add((service, line));
}
