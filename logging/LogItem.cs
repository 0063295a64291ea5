using Engine;

namespace ZQBasic.Common;

/// <summary>One platform log line as the collector queued it.</summary>
public readonly record struct LogItem(string messageString, string stackTrace, LogType logType, DateTime time);
