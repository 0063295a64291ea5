using ZQBasic.Common;

namespace ZQBasic.Tests.Storage;

/// <summary>A store in a dictionary that records every write and delete it receives.</summary>
public sealed class MemoryStorage : StorageBase
{
    public Dictionary<string, object?> Values { get; } = new(StringComparer.Ordinal);

    public List<string> Writes { get; } = [];

    public int Saves { get; private set; }

    public override void SetInt(string key, int v) => Set(key, v);

    public override void SetFloat(string key, float v) => Set(key, v);

    public override void SetSrting(string key, string? v) => Set(key, v);

    public override int GetInt(string key, int def) => Values.TryGetValue(key, out var v) && v is int i ? i : def;

    public override float GetFloat(string key, float def) => Values.TryGetValue(key, out var v) && v is float f ? f : def;

    public override string? GetSrting(string key, string? def) => Values.TryGetValue(key, out var v) && (v is string || v is null) ? (string?)v : def;

    public override void Delete(string key)
    {
        Writes.Add("delete " + key);
        Values.Remove(key);
    }

    public override void Save() => Saves++;

    public string? Str(string key) => Values.TryGetValue(key, out var v) ? v as string : null;

    private void Set(string key, object? v)
    {
        Writes.Add("set " + key);
        Values[key] = v;
    }
}
