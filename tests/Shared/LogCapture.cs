/*
 * Subscribes to the platform log on construction and unsubscribes on disposal, keeping lines in
 * between for tests to count.
 */
using Engine;

namespace TestSupport;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogType type, string message)> Lines = [];

    public LogCapture() => Log.MessageReceived += OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        // Lines may arrive from several threads, so the counting members take the same lock.
        lock (Lines) Lines.Add((type, condition));
    }

    public int Count(Func<string, bool> match)
    {
        lock (Lines) return Lines.Count(l => match(l.message));
    }

    public int Problems
    {
        // Warnings count as well; assertions do not.
        get { lock (Lines) return Lines.Count(l => l.type is LogType.Error or LogType.Exception or LogType.Warning); }
    }

    public void Dispose() => Log.MessageReceived -= OnMessage;
}
