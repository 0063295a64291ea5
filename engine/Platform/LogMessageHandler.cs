namespace Engine;

/// <summary>Receives every platform log line on the thread that logged it.</summary>
public delegate void LogMessageHandler(string condition, string stackTrace, LogType type);
