/*
 * Checks the id-keyed StateMachine and LogicBlockMgr, the static manager that switches between
 * logic blocks. Probe states write their calls to Journal, which shows the order of enter, update
 * and end. CachedBlock gives a block its own cache, so the tests can see that leaving the block
 * clears it. Journal and the manager are static, so the constructor resets both, and LogCapture
 * supplies the log lines for refused calls.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;

namespace ZQBasic.Tests.Services;

public sealed class KeyedStateMachineTests : IDisposable
{
    private readonly LogCapture _log = new();
    /// <summary>
    /// Static because the nested Probe has no reference to the test instance.
    /// </summary>
    private static readonly List<string> Journal = [];

    private sealed class Probe(string id) : StateBase<string>(id)
    {
        public override void OnEnter() => Journal.Add(Id + ":enter");
        public override void OnUpdate() => Journal.Add(Id + ":update");
        public override void OnEnd() => Journal.Add(Id + ":end");
    }

    /// <summary>A block that owns a cache with one wait entry.</summary>
    private sealed class CachedBlock : LogicBlockBase
    {
        public object? enteredWith;

        public CachedBlock(string id) : base(id) => cc = new CacheCenter();

        public override void OnEnter()
        {
            // Copied on entry because Goto has reset Parameter to null by the time it returns.
            enteredWith = LogicBlockMgr.Parameter;
            // A wait of 1 finishes at the first update, so one OnUpdate of the manager fills the
            // cache.
            cc!.AddReadyCache(new CacheWait("w", 1));
            cc.StartDown();
        }
    }

    public KeyedStateMachineTests()
    {
        Journal.Clear();
        LogicBlockMgr.Reset();
    }

    public void Dispose()
    {
        _log.Dispose();
        LogicBlockMgr.Reset();
    }

    [Fact]
    public void Switching_ends_the_old_state_enters_the_new_and_ignores_the_current_id()
    {
        var m = new StateMachine<string>();
        var a = new Probe("a");
        m.AddState(a);
        m.AddState(new Probe("b"));
        Assert.Same(m, a.Machine);
        m.GoState("a");
        // Already in "a", so this neither ends nor enters it again: Journal shows a single
        // "a:enter".
        m.GoState("a");
        m.OnUpdate();
        m.GoState("b");
        Assert.Equal(["a:enter", "a:update", "a:end", "b:enter"], Journal);
        Assert.Equal("b", m.StateId);
    }

    [Fact]
    public void Unknown_ids_and_duplicates_are_logged_and_ignored()
    {
        using var allowed0 = LogGuard.Expect("StateMachine no state:");
        using var allowed1 = LogGuard.Expect("StateMachine Contains State:");
        var m = new StateMachine<int>();
        var first = new StateBase<int>(1);
        m.AddState(first);
        m.AddState(new StateBase<int>(1));
        // A null state is ignored: the count stays at 1.
        m.AddState(null);
        m.GoState(9);
        Assert.Equal(1, m.Count);
        Assert.Null(m.CurState);
        // Without a current state the id is the default of its type, 0 for int, so StateId alone
        // cannot tell "none" from a state with id 0.
        Assert.Equal(0, m.StateId);
        Assert.Contains("[sys]StateMachine Contains State:1", _log.Texts);
        Assert.Contains((LogType.Error, "[pxx]StateMachine no state:9"), _log.Lines);
    }

    [Fact]
    public void Removing_the_current_state_leaves_none_without_ending_it()
    {
        var m = new StateMachine<string>();
        m.AddState(new Probe("a"));
        m.GoState("a");
        // Removal drops the state without calling OnEnd, and the update after it reaches no state.
        // Cleanup placed in OnEnd would not run this way.
        m.RemoveState("a");
        m.OnUpdate();
        Assert.Null(m.CurState);
        Assert.Equal(["a:enter"], Journal);
    }

    [Fact]
    public void Goto_hands_the_parameter_over_and_clears_the_old_block_cache()
    {
        var menu = new CachedBlock("menu");
        var level = new CachedBlock("level");
        LogicBlockMgr.AddState(menu);
        LogicBlockMgr.AddState(level);
        LogicBlockMgr.Parameter = 3;
        // Goto returns the block that is current after the call.
        Assert.Same(menu, LogicBlockMgr.Goto("menu"));
        Assert.Equal(3, menu.enteredWith);
        Assert.Null(LogicBlockMgr.Parameter);
        LogicBlockMgr.OnUpdate();
        Assert.NotNull(menu.GetRes<CacheWait>("w"));
        Assert.True(menu.HaveCache);

        Assert.Same(menu, LogicBlockMgr.Goto("menu"));
        Assert.Same(level, LogicBlockMgr.Goto("level"));
        Assert.Same(menu, LogicBlockMgr.LastCloseBlock);
        // The cache is already cleared when Goto returns, so the flag is down again.
        Assert.False(menu.clearing);
        Assert.False(menu.HaveCache);
        Assert.Null(menu.GetRes<CacheWait>("w"));
        LogicBlockMgr.OnUpdate();
        // The closed block is remembered only until the next update.
        Assert.Null(LogicBlockMgr.LastCloseBlock);
    }

    [Fact]
    public void Goto_an_unknown_block_keeps_the_current_one_and_clears_the_parameter()
    {
        using var allowed = LogGuard.Expect("StateMachine no state:");
        var plain = new LogicBlockBase("plain");
        LogicBlockMgr.AddState(plain);
        LogicBlockMgr.Goto("plain");
        LogicBlockMgr.Parameter = "x";
        // The switch is refused, so the returned block is still the old one. The parameter is
        // cleared all the same and does not reach a later Goto.
        Assert.Same(plain, LogicBlockMgr.Goto("missing"));
        Assert.Null(LogicBlockMgr.Parameter);
        Assert.Contains("[pxx]StateMachine no state:missing", _log.Texts);
        // A block without a cache answers false and null instead of throwing.
        Assert.False(plain.HaveCache);
        Assert.Null(plain.GetRes<CacheBase>("any"));
    }
}
