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
