namespace ZQBasic.Common;

/// <summary>
/// Loads a prepared list of cache entries one after another, at most one finishing per frame,
/// and keeps the finished ones by key. Its owner calls <see cref="OnUpdate"/> each frame.
/// </summary>
public class CacheCenter
{
    private Action? _onDownOver;
    private Action<CacheBase>? _onCacheDownOver;
    private readonly Dictionary<string, CacheBase> _cacheDic = new(StringComparer.Ordinal);
    private readonly List<CacheBase> _readCache = new(30);
    private int readIndex;
    private CacheBase? curcache;
    private bool haveData;

    /// <summary>Called when the whole ready list has been loaded.</summary>
    public event Action OnDownOver
    {
        add => _onDownOver += value;
        remove => _onDownOver -= value;
    }

    /// <summary>Called for each finished entry, errors included.</summary>
    public event Action<CacheBase> OnCacheDownOver
    {
        add => _onCacheDownOver += value;
        remove => _onCacheDownOver -= value;
    }

    /// <summary>True from <see cref="StartDown"/> until <see cref="Clear"/>.</summary>
    public bool HaveData => haveData;

    public void AddReadyCache(CacheBase cb) => _readCache.Add(cb);

    public void StartDown()
    {
        if (haveData)
        {
            XDebug.LogError("CacheCenter Have Data", LogHelper.SYS);
            return;
        }
        GoNext();
        haveData = true;
    }

    private void GoNext()
    {
        if (readIndex == _readCache.Count)
        {
            curcache = null;
            _onDownOver?.Invoke();
            return;
        }
        curcache = _readCache[readIndex];
        curcache.OnLoad();
        readIndex++;
    }

    public void OnUpdate()
    {
        var c = curcache;
        if (c is null || !c.IsDone) return;
        if (_cacheDic.ContainsKey(c.Key)) XDebug.LogError("CacheCenter Have Data:" + c.Key, LogHelper.SYS);
        if (c.Error is not null) XDebug.LogError(c.Error + ":" + c.Key, LogHelper.SYS);
        _cacheDic[c.Key] = c;
        _onCacheDownOver?.Invoke(c);
        GoNext();
    }

    public CacheBase? Get(string key) => _cacheDic.TryGetValue(key, out var c) ? c : null;

    /// <summary>
    /// Unloads every entry without an error, empties the list and the map, and calls <paramref name="over"/>.
    /// An entry still in flight is unloaded too and forgotten, so it never lands in the emptied
    /// map nor starts the next list early.
    /// </summary>
    public void Clear(Action? over = null)
    {
        foreach (var cb in _readCache)
        {
            if (cb.Error is null) cb.OnUnload();
        }
        _readCache.Clear();
        _cacheDic.Clear();
        readIndex = 0;
        curcache = null;
        haveData = false;
        over?.Invoke();
    }
}
