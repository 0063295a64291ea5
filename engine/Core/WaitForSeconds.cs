namespace Engine;

/// <summary>Waits the given seconds of game time (scaled). Zero resumes on the next frame.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
