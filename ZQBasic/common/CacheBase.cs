using Engine;

namespace ZQBasic.Common;

/// <summary>One entry of a <see cref="CacheCenter"/> list: knows how to load itself and when it is done.</summary>
public class CacheBase
{
    private string? _error;

    public CacheBase(string key) : this(key, typeof(EngineObject)) { }

    public CacheBase(string key, Type type)
    {
        Key = key;
        Type = type;
    }

    /// <summary>Null while there is no error.</summary>
    public virtual string? Error
    {
        get => _error;
        protected set => _error = value;
    }

    public string Key { get; }

    /// <summary>The engine object type to load.</summary>
    public Type Type { get; }

    public EngineObject? asset { get; protected set; }

    public virtual bool IsDone => true;

    public virtual void OnLoad() { }

    public virtual void OnUnload() { }

    /// <summary>Frames a paced clearing waits after unloading this entry.</summary>
    public virtual int UnloadWait() => 0;
}
