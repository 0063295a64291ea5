namespace Engine;

/// <summary>
/// The asset loader facility: synchronous and asynchronous loads of resources by path, with
/// handles that are released explicitly or together with an object. A path under a folder named
/// Resources is served by the part after it, without extension. Asynchronous loads complete on
/// the main thread at the top of a later frame, never inside the call that started them.
/// </summary>
public sealed class AssetLoader
{
    private readonly World _world;
    private readonly List<(AssetHandle handle, GameObject owner)> _tied = [];
    private readonly List<AssetHandle> _pending = [];
    private int _live;

    /// <param name="bundlePath">Kept for callers that name a bundle; every asset comes from the resource folder.</param>
    public AssetLoader(string bundlePath = "")
    {
        _world = World.Current;
        BundlePath = bundlePath;
        Holder = new GameObject(nameof(AssetLoader)) { DontDestroyOnLoad = true };
        _world.GetSystem<AssetLoaderSystem>().Loaders.Add(this);
        _world.ObjectDestroyed += OnObjectDestroyed;
    }

    public string BundlePath { get; }

    /// <summary>The scene object that represents the loader (it survives level changes).</summary>
    public GameObject Holder { get; }

    /// <summary>Handles loaded and not yet released.</summary>
    public int LiveHandles => _live;

    /// <summary>Receives the loader's own diagnostics; the game routes them to its tagged log.</summary>
    public static Action<string>? Diagnostics { get; set; }

    public AssetHandle Load<T>(string path) where T : EngineObject => Load(path, typeof(T));

    public AssetHandle Load(string path, Type type)
    {
        var handle = new AssetHandle(this, path, type);
        _live++;
        var asset = Resources.Load(path, type);
        if (asset is null) Diagnostics?.Invoke($"Load failed: {path} ({type.Name})");
        handle.Complete(asset);
        return handle;
    }

    public AssetHandle LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    public AssetHandle LoadAsync(string path, Type type)
    {
        var handle = new AssetHandle(this, path, type);
        _live++;
        _pending.Add(handle);
        return handle;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The loader's callers release through the loader that gave them the handle.")]
    public void Unload(AssetHandle? handle) => handle?.Release();

    /// <summary>Releases <paramref name="handle"/> when <paramref name="owner"/> is destroyed.</summary>
    public void ReleaseWith(AssetHandle handle, GameObject owner)
    {
        if (!EngineObject.Alive(owner)) { handle.Release(); return; }
        _tied.Add((handle, owner));
    }

    internal void OnReleased(AssetHandle handle) => _live--;

    internal void CompletePending()
    {
        if (_pending.Count == 0) return;
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var h in batch)
        {
            if (h.IsReleased) continue;
            var asset = Resources.Load(h.Path, h.AssetType);
            if (asset is null) Diagnostics?.Invoke($"Async load failed: {h.Path} ({h.AssetType.Name})");
            h.Complete(asset);
        }
    }

    private void OnObjectDestroyed(GameObject root)
    {
        for (var i = _tied.Count - 1; i >= 0; i--)
        {
            if (!_tied[i].owner.IsDestroyed) continue;
            var h = _tied[i].handle;
            _tied.RemoveAt(i);
            h.Release();
        }
    }
}

/// <summary>Delivers asynchronous load completions at the top of each frame.</summary>
internal sealed class AssetLoaderSystem : WorldSystem
{
    public readonly List<AssetLoader> Loaders = [];

    protected internal override void BeginFrame()
    {
        for (var i = 0; i < Loaders.Count; i++) Loaders[i].CompletePending();
    }
}
