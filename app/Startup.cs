using Engine;
using Engine.Desktop;

namespace App;

/// <summary>
/// What the program sets up around the engine before the first scene loads, and tears down
/// after the last frame. Each service that needs wiring at start-up has one line here.
/// </summary>
internal static class Startup
{
    private static DataFolderLock? s_folderLock;

    /// <summary>Makes the game's classes known to prefab and asset files before any is read.</summary>
    public static void RegisterGameTypes()
    {
        // Touching one type per assembly loads it, so the type registry can scan it.
        _ = typeof(Engine.Desktop.DesktopHost).Assembly;
        _ = typeof(Engine.Demos.GameplayDemo).Assembly;
        _ = typeof(GameScene).Assembly;
        _ = typeof(ZQBasic.FSM.FSMDemo).Assembly;
        _ = typeof(InformationCollection.ICMgr).Assembly;
        GameConfigCheck.Register(GameIdentity.MainScene);
        FlowChecks.Register();
    }

    /// <summary>Claims the data folder and opens the services; returns why the game cannot start, or null.</summary>
    private static Task<SettingsStore>? s_opening;

    /// <summary>
    /// Claims the data folder, then opens the store in the background while the window comes up
    /// (the first SQLite connection of a process costs tens of milliseconds); returns why the game
    /// cannot start, or null.
    /// </summary>
    public static string? Begin()
    {
        s_folderLock = DataFolderLock.TryAcquire(DataFolder.Path, out var refusal);
        if (s_folderLock is null) return refusal;
        var file = DataFolder.File(SettingsStore.FileName);
        s_opening = Task.Run(() => SettingsStore.Open(file));
        return null;
    }

    /// <summary>Waits for what <see cref="Begin"/> started; called before the first scene loads.</summary>
    public static void Ready()
    {
        if (s_opening is null) return;
        SettingsStore.Current = s_opening.GetAwaiter().GetResult();
        s_opening = null;
    }

    /// <summary>
    /// Reads and parses what the first frames need, off the main thread: the scene's prefab with
    /// the resources it names, the windows the start-up opens, and the readers of the tuning
    /// tables. Nothing is instantiated and no game code runs.
    /// </summary>
    public static void Preload(string scene)
    {
        // The lobby shows the stored level's goal, read from the level's own data, and the level
        // is built right after the first frame: each level is read in a task of its own.
        var levels = new List<Task>();
        for (var level = 1; level <= MaxPreloadedLevels; level++)
        {
            var path = DefineVales.LevelPathOf(level);
            if (!Resources.Exists(path, typeof(GameObject))) break;
            levels.Add(Task.Run(() => Resources.Load<GameObject>(path)));
        }
        Resources.Load<GameObject>("Scenes/" + scene);
        foreach (var window in s_firstWindows) Resources.Load<GameObject>(window);
        foreach (var table in GameConfigMgr.TableTypes) ZQBasic.Common.ConfigMgr.Prepare(table);
        Task.WaitAll(levels);
    }

    /// <summary>A bound on the levels read ahead, whatever the resource folder holds.</summary>
    private const int MaxPreloadedLevels = 20;

    private static readonly string[] s_firstWindows = [UIResourcePath.UIStartWindow, UIResourcePath.UIHall, UIResourcePath.UICutTo];

    public static void AttachDesktop(DesktopHost host)
    {
        host.Renderer.AddPass(new EffectsPass());
        AudioSystem.Device = new RaylibAudioDevice();
        host.Renderer.AddPass(new UiPass());
        host.Renderer.AddPass(new ImGuiPass());
    }

    /// <summary>Releases what <see cref="Begin"/> claimed.</summary>
    public static void Stop()
    {
        if (s_opening is not null) Ready();
        SettingsStore.CloseCurrent();
        s_folderLock?.Dispose();
        s_folderLock = null;
    }
}
