using Xunit;

namespace Engine.Tests.Core;

/// <summary>An object belongs to the world it was made in, and nothing makes a world behind a host's back.</summary>
public sealed class WorldOwnershipTests
{
    [Fact]
    public void Without_a_running_world_making_an_object_is_refused_instead_of_making_a_world()
    {
        HeadlessHost.Create().World.Shutdown();
        Assert.False(World.HasCurrent);
        var e = Assert.Throws<InvalidOperationException>(() => new GameObject("stray"));
        Assert.Contains("No world is running", e.Message);
        Assert.False(World.HasCurrent);
    }

    [Fact]
    public void A_delayed_destroy_waits_on_its_own_worlds_clock_and_never_on_another_worlds()
    {
        var host = HeadlessHost.Create();
        var go = new GameObject("later");
        EngineObject.Destroy(go, 0.5f);
        host.Advance(0.4f);
        Assert.False(go.IsDestroyed);
        host.Advance(0.2f);
        Assert.True(go.IsDestroyed);

        // A template belongs to no world: the running world must not take it into its queue and
        // destroy the shared template under every later copy.
        var template = Engine.Resources.Load<GameObject>("Examples/Door");
        Assert.NotNull(template);
        EngineObject.Destroy(template, 0.1f);
        host.Advance(0.5f);
        Assert.False(template.IsDestroyed);
        Assert.NotNull(EngineObject.Instantiate(template).Transform.Find("Leaf"));
    }

    [Fact]
    public void A_per_world_value_belongs_to_the_world_it_was_set_in()
    {
        var value = new PerWorld<string>();
        var first = HeadlessHost.Create();
        Assert.Equal("a", value.GetOrCreate(() => "a"));
        Assert.Equal("a", value.GetOrCreate(() => "b"));

        first.World.Shutdown();
        Assert.Null(value.Value);
        value.Value = "between worlds";
        Assert.Equal("between worlds", value.Value);

        // A new world starts without the last one's value, and without one set while none ran.
        HeadlessHost.Create();
        Assert.Null(value.Value);
        Assert.Equal("c", value.GetOrCreate(() => "c"));
    }
}
