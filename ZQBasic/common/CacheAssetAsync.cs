/*
 * Starts the load in OnLoad and settles the result inside IsDone, so asset and Error stay unset
 * until a poll finds the handle finished.
 */
using Engine;

namespace ZQBasic.Common;

/// <summary>An entry that loads one asset asynchronously; done once the loader's handle is.</summary>
public class CacheAssetAsync : CacheAsset
{
    private const int Loading = 1;
    private const int Finished = 2;

    private int state = Loading;

    public CacheAssetAsync(string key, string path, AssetLoader assets) : base(key, path, assets) { }

    public CacheAssetAsync(string key, string path, Type type, AssetLoader assets) : base(key, path, type, assets) { }

    public override void OnLoad() => _ass = assets.LoadAsync(Path, Type);

    public override bool IsDone
    {
        get
        {
            if (state == Finished) return true;
            // A null handle means OnLoad has not run yet, or OnUnload dropped it before the result
            // was taken.
            if (_ass is null || !_ass.IsDone) return false;
            state = Finished;
            if (_ass.Asset is null) Error = "no asset";
            asset = _ass.Asset;
            return true;
        }
    }
}
