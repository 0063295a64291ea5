using Engine;
using Engine.Desktop;
using Xunit;
using static App.Tests.WindowShot;

namespace App.Tests;

/// <summary>
/// The real game in a real window, driven frame by frame from the test: a fresh data folder and
/// store, the main scene (or another), the desktop host's drawing and audio. <see cref="Take"/> draws one frame
/// and reads back its screenshot. Disposing ends the run.
/// </summary>
internal sealed class GameInWindow : IDisposable
{
    private readonly DesktopHost _desktop;

    public GameInWindow(string? scene = null)
    {
        Folder = AppProcess.TempDir();
        InProcessGame.Prepare(Folder);
        World = World.CreateNew();
        _desktop = new DesktopHost(World, GameIdentity.WindowTitle);
        Startup.AttachDesktop(_desktop);
        Host = new HeadlessHost(World);
        Assert.NotNull(SceneLoader.Load(scene ?? GameIdentity.MainScene));
    }

    public string Folder { get; }

    public World World { get; }

    public HeadlessHost Host { get; }

    /// <summary>Draws one frame and returns its screenshot, kept as shots/NAME.png in the data folder.</summary>
    public Shot Take(string name)
    {
        var file = Path.Combine(Folder, "shots", name + ".png");
        _desktop.Renderer.ScreenshotPath = file;
        Host.Step();
        Assert.True(Texture2D.TryDecode(File.ReadAllBytes(file), out var w, out var h, out var rgba, out var problem), problem);
        return new Shot(w, h, rgba, file);
    }

    public void Dispose()
    {
        World.Shutdown();
        _desktop.Dispose();
        SettingsStore.CloseCurrent();
    }
}
