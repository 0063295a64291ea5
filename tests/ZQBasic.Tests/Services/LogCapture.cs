/*
 * Subscribes to the platform log on creation and copies each line into a locked list until
 * Dispose. Dispose also turns the tagged log off again.
 */
using Engine;
using ZQBasic.Common;

namespace ZQBasic.Tests.Services;

/// <summary>Turns the tagged log on and collects the platform log lines raised while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogType type, string text)> _lines = [];

    public LogCapture()
    {
        Log.ConsoleEnabled = false;
        LogHelper.Init();
        Log.MessageReceived += OnLine;
    }

    public IReadOnlyList<(LogType type, string text)> Lines
    {
        // Returns a copy, so a line logged while a caller enumerates cannot disturb it.
        get { lock (_lines) return [.. _lines]; }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.text);

    private void OnLine(string condition, string stackTrace, LogType type)
    {
        lock (_lines) _lines.Add((type, condition));
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLine;
        XDebug.SetLogActive(LogHelper.NOLOG);
    }
}
