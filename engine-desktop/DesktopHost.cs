using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a native window: resizable (minimum 640×360), F11 or Alt+Enter for
/// borderless fullscreen, Esc left to the game, the close button ends the run cleanly.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private bool _focused = true;
    private bool _minimised;
    private bool _open;

    public DesktopHost(World world, int width = 1280, int height = 720, string title = "Hush Go")
    {
        World = world;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        _open = Raylib.IsWindowReady();
        if (!_open) throw new InvalidOperationException("The window could not be opened (is a display available? try --headless).");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        Renderer = new RaylibRenderer();
        world.Renderer = Renderer;
        SyncScreen();
    }

    public World World { get; }

    /// <summary>
    /// GPU work the first frame would do: the shaders, and the upload of the text atlases that
    /// <see cref="PrepareText"/> rasterised. Call while something else (the scene) is still loading.
    /// </summary>
    public void WarmUp()
    {
        Renderer.Prepare();
        if (Engine.Font.Default is { } font) FontAtlas.UploadPrepared(font);
    }

    /// <summary>Starts rasterising the default font's atlases in the background; call before the window opens.</summary>
    public static void PrepareText()
    {
        if (Engine.Font.Default is { } font) FontAtlas.Prepare(font);
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>Runs until the window closes, the game quits, or <paramref name="frames"/> frames were shown.</summary>
    public int Run(int? frames, string? screenshotPath)
    {
        var n = 0;
        while (!World.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (frames is not null && n == frames.Value - 1 && screenshotPath is not null) Renderer.ScreenshotPath = screenshotPath;
            ApplyTargetFrameRate();
            PollInput();
            World.Tick(Raylib.GetFrameTime());
            n++;
            if (n == 1) ReportFirstFrame();
            if (frames is not null && n >= frames.Value) break;
        }
        World.Shutdown();
        return n;
    }

    /// <summary>Start-up cost as players feel it: from the process start to the first frame on screen.</summary>
    private static void ReportFirstFrame()
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        var ms = (DateTime.UtcNow - started).TotalMilliseconds;
        Log.Info(FormattableString.Invariant($"First frame shown {ms:0} ms after the program started."));
    }

    private int _appliedFps = int.MinValue;

    private void ApplyTargetFrameRate()
    {
        var fps = Application.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private void SyncScreen()
    {
        World.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        World.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void PollInput()
    {
        SyncScreen();
        // A replay supplies the input, the focus and the surface size of every frame itself.
        if (World.FrameFeed is { SuppliesInput: true }) return;
        var input = World.Input;
        foreach (var k in s_keys) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
            SyncScreen();
        }
        var m = Raylib.GetMousePosition();
        input.SetPointer(new Vector2(m.X, World.ScreenHeight - m.Y));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        PollTouches(input);

        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused) input.ReleaseAll();
            World.NotifyFocus(focused);
        }
        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            World.NotifyPause(minimised);
        }
    }

    private readonly List<Touch> _touches = [];

    /// <summary>Touch screens report their points; on a desktop without one, Raylib mirrors the mouse as point 0.</summary>
    private void PollTouches(InputState input)
    {
        _touches.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            _touches.Add(new Touch(Raylib.GetTouchPointId(i), new Vector2(p.X, World.ScreenHeight - p.Y), TouchPhase.Moved));
        }
        input.SetTouches(_touches);
    }

    public void Dispose()
    {
        if (!_open) return;
        Renderer.Dispose();
        Raylib.CloseWindow();
        _open = false;
    }
}
