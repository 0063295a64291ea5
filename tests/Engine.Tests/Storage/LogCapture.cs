namespace Engine.Tests.Storage;

/// <summary>Collects the platform log lines raised while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.MessageReceived += OnMessage;

    public List<(LogType Type, string Text)> Lines { get; } = [];

    public void Dispose() => Log.MessageReceived -= OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type)
    {
        lock (Lines) Lines.Add((type, condition));
    }
}
