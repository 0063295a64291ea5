namespace Engine;

/// <summary>
/// Runs a world without a window: every frame advances by the same fixed time, so a run is
/// repeatable. Tests drive it frame by frame; the program uses <see cref="Run"/>.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World world, float frameSeconds = 1f / 60f)
    {
        World = world;
        FrameSeconds = frameSeconds;
    }

    public World World { get; }

    public float FrameSeconds { get; set; }

    /// <summary>Starts a new current world with a headless host (tests).</summary>
    public static HeadlessHost Create(float frameSeconds = 1f / 60f) => new(World.CreateNew(), frameSeconds);

    public void Step() => World.Tick(FrameSeconds);

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++) World.Tick(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of game time passed (at time scale 1).</summary>
    public void Advance(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(frames);
    }

    /// <summary>Runs until the frame limit or until the game asks to quit, then shuts the world down.</summary>
    public int Run(int? frames)
    {
        var n = 0;
        while (!World.QuitRequested && (frames is null || n < frames))
        {
            World.Tick(FrameSeconds);
            n++;
        }
        World.Shutdown();
        return n;
    }

    // ----- input injection -----

    public void Press(KeyCode key) => World.Input.SetKey(key, true);

    public void Release(KeyCode key) => World.Input.SetKey(key, false);

    /// <summary>Holds a key for one frame and lets it go on the next.</summary>
    public void Tap(KeyCode key)
    {
        Press(key);
        Step();
        Release(key);
        Step();
    }

    /// <summary>Holds a gamepad button for one frame and lets it go on the next (the pad counts as connected).</summary>
    public void Tap(GamepadButton button)
    {
        World.Input.SetGamepadConnected(true);
        World.Input.SetGamepadButton(button, true);
        Step();
        World.Input.SetGamepadButton(button, false);
        Step();
    }

    /// <summary>Holds the left stick at (x, y), y up, until it is set again.</summary>
    public void SetLeftStick(float x, float y)
    {
        World.Input.SetGamepadConnected(true);
        World.Input.SetGamepadAxis(GamepadAxis.LeftX, x);
        World.Input.SetGamepadAxis(GamepadAxis.LeftY, y);
    }
}
