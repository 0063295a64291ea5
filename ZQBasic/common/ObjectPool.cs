namespace ZQBasic.Common;

/// <summary>
/// Idle objects of one kind in a first-in-first-out queue. New objects come from the owner's
/// create function, which hands them to a callback at once or later.
/// </summary>
public class ObjectPool<T>
{
    public delegate void CreatObjectFun(Action<T?> callback);
    public delegate void DestroyObjectFun(T value);

    private int maxLimit = int.MaxValue;
    private readonly Queue<T> pool = new();
    public CreatObjectFun? creatFun;
    public DestroyObjectFun? destroyFun;

    public ObjectPool(CreatObjectFun? c, DestroyObjectFun? d)
    {
        creatFun = c;
        destroyFun = d;
    }

    /// <summary>Idle objects now queued.</summary>
    public int Count => pool.Count;

    public void SetMaxLimit(int v) => maxLimit = v;

    /// <summary>The oldest idle object, or a new one; none when the create function answers later.</summary>
    public T? Get() => pool.Count > 0 ? pool.Dequeue() : Create();

    public void GetAsync(Action<T?> callback)
    {
        if (pool.Count > 0) callback(pool.Dequeue());
        else CreateAsync(callback);
    }

    private T? Create()
    {
        if (creatFun is null) return default;
        T? made = default;
        creatFun(v => made = v);
        return made;
    }

    private void CreateAsync(Action<T?> callback)
    {
        if (creatFun is null) callback(default);
        else creatFun(callback);
    }

    /// <summary>Gives an object back; past the limit it goes to the destroy function instead.</summary>
    public void Add(T value)
    {
        if (pool.Count < maxLimit) pool.Enqueue(value);
        else destroyFun?.Invoke(value);
    }

    public void Clear()
    {
        if (destroyFun is not null)
        {
            foreach (var v in pool) destroyFun(v);
        }
        pool.Clear();
    }
}
