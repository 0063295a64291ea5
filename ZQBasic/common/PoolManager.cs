/*
 * Keeps idle objects in one queue per key, making each queue on first use. Get and GetAsync take
 * from the key's ObjectPool, which turns to creatFun when it is empty, and Add gives objects back
 * to it. The pools reach creatFun and destroyFun through closures that supply the key.
 */
namespace ZQBasic.Common;

/// <summary>One <see cref="ObjectPool{T}"/> per key; the key is passed to the owner's create and destroy functions.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715", Justification = "The framework's design names the key and value parameters K and V.")]
public class PoolManager<K, V> where K : notnull
{
    public delegate void CreatObjectFun(K key, Action<V?> callback);
    public delegate void DestroyObjectFun(K key, V value);

    private int maxLimit = int.MaxValue;
    private readonly Dictionary<K, ObjectPool<V>> pools = [];
    public CreatObjectFun? creatFun;
    public DestroyObjectFun? destroyFun;

    public PoolManager(CreatObjectFun? c, DestroyObjectFun? d)
    {
        creatFun = c;
        destroyFun = d;
    }

    /// <summary>The limit of pools made from now on; existing pools keep theirs.</summary>
    public void SetMaxLimit(int v) => maxLimit = v;

    public bool HasPool(K key) => pools.ContainsKey(key);

    public V? Get(K key)
    {
        if (!pools.TryGetValue(key, out var p))
        {
            // Without a create function a new pool could only yield default, so none is
            // registered.
            if (creatFun is null) return default;
            p = AddPool(key);
        }
        return p.Get();
    }

    public void GetAsync(K key, Action<V?> callback)
    {
        if (!pools.TryGetValue(key, out var p))
        {
            if (creatFun is null) { callback(default); return; }
            p = AddPool(key);
        }
        p.GetAsync(callback);
    }

    public void Add(K key, V value)
    {
        if (!pools.TryGetValue(key, out var p)) p = AddPool(key);
        p.Add(value);
    }

    private ObjectPool<V> AddPool(K key)
    {
        // Both lambdas read creatFun and destroyFun when called, so replacing either field also
        // affects pools that already exist.
        var p = new ObjectPool<V>(
            cb =>
            {
                if (creatFun is null) cb(default);
                else creatFun(key, cb);
            },
            v => destroyFun?.Invoke(key, v));
        p.SetMaxLimit(maxLimit);
        pools[key] = p;
        return p;
    }

    public void Clear(K key)
    {
        if (!pools.TryGetValue(key, out var p)) return;
        // Only idle objects are destroyed. Those handed out are not tracked, and adding one later
        // makes a new pool with the current limit.
        p.Clear();
        pools.Remove(key);
    }

    public void ClearAll()
    {
        foreach (var p in pools.Values) p.Clear();
        pools.Clear();
    }
}
