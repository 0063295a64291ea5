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
