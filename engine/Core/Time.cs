namespace Engine;

/// <summary>The clocks of the current world. Game time is scaled; real time is not.</summary>
public static class Time
{
    private static WorldClock C => World.Current.Clock;

    /// <summary>Scaled length of this frame (inside a fixed step: the fixed step length).</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Scaled game time since the world started.</summary>
    public static float TimeSinceStart => C.GameTime;

    /// <summary>Unscaled seconds since start-up; keeps running at time scale 0.</summary>
    public static float RealtimeSinceStartup => C.RealTime;

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = Math.Max(0f, value);
    }

    /// <summary>Longest frame the game is handed; a stall does not produce one huge step.</summary>
    public static float MaximumDeltaTime
    {
        get => C.MaximumDeltaTime;
        set => C.MaximumDeltaTime = value;
    }

    public static int FrameCount => C.FrameCount;

    public static bool InFixedTimeStep => C.InFixedStep;
}

/// <summary>Per-world clock state behind <see cref="Time"/>.</summary>
public sealed class WorldClock
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float GameTime { get; internal set; }
    public float RealTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal float FixedAccumulator;
    /// <summary>Game time at which the fixed steps have caught up.</summary>
    public float FixedTime { get; internal set; }
}

/// <summary>Process-wide application settings and notifications.</summary>
public static class Application
{
    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    public static bool IsFocused { get; internal set; } = true;

    public static bool IsQuitting { get; internal set; }

    public static string Platform => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";

    /// <summary>Asks the host to end the run after this frame.</summary>
    public static void Quit() => World.Current.QuitRequested = true;
}

/// <summary>Size of the drawing surface in pixels; the host keeps it current.</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;
    public static int Height => World.Current.ScreenHeight;

    /// <summary>Borderless fullscreen wanted (the desktop host applies it; F11 and Alt+Enter flip it).</summary>
    public static bool FullScreen
    {
        get => World.Current.FullScreen;
        set => World.Current.FullScreen = value;
    }
    public static float Dpi { get; internal set; } = 96f;
}
