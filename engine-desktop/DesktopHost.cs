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
    private static readonly GamepadButton[] s_padButtons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();
    private bool _borderless;
    private bool _open;

    public DesktopHost(World world, string title, int width = 1280, int height = 720)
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
            ApplyWindowMode();
            n++;
            if (n == 1) ReportFirstFrame();
            if (frames is not null && n >= frames.Value) break;
        }
        World.Shutdown();
        return n;
    }

    /// <summary>Start-up cost as players feel it: from the process start to the first frame on screen.</summary>
    private static void ReportFirstFrame() =>
        Log.Info(FormattableString.Invariant($"First frame shown {ProcessClock.MillisecondsSinceStart:0} ms after the program started."));

    /// <summary>
    /// Frames per second the loop waits for: null follows the game's
    /// <see cref="Application.TargetFrameRate"/>; 0 runs as fast as the machine draws, without
    /// waiting for the display's refresh either (for measurement).
    /// </summary>
    public int? FrameRateCap { get; set; }

    private int _appliedFps = int.MinValue;

    private void ApplyTargetFrameRate()
    {
        var fps = FrameRateCap ?? Application.TargetFrameRate;
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
        if (FrameRateCap == 0) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void SyncScreen()
    {
        World.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        World.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    /// <summary>Follows <see cref="World.FullScreen"/>, which the game's settings and F11 or Alt+Enter change.</summary>
    private void ApplyWindowMode()
    {
        if (World.FullScreen == _borderless) return;
        _borderless = World.FullScreen;
        Raylib.ToggleBorderlessWindowed();
        SyncScreen();
    }

    /// <summary>Everything the player did since the last frame goes into the world's input state; the game reads only that.</summary>
    private void PollInput()
    {
        // A replay supplies the input, the focus and the window's size of every frame itself.
        if (World.FrameFeed is { SuppliesInput: true }) return;
        var input = World.Input;
        // F11 and Alt+Enter are keys like any other: the world flips World.FullScreen from them.
        foreach (var k in s_keys) input.SetKey(k, Raylib.IsKeyDown((KeyboardKey)(int)k));
        input.SetWindow(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()), Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        var m = Raylib.GetMousePosition();
        input.SetPointer(new Vector2(m.X, World.ScreenHeight - m.Y));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        PollTypedText(input);
        PollTouches(input);
        PollGamepad(input);
    }

    /// <summary>
    /// The first pad Raylib knows (GLFW's built-in mappings give the standard layout). Raylib's
    /// stick y grows downwards and its triggers run −1..1; the engine's y grows upwards and its
    /// triggers run 0..1.
    /// </summary>
    private static void PollGamepad(InputState input)
    {
        var pad = -1;
        for (var i = 0; i < 4 && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        input.SetGamepadConnected(pad >= 0);
        foreach (var b in s_padButtons) input.SetGamepadButton(b, pad >= 0 && Raylib.IsGamepadButtonDown(pad, (Raylib_cs.GamepadButton)(int)b));
        for (var a = 0; a < 6; a++)
        {
            var v = pad >= 0 ? Raylib.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)a) : 0f;
            if (a is 1 or 3) v = -v;
            else if (a is 4 or 5 && pad >= 0) v = (v + 1f) * 0.5f; // triggers rest at −1 in Raylib
            input.SetGamepadAxis((Engine.GamepadAxis)a, v);
        }
    }

    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>The characters typed since the last frame, for text fields (nothing is made when none was typed).</summary>
    private void PollTypedText(InputState input)
    {
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        }
        input.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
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
        GpuContext.WindowClosed();
        _open = false;
    }
}
