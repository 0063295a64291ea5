/*
 * Keeps, from construction until Dispose, the text of each log message whose severity equals the
 * chosen one, adding under a lock on the list itself.
 */
using Engine;

namespace ZQBasic.Tests.Storage;

/// <summary>Collects the text of platform log lines of one severity.</summary>
public sealed class LinesOf : IDisposable
{
    private readonly LogType _type;

    public LinesOf(LogType type)
    {
        _type = type;
        Log.MessageReceived += OnMessage;
    }

    public List<string> Lines { get; } = [];

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        if (type == _type) lock (Lines) Lines.Add(condition);
    }
}
