/*
 * Measures event posts, timer updates and state machine ticks on objects that the setup creates
 * once and the benchmarks then only drive. The setup registers two listeners, fills a reusable
 * argument bag, creates 50 timers and starts 10 two-state machines. Events and timers are reached
 * through static methods, so the cleanup clears both explicitly as well as shutting down the
 * world.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using ZQBasic.FSM;
using CountdownTimer = ZQBasic.Common.Timer;

namespace Bench;

/// <summary>The framework's small per-call costs: an event post, 50 timers' update, the transition machine's tick.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The bag is disposed in the benchmark's cleanup, which BenchmarkDotNet runs.")]
public class ServiceBenchmarks
{
    private const string Key = "Bench_Event_Key";
    private readonly Listener _a = new();
    private readonly Listener _b = new();
    private readonly EventMessageArgs _args = new();
    private StateUpdate _driver = null!;
    private HeadlessHost _host = null!;

    private sealed class Listener
    {
        public int count;

        /// <summary>
        /// Reads only "level", as an int, so each bag posted under the key has to carry it with
        /// that type.
        /// </summary>
        public void On(EventMessageArgs args) => count += args.GetMessage<int>("level");
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create();
        EventManager.RegisterEvent(Key, _a.On);
        EventManager.RegisterEvent(Key, _b.On);
        _args.AddOrReplaceMessage("level", 2);
        _args.AddOrReplaceMessage("gameState", 1);
        _args.AddOrReplaceMessage("showCutTo", true);

        for (var i = 0; i < 50; i++)
        {
            // No reference is kept: TimerUpdate and Cleanup work through the class's static
            // methods.
            var t = new CountdownTimer("t" + i) { OnSecond = static _ => { } };
            t.SetTime(1e6f);
        }

        _driver = StateUpdate.Ensure();
        var parameters = ParameterManager.Instance;
        parameters.AddBool("bench", true);
        for (var m = 0; m < 10; m++)
        {
            var machine = new StateMachine("m" + m);
            var on = new State("on");
            var off = new State("off");
            // Declared inside the loop, so each machine's two handlers share a counter of their
            // own.
            var n = 0;
            on.OnStateUpdate += () => n++;
            off.OnStateUpdate += () => n--;
            // "bench" stays true, so this guard fails while the one from off to on passes. A
            // machine therefore settles in "on", and the benchmark measures ticks without a change
            // of state.
            on.AddTransition(new Transition(on, off, () => parameters.GetBool("bench") is false));
            off.AddTransition(new Transition(off, on, () => parameters.GetBool("bench") is true));
            machine.AddState(on);
            machine.AddState(off);
            machine.MachineStart();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EventManager.Clear();
        CountdownTimer.ClearAll();
        _args.Dispose();
        _host.World.Shutdown();
    }

    /// <summary>
    /// Passes false because the same bag serves every operation and is disposed in Cleanup;
    /// BuildAndPost passes true for its single-use bag.
    /// </summary>
    [Benchmark(Description = "event_post_2_listeners_3_args")]
    public void Post() => EventManager.PostEvent(Key, _args, false);

    /// <summary>What a sender pays in practice: a fresh bag with boxed values, posted and disposed.</summary>
    [Benchmark(Description = "event_build_post_dispose")]
    public void BuildAndPost()
    {
        var bag = new EventMessageArgs();
        bag.AddOrReplaceMessage("level", 2);
        bag.AddOrReplaceMessage("gameState", 1);
        bag.AddOrReplaceMessage("showCutTo", true);
        EventManager.PostEvent(Key, bag, true);
    }

    [Benchmark(Description = "timer_update_50")]
    public void TimerUpdate() => CountdownTimer.Update();

    [Benchmark(Description = "fsm_tick_10_machines")]
    public void FsmTick() => _driver.RunTick();
}
