using System.Diagnostics;

namespace Engine;

/// <summary>Time since the operating system started this process: start-up as a player feels it.</summary>
public static class ProcessClock
{
    private static readonly DateTime s_started = ReadStart();

    public static double MillisecondsSinceStart => (DateTime.UtcNow - s_started).TotalMilliseconds;

    private static DateTime ReadStart()
    {
        using var self = Process.GetCurrentProcess();
        return self.StartTime.ToUniversalTime();
    }
}
