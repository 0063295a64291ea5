/*
 * Checks the static event hub and the message bag it hands to listeners: registration order,
 * duplicates, removal, failure, and who disposes the bag. Listener objects write their names to a
 * shared journal, so comparing the journal shows who ran, how often and in which order. The hub
 * outlives a single test, so it is cleared before and after each one. The last argument of
 * PostEvent decides whether the bag is disposed once the listeners have run.
 */
using Xunit;

namespace Game.Tests.Flow;

public sealed class EventManagerTests : IDisposable
{
    private const string Key = "Event_Test_Key";

    /// <summary>
    /// Passing On as a method group makes a delegate bound to this object, so two Listener objects
    /// count as two listeners although they share the method.
    /// </summary>
    private sealed class Listener(List<string> journal, string name)
    {
        public EventMessageArgs? Seen;

        public void On(EventMessageArgs args)
        {
            Seen = args;
            journal.Add(name);
        }
    }

    private readonly List<string> _journal = [];

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before each one and
    /// Dispose after it. Without the clearing, a listener left by one test would write to its own
    /// old journal and make HasListeners answer true in the next.
    /// </summary>
    public EventManagerTests() => EventManager.Clear();

    public void Dispose() => EventManager.Clear();

    [Fact]
    public void A_new_run_starts_without_the_last_runs_listeners_and_records()
    {
        var host = Engine.HeadlessHost.Create();
        var old = new Listener(_journal, "old run");
        EventManager.RegisterEvent(Key, old.On);
        var record = UserData.Instance;
        // The listener is deliberately not unregistered: ending this world and creating the next
        // one must be enough to drop it.
        host.World.Shutdown();

        Engine.HeadlessHost.Create();
        EventManager.PostEvent(Key, new EventMessageArgs(), true);
        Assert.Empty(_journal);
        Assert.False(EventManager.HasListeners(Key));
        Assert.NotSame(record, UserData.Instance);
    }

    [Fact]
    public void Listeners_run_once_each_in_registration_order_with_the_same_bag()
    {
        var a = new Listener(_journal, "a");
        var b = new Listener(_journal, "b");
        EventManager.RegisterEvent(Key, a.On);
        EventManager.RegisterEvent(Key, b.On);
        // Delegates are equal when target and method are equal, so this registration is ignored
        // and the journal reads a, b and not a, b, a.
        EventManager.RegisterEvent(Key, a.On); // a fresh delegate for the same target and method
        var args = new EventMessageArgs();
        EventManager.PostEvent(Key, args, false);
        Assert.Equal(["a", "b"], _journal);
        Assert.Same(args, a.Seen);
        Assert.Same(args, b.Seen);
    }

    [Fact]
    public void Same_method_on_another_target_is_another_listener()
    {
        EventManager.RegisterEvent(Key, new Listener(_journal, "a1").On);
        EventManager.RegisterEvent(Key, new Listener(_journal, "a2").On);
        EventManager.PostEvent(Key, new EventMessageArgs(), true);
        Assert.Equal(["a1", "a2"], _journal);
    }

    [Fact]
    public void Unregistering_the_last_listener_removes_the_key_and_posts_still_dispose()
    {
        var a = new Listener(_journal, "a");
        EventManager.RegisterEvent(Key, a.On);
        EventManager.UnregisterEvent(Key, a.On);
        Assert.False(EventManager.HasListeners(Key));
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("x", 1);
        // The bag is disposed even though nobody listens, which shows in messages becoming null. A
        // caller that passes true therefore gives the bag up in either case.
        EventManager.PostEvent(Key, args, true);
        Assert.Empty(_journal);
        Assert.Null(args.messages);
    }

    [Fact]
    public void Unregistering_an_unknown_listener_or_key_changes_nothing()
    {
        var a = new Listener(_journal, "a");
        EventManager.UnregisterEvent("Nobody", a.On);
        EventManager.RegisterEvent(Key, a.On);
        // The method is the same but the target is a new object, so this matches no registration
        // and a stays.
        EventManager.UnregisterEvent(Key, new Listener(_journal, "b").On);
        EventManager.PostEvent(Key, new EventMessageArgs(), false);
        Assert.Equal(["a"], _journal);
    }

    [Fact]
    public void A_failing_listener_stops_the_post_and_skips_the_dispose()
    {
        var b = new Listener(_journal, "b");
        EventManager.RegisterEvent(Key, static _ => throw new InvalidOperationException("boom"));
        EventManager.RegisterEvent(Key, b.On);
        var args = new EventMessageArgs();
        // The exception passes through PostEvent to the caller. The listener registered after the
        // failing one is not reached, and the bag keeps its messages although disposal was asked
        // for.
        Assert.Throws<InvalidOperationException>(() => EventManager.PostEvent(Key, args, true));
        Assert.Empty(_journal);
        Assert.NotNull(args.messages);
    }

    [Fact]
    public void Bag_replaces_removes_reads_typed_and_shares_on_copy()
    {
        var bag = new EventMessageArgs();
        bag.AddOrReplaceMessage("level", 1);
        bag.AddOrReplaceMessage("level", 2);
        bag.AddOrReplaceMessage("on", true);
        Assert.Equal(2, bag.GetMessage<int>("level"));
        Assert.True(bag.GetMessage<bool>("on"));
        Assert.Null(bag.GetMessage("missing"));
        // A missing key read as a value type gives that type's default, while a stored value of
        // another type throws, as the next line shows.
        Assert.Equal(0, bag.GetMessage<int>("missing"));
        Assert.Throws<InvalidCastException>(() => bag.GetMessage<string>("level"));
        bag.RemoveMessage("on");
        // Removing a key that is already gone must pass quietly.
        bag.RemoveMessage("on");
        Assert.Null(bag.GetMessage("on"));

        var copy = new EventMessageArgs();
        // Copying makes both bags share one set of messages, so an entry added through either bag
        // can be read through the other.
        copy.CopyMessage(bag);
        copy.AddOrReplaceMessage("added", "x");
        Assert.Equal("x", bag.GetMessage<string>("added"));
        bag.AddOrReplaceMessage("back", 3f);
        Assert.Equal(3f, copy.GetMessage<float>("back"));

        bag.Dispose();
        Assert.Null(bag.messages);
        // Reading a disposed bag still answers null, but adding to it throws.
        Assert.Null(bag.GetMessage("level"));
        Assert.Throws<ObjectDisposedException>(() => bag.AddOrReplaceMessage("k", 1));
    }
}
