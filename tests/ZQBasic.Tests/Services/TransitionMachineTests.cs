/*
 * Checks the transition-based StateMachine, its StateUpdate driver and the shared
 * ParameterManager. Starting a machine enters its default state; each driver tick then tests
 * transition guards and runs the current state's update listener. Most tests call RunTick by hand,
 * which makes the order of events exact, and one steps the host to check the driver's own timing.
 * Journaled states write each event to _journal. Driver and parameters are static and are reset
 * before each test.
 */
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.FSM;

namespace ZQBasic.Tests.Services;

public sealed class TransitionMachineTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host;
    private readonly StateUpdate _driver;
    private readonly List<string> _journal = [];

    public TransitionMachineTests()
    {
        StateUpdate.Forget();
        ParameterManager.Instance.Clear();
        _host = HeadlessHost.Create();
        // Added after Forget and on the new host, so the machines register with this driver.
        _driver = new GameObject("driver").AddComponent<StateUpdate>();
    }

    public void Dispose()
    {
        _log.Dispose();
        ParameterManager.Instance.Clear();
    }

    /// <summary>
    /// Builds a state that logs its events with the other side's name: "b:enter&lt;a" means b was
    /// entered from a, and "none" stands for no state.
    /// </summary>
    private State Journaled(string name)
    {
        var s = new State(name);
        s.OnStateEnter += from => _journal.Add($"{name}:enter<{from?.StateName ?? "none"}");
        s.OnStateExit += to => _journal.Add($"{name}:exit>{to?.StateName ?? "none"}");
        s.OnStateUpdate += () => _journal.Add($"{name}:update");
        return s;
    }

    [Fact]
    public void First_state_is_the_default_and_start_enters_it_with_none()
    {
        var m = new StateMachine("m");
        var entered = 0;
        m.OnStateEnter += from => { Assert.Null(from); entered++; };
        var a = Journaled("a");
        m.AddState(a);
        m.AddState(Journaled("b"));
        // Adding the same state again changes nothing: the count below stays at 2.
        m.AddState(a);
        Assert.Same(a, m.Default);
        Assert.Same(m, a.Parent);
        Assert.Equal(2, m.AllStates.Count);
        m.MachineStart();
        Assert.Equal(1, entered);
        Assert.Same(a, m.Current);
        Assert.Equal(["a:enter<none"], _journal);
    }

    [Fact]
    public void Switch_tells_each_side_about_the_other_and_moves_the_update_listener()
    {
        var m = new StateMachine("m");
        var a = Journaled("a");
        var b = Journaled("b");
        m.AddState(a);
        m.AddState(b);
        var go = false;
        // The guard reads the captured variable at each tick, so setting go to true takes effect
        // at the next RunTick.
        a.AddTransition(new Transition(a, b, () => go));
        m.MachineStart();
        _driver.RunTick();
        go = true;
        _driver.RunTick(); // the guard switches; a's update was already on this tick's list
        _driver.RunTick();
        Assert.Equal(["a:enter<none", "a:update", "a:exit>b", "b:enter<a", "a:update", "b:update"], _journal);
    }

    [Fact]
    public void Any_state_transitions_take_the_first_true_guard_and_skip_the_current_target()
    {
        var m = new StateMachine("m");
        var a = Journaled("a");
        var b = Journaled("b");
        var c = Journaled("c");
        m.AddState(a);
        m.AddState(b);
        m.AddState(c);
        // This false guard comes first, so the test also shows that the search goes on to the next
        // transition.
        m.AddAnyStateTransition(new Transition(null, b, () => false));
        m.AddAnyStateTransition(new Transition(null, c, () => true));
        m.MachineStart();
        // Counted while a is current. The same count at the end shows that a switch swaps the
        // update listener instead of adding one.
        var listeners = _driver.ListenerCount;
        _driver.RunTick();
        Assert.Same(c, m.Current);
        Assert.Contains("a:exit>c", _journal);
        _journal.Clear();
        for (var i = 0; i < 5; i++) _driver.RunTick();
        // Always true, but already in c: no re-entry and no stacked update listeners.
        Assert.Equal(Enumerable.Repeat("c:update", 5), _journal);
        Assert.Equal(listeners, _driver.ListenerCount);
    }

    [Fact]
    public void A_transition_without_from_leaves_the_current_state()
    {
        var m = new StateMachine("m");
        var a = Journaled("a");
        var b = Journaled("b");
        m.AddState(a);
        m.AddState(b);
        m.MachineStart();
        // SwitchState does not ask for a guard, so null is allowed here. The call comes between
        // ticks, so unlike a switch made during a tick it leaves no late "a:update".
        m.SwitchState(new Transition(null, b, null));
        _driver.RunTick();
        Assert.Equal(["a:enter<none", "a:exit>b", "b:enter<a", "b:update"], _journal);
    }

    [Fact]
    public void The_current_state_cannot_be_removed_and_names_are_looked_up_with_a_warning_when_missing()
    {
        var m = new StateMachine("m");
        var a = new State("a");
        var b = new State("b");
        m.AddState(a);
        m.AddState(b);
        m.MachineStart();
        // a is current, so the call leaves it in place; b is removed and loses its parent.
        m.RemoveState(a);
        m.RemoveState(b);
        Assert.Equal([a], m.AllStates);
        Assert.Null(b.Parent);
        Assert.Same(a, m.FindStateWithName("a"));
        Assert.Null(m.FindStateWithName("zz"));
        Assert.Contains((LogType.Warning, "未找到zz名称的状态"), _log.Lines);
    }

    [Fact]
    public void Driver_ticks_at_the_end_of_each_frame_or_on_its_interval_and_survives_a_failing_listener()
    {
        using var allowed = LogGuard.Expect("A state machine update failed", exceptions: true);
        var ticks = 0;
        // Registered before the counter, so the count of 3 shows that a throwing listener does not
        // stop those after it.
        _driver.updateEvent += static () => throw new InvalidOperationException("bad listener");
        _driver.updateEvent += () => ticks++;
        _host.Step(3);
        Assert.Equal(3, ticks);
        Assert.Contains(_log.Lines, l => l.type == LogType.Exception);

        _driver.stateDeltaTime = 0.1f;
        ticks = 0;
        // An interval of 0.1 s gives about 10 ticks in 1 s; the range allows one either way for
        // rounding.
        _host.Advance(1f);
        Assert.InRange(ticks, 9, 11);
    }

    [Fact]
    public void A_tick_allocates_nothing_once_warm()
    {
        var m = new StateMachine("m");
        var a = new State("a");
        var b = new State("b");
        var n = 0;
        a.OnStateUpdate += () => n++;
        b.OnStateUpdate += () => n--;
        m.AddState(a);
        m.AddState(b);
        ParameterManager.Instance.AddBool("p", true);
        // p stays true, so the guard is evaluated at each tick but never switches. The measurement
        // covers guard, parameter lookup and update.
        a.AddTransition(new Transition(a, b, () => ParameterManager.Instance.GetBool("p") is false));
        m.MachineStart();
        _driver.RunTick();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) _driver.RunTick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up tick plus 1000 measured ones, all in a; an update of b would have lowered n.
        Assert.Equal(1001, n);
    }

    /// <summary>
    /// Each row holds a case name, the mistaken call and the exact warning expected. The "missing"
    /// rows rely on the constructor having emptied the manager.
    /// </summary>
    public static TheoryData<string, Action<ParameterManager>, string> Warnings => new()
    {
        { "add twice", p => { p.AddInt("i", 1); p.AddInt("i", 2); }, "已包含名称为i的int参数,无法添加" },
        { "remove empty", p => p.RemoveBool(""), "参数名称不能为空" },
        { "remove missing", p => p.RemoveInt("x"), "没有名称为x的int参数,无法移除" },
        { "get missing", p => Assert.Null(p.GetBool("x")), "没有名称为x的bool参数,返回null" },
        { "set missing", p => p.SetBool("x", true), "没有名称为x的bool参数,请先添加" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void Parameter_mistakes_are_warnings(string name, Action<ParameterManager> act, string text)
    {
        act(ParameterManager.Instance);
        // The case name is the failure message, so a failing row can be told apart.
        Assert.True(_log.Lines.Contains((LogType.Warning, text)), name);
    }

    [Fact]
    public void Parameters_keep_their_first_value_until_set()
    {
        var p = ParameterManager.Instance;
        p.AddInt("i", 1);
        // A second add warns and keeps 1; only SetInt changes the value of an existing parameter.
        p.AddInt("i", 2);
        Assert.Equal(1, p.GetInt("i"));
        p.SetInt("i", 5);
        Assert.Equal(5, p.GetInt("i"));
        p.RemoveInt("i");
        // A missing parameter reads as null, not 0, so callers can tell it from a stored zero.
        Assert.Null(p.GetInt("i"));
    }
}
