/*
 * Tests the handles that AssetLoader gives out: when they are done, when Completed runs and when
 * they are released. A resource fixture supplies the prefab files, written before each load and
 * disposed of after each test.
 */
using Xunit;

namespace Engine.Tests.Loading;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    [Fact]
    public void Synchronous_loads_are_done_at_once_and_a_missing_asset_gives_a_done_handle_with_none()
    {
        HeadlessHost.Create();
        _res.Write("Box.prefab.json", """{ "name": "Box" }""");
        var loader = new AssetLoader("");
        var h = loader.Load<GameObject>("Box");
        Assert.True(h.IsDone);
        Assert.Equal("Box", h.Asset!.Name);
        var missing = loader.Load<GameObject>("Nope");
        Assert.True(missing.IsDone);
        Assert.Null(missing.Asset);
        var called = 0;
        // The handle is already done, so a late subscriber has to be called at once or it would
        // never hear of the load.
        h.Completed += _ => called++;
        Assert.Equal(1, called);
    }

    [Fact]
    public void Asynchronous_loads_complete_on_a_later_frame_and_release_is_tied_to_an_object()
    {
        var host = HeadlessHost.Create();
        _res.Write("Box.prefab.json", """{ "name": "Box" }""");
        var loader = new AssetLoader();
        var h = loader.LoadAsync<GameObject>("Box");
        var completions = new List<string>();
        h.Completed += x => completions.Add(x.Asset?.Name ?? "none");
        // Not done before a frame has run, which leaves the caller time to subscribe.
        Assert.False(h.IsDone);
        host.Step();
        Assert.True(h.IsDone);
        Assert.Equal(["Box"], completions);

        var owner = new GameObject("window");
        loader.ReleaseWith(h, owner);
        Assert.False(h.IsReleased);
        EngineObject.Destroy(owner);
        // Destroy takes effect during the step. The owner's end then releases the handle, which
        // clears its asset and takes it off the loader's live count.
        host.Step();
        Assert.True(h.IsReleased);
        Assert.Null(h.Asset);
        Assert.Equal(0, loader.LiveHandles);
    }
}
