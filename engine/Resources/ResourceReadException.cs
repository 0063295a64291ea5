namespace Engine;

/// <summary>A resource file that was refused or could not be read; the message completes "the file ...".</summary>
public sealed class ResourceReadException(string message) : IOException(message);
