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
        _ = typeof(GameScene).Assembly;
        _ = typeof(ZQBasic.FSM.FSMDemo).Assembly;
        _ = typeof(InformationCollection.ICMgr).Assembly;
    }

    /// <summary>Claims the data folder and opens the services; returns why the game cannot start, or null.</summary>
    public static string? Begin()
    {
        // The lock comes first: a second copy must not even open the store of the first.
        s_folderLock = DataFolderLock.TryAcquire(DataFolder.Path, out var refusal);
        if (s_folderLock is null) return refusal;
        SettingsStore.Current = SettingsStore.Open(DataFolder.File(SettingsStore.FileName));
        return null;
    }

    /// <summary>Adds the desktop-only draw passes and devices to the window host.</summary>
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
        SettingsStore.CloseCurrent();
        s_folderLock?.Dispose();
        s_folderLock = null;
    }
}
