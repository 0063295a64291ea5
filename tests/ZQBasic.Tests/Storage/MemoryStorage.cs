using ZQBasic.Common;

namespace ZQBasic.Tests.Storage;

/// <summary>A store in a dictionary that records every write and delete it receives.</summary>
public sealed class MemoryStorage : StorageBase
{
    public Dictionary<string, object?> Values { get; } = new(StringComparer.Ordinal);

    public List<string> Writes { get; } = [];

    public int Saves { get; private set; }

    /// <summary>Once cancelled, every string read throws: a read abandoned at a time-out ends instead of running on.</summary>
    public CancellationToken Abandon { get; set; }

    /// <summary>When set, string reads beyond this many throw, so a read that does not end fails before it fills memory.</summary>
    public int? StringReadsLeft { get; set; }

    public override void SetInt(string key, int v) => Set(key, v);

    public override void SetFloat(string key, float v) => Set(key, v);

    public override void SetSrting(string key, string? v) => Set(key, v);

    public override int GetInt(string key, int def) => Values.TryGetValue(key, out var v) && v is int i ? i : def;

    public override float GetFloat(string key, float def) => Values.TryGetValue(key, out var v) && v is float f ? f : def;

    public override string? GetSrting(string key, string? def)
    {
        Abandon.ThrowIfCancellationRequested();
        if (StringReadsLeft is { } left)
        {
            if (left <= 0) throw new InvalidOperationException("more string reads than the test allows: the read does not end");
            StringReadsLeft = left - 1;
        }
        return Values.TryGetValue(key, out var v) && (v is string || v is null) ? (string?)v : def;
    }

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
