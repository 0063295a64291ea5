namespace Engine;

/// <summary>Reads one kind of asset from a file: (file, resource path, requested type) → asset or null.</summary>
public sealed record ResourceLoader(Type AssetType, string[] Extensions, Func<string, string, Type, EngineObject?> Load);
