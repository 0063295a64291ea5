namespace Engine;

/// <summary>A load through the <see cref="AssetLoader"/>: done flag, the loaded asset (null when missing) and a completion callback.</summary>
public sealed class AssetHandle
{
    private Action<AssetHandle>? _completed;

    internal AssetHandle(AssetLoader loader, string path, Type type)
    {
        Loader = loader;
        Path = path;
        AssetType = type;
    }

    public AssetLoader Loader { get; }
    public string Path { get; }
    public Type AssetType { get; }
    public bool IsDone { get; private set; }
    public bool IsReleased { get; private set; }
    public EngineObject? Asset { get; private set; }

    public T? GetAsset<T>() where T : EngineObject => Asset as T;

    /// <summary>Called on the main thread when the load is done; at once if it already is.</summary>
    public event Action<AssetHandle> Completed
    {
        add
        {
            if (IsDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(EngineObject? asset)
    {
        Asset = asset;
        IsDone = true;
        var callbacks = _completed;
        _completed = null;
        if (callbacks is null) return;
        foreach (Action<AssetHandle> cb in callbacks.GetInvocationList())
        {
            try { cb(this); }
            catch (Exception e) { Log.Exception(e, $"Completion of the load of '{Path}'"); }
        }
    }

    /// <summary>Gives the asset back; the handle no longer holds it.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Asset = null;
        Loader.OnReleased(this);
    }
}
