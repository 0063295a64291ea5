namespace Engine;

/// <summary>A recording that cannot be read: not a recording, a newer format, damaged.</summary>
public sealed class RecordingException(string message) : Exception(message);
