/*
 * Checks the loading queue of CacheCenter: entries are added, StartDown begins the run, and each
 * Frame steps the host and then the cache. The constructor hooks both end events, so _finished
 * holds the keys in finishing order and _overs counts completed lists. Tests compare these with
 * the frame count, the stored entries and the log. Clear must come before a second run can start.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Services;

public sealed class CacheCenterTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly AssetLoader _assets = new();
    private readonly CacheCenter _cc = new();
    private readonly List<string> _finished = [];
    private int _overs;

    public CacheCenterTests()
    {
        _cc.OnCacheDownOver += c => _finished.Add(c.Key);
        _cc.OnDownOver += () => _overs++;
    }

    public void Dispose() => _log.Dispose();

    /// <summary>One frame: the engine's frame (async loads complete at its top), then the cache's step.</summary>
    private void Frame()
    {
        _host.Step();
        _cc.OnUpdate();
    }

    [Fact]
    public void Empty_list_reports_the_end_at_once()
    {
        _cc.StartDown();
        // With nothing to load, the end event is raised inside StartDown, before any frame, and
        // HaveData still becomes true.
        Assert.Equal(1, _overs);
        Assert.True(_cc.HaveData);
    }

    [Fact]
    public void Entries_finish_in_order_at_most_one_per_frame_and_a_wait_delays_the_next()
    {
        _cc.AddReadyCache(new CacheAsset("floor", "Materials/Floor", typeof(Material), _assets));
        _cc.AddReadyCache(new CacheWait("wait", 3));
        _cc.AddReadyCache(new CacheAssetAsync("wall", "Materials/Wall", typeof(Material), _assets));
        _cc.StartDown();
        Assert.Empty(_finished); // a synchronous entry still finishes in the next step

        var frames = new List<int>();
        for (var f = 1; f <= 8; f++)
        {
            var before = _finished.Count;
            Frame();
            // Notes a frame once however many entries finish in it, so three frames for three keys
            // prove that no two shared a frame.
            if (_finished.Count > before) frames.Add(f);
        }
        Assert.Equal(["floor", "wait", "wall"], _finished);
        // floor on step 1; the wait is asked on steps 2, 3, 4; wall starts then, loads at the top of the next frame and finishes in its step.
        Assert.Equal([1, 4, 5], frames);
        Assert.Equal(1, _overs);
        Assert.IsType<Material>(_cc.Get("floor")!.asset);
        Assert.IsType<Material>(_cc.Get("wall")!.asset);
    }

    [Fact]
    public void A_missing_asset_is_logged_stored_and_loading_goes_on()
    {
        using var allowed = LogGuard.Expect("[sys]no asset:");
        _cc.AddReadyCache(new CacheAssetAsync("nope", "No/Such/Material", typeof(Material), _assets));
        _cc.AddReadyCache(new CacheAsset("floor", "Materials/Floor", typeof(Material), _assets));
        _cc.StartDown();
        // The load has only been started here, so the key is not stored until a frame completes
        // it.
        Assert.Null(_cc.Get("nope"));
        Frame();
        Frame();
        Frame();
        Assert.Equal(["nope", "floor"], _finished);
        // A failed entry is kept under its key with an Error text, so Get returning non-null does
        // not mean the asset loaded.
        Assert.Equal("no asset", _cc.Get("nope")!.Error);
        Assert.Contains((LogType.Error, "[sys]no asset:nope"), _log.Lines);
    }

    [Fact]
    public void A_repeated_key_replaces_the_first_with_an_error_line()
    {
        using var allowed = LogGuard.Expect("CacheCenter Have Data");
        var first = new CacheAsset("k", "Materials/Floor", typeof(Material), _assets);
        var second = new CacheAsset("k", "Materials/Wall", typeof(Material), _assets);
        _cc.AddReadyCache(first);
        _cc.AddReadyCache(second);
        _cc.StartDown();
        // One frame for each entry, as at most one finishes per frame; the later one ends up under
        // the key.
        Frame();
        Frame();
        Assert.Same(second, _cc.Get("k"));
        Assert.Contains("[sys]CacheCenter Have Data:k", _log.Texts);
    }

    [Fact]
    public void Second_start_is_refused_until_clear_which_unloads_and_allows_a_new_start()
    {
        using var allowed = LogGuard.Expect("CacheCenter Have Data");
        var floor = new CacheAsset("floor", "Materials/Floor", typeof(Material), _assets);
        _cc.AddReadyCache(floor);
        _cc.StartDown();
        // The second call only logs the error. The single live handle below shows that the asset
        // was not loaded twice.
        _cc.StartDown();
        Assert.Contains("[sys]CacheCenter Have Data", _log.Texts);
        Frame();
        Assert.Equal(1, _assets.LiveHandles);

        var cleared = false;
        _cc.Clear(() => cleared = true);
        // The callback has already run when Clear returns, as no frame passes in between.
        Assert.True(cleared);
        Assert.False(_cc.HaveData);
        Assert.Null(_cc.Get("floor"));
        // Clearing also empties the entry object itself, so a caller that kept a reference to it
        // loses the asset too.
        Assert.Null(floor.asset);
        Assert.Equal(0, _assets.LiveHandles);

        _cc.AddReadyCache(new CacheAsset("wall", "Materials/Wall", typeof(Material), _assets));
        _cc.StartDown();
        Frame();
        // "floor" is left over from the first run, since _finished is not emptied by Clear.
        Assert.Equal(["floor", "wall"], _finished);
    }

    [Fact]
    public void An_entry_in_flight_at_clear_never_lands_in_the_next_list()
    {
        _cc.AddReadyCache(new CacheWait("slow", 2));
        _cc.StartDown();
        _cc.Clear();
        _cc.AddReadyCache(new CacheWait("next", 1));
        // Two frames would have been enough for "slow" to finish had it survived Clear. "next"
        // stays idle as well, because it was added but not started.
        Frame();
        Frame();
        Assert.Empty(_finished);
        Assert.Equal(0, _overs);
        _cc.StartDown();
        Frame();
        Assert.Equal(["next"], _finished);
        Assert.Equal(1, _overs);
    }
}
