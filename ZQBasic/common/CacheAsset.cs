/*
 * Loads an asset through the loader inside OnLoad and keeps the returned handle, so that OnUnload
 * can give that same handle back.
 */
using Engine;

namespace ZQBasic.Common;

/// <summary>An entry that loads one asset synchronously through the asset loader.</summary>
public class CacheAsset : CacheBase
{
    protected AssetHandle? _ass;
    protected readonly AssetLoader assets;

    public CacheAsset(string key, string path, AssetLoader assets) : base(key)
    {
        Path = path;
        this.assets = assets;
    }

    public CacheAsset(string key, string path, Type type, AssetLoader assets) : base(key, type)
    {
        Path = path;
        this.assets = assets;
    }

    public string Path { get; }

    public AssetHandle? Asset => _ass;

    public override void OnLoad()
    {
        _ass = assets.Load(Path, Type);
        // The handle is kept even when it holds no asset; that case becomes Error, which
        // CacheCenter logs when it takes the entry.
        if (_ass.Asset is null) Error = "no asset";
        else asset = _ass.Asset;
    }

    public override void OnUnload()
    {
        if (_ass is not null)
        {
            assets.Unload(_ass);
            _ass = null;
        }
        asset = null;
    }
}
