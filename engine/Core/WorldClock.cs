namespace Engine;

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
