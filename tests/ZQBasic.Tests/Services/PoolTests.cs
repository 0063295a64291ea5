/*
 * Checks ObjectPool and PoolManager, which keeps one pool per key. Creation works through a
 * callback, so an object may arrive during the call or later. The tests number their items and
 * record destroyed ids to follow which object is reused, kept or destroyed.
 */
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Services;

public sealed class PoolTests
{
    private sealed class Item(int id)
    {
        public int Id { get; } = id;
    }

    [Fact]
    public void Pool_hands_out_oldest_first_and_destroys_past_its_limit()
    {
        var made = 0;
        var destroyed = new List<int>();
        var pool = new ObjectPool<Item>(cb => cb(new Item(++made)), v => destroyed.Add(v.Id));
        pool.SetMaxLimit(2);
        var a = pool.Get()!;
        var b = pool.Get()!;
        var c = pool.Get()!;
        pool.Add(a);
        pool.Add(b);
        pool.Add(c);
        // With a limit of 2, a and b are kept and the third return, id 3, is destroyed at once.
        Assert.Equal([3], destroyed);
        Assert.Same(a, pool.Get());
        Assert.Same(b, pool.Get());
        pool.Add(a);
        pool.Add(b);
        pool.Clear();
        Assert.Equal([3, 1, 2], destroyed);
        Assert.Equal(0, pool.Count);
    }

    [Fact]
    public void Create_that_answers_later_gives_none_now_and_the_object_to_the_callback()
    {
        Action<Item?>? later = null;
        var pool = new ObjectPool<Item>(cb => later = cb, null);
        // The create function only stores the callback, so nothing has arrived when Get returns.
        Assert.Null(pool.Get());
        Item? received = null;
        pool.GetAsync(v => received = v);
        // GetAsync has replaced the stored callback, so this answers the second request. The
        // object goes to the receiver and is not counted in the pool.
        later!(new Item(7));
        Assert.Equal(7, received!.Id);
        Assert.Equal(0, pool.Count);

        var none = new ObjectPool<Item>(null, null);
        var called = false;
        none.GetAsync(v => { called = true; Assert.Null(v); });
        Assert.True(called);
        Assert.Null(none.Get());
    }

    [Fact]
    public void Manager_passes_keys_makes_pools_only_when_it_can_create_and_keeps_old_limits()
    {
        var destroyed = new List<(string key, int id)>();
        var next = 0;
        var mgr = new PoolManager<string, Item>((key, cb) => cb(new Item(++next)), (key, v) => destroyed.Add((key, v.Id)));
        var withoutCreate = new PoolManager<string, Item>(null, null);
        Assert.Null(withoutCreate.Get("fx"));
        Assert.False(withoutCreate.HasPool("fx"));
        // Starts non-null, so the null below proves that the callback ran.
        Item? got = new(0);
        withoutCreate.GetAsync("fx", v => got = v);
        Assert.Null(got);

        var x1 = mgr.Get("fx")!;
        var x2 = mgr.Get("fx")!;
        mgr.SetMaxLimit(1); // the "fx" pool was made before: it keeps no limit
        mgr.Add("fx", x1);
        mgr.Add("fx", x2);
        Assert.Empty(destroyed);
        mgr.Add("smoke", new Item(50));
        mgr.Add("smoke", new Item(51));
        // "smoke" gets its pool after the limit was set to 1: 50 is kept and 51 destroyed.
        Assert.Equal([("smoke", 51)], destroyed);

        mgr.Clear("fx");
        Assert.Equal([("smoke", 51), ("fx", x1.Id), ("fx", x2.Id)], destroyed);
        Assert.False(mgr.HasPool("fx"));
        mgr.ClearAll();
        Assert.Equal(("smoke", 50), destroyed[^1]);
        Assert.False(mgr.HasPool("smoke"));
    }
}
