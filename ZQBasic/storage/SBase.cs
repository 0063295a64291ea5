namespace ZQBasic.Common;

/// <summary>A value bound to one key of a store: read once at <see cref="Init"/>, written through on change.</summary>
public abstract class SBase
{
    protected StorageBase? sb;
    protected string? key;

    public string? Key => key;

    public void Init(StorageBase sb, string key)
    {
        this.sb = sb;
        this.key = key;
        OnInit();
    }

    /// <summary>Flushes the whole store, not only this value.</summary>
    public void Save() => sb?.Save();

    protected virtual void OnInit() => Read();

    protected abstract void Write();

    protected abstract void Read();

    public abstract void Delete();
}
