/*
 * Subscribes to the static log event when constructed and unsubscribes in Dispose; left
 * undisposed, it would go on collecting lines from later tests.
 */
using Engine;

namespace Logging.Tests;

/// <summary>Collects the platform log lines raised while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType type, string text)> _lines = [];

    public LogCapture()
    {
        Log.ConsoleEnabled = false;
        Log.MessageReceived += OnLine;
    }

    public IReadOnlyList<(LogType type, string text)> Lines
    {
        // A copy made under the lock, so callers can read it while other threads still log.
        get { lock (_lines) return [.. _lines]; }
    }

    private void OnLine(string condition, string stackTrace, LogType type)
    {
        lock (_lines) _lines.Add((type, condition));
    }

    public void Dispose() => Log.MessageReceived -= OnLine;
}
