using Engine;
using InformationCollection;
using InformationCollection.Clients;
using ZQBasic.Common;
using ZQBasic.FSM;
using CountdownTimer = ZQBasic.Common.Timer;

namespace Bench;

/// <summary>The event bus, analytics dispatch, and the per-frame cost of cooldowns, timers and the transition machine.</summary>
public static class ServicesBenchmarks
{
    private sealed class Listener
    {
        public int count;

        public void On(EventMessageArgs args) => count += args.GetMessage<int>("level");
    }

    public static void Run()
    {
        EventBus();
        Analytics();
        FrameServices();
    }

    private static void EventBus()
    {
        const string key = "Bench_Event_Key";
        var a = new Listener();
        var b = new Listener();
        EventManager.RegisterEvent(key, a.On);
        EventManager.RegisterEvent(key, b.On);
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("level", 2);
        args.AddOrReplaceMessage("gameState", 1);
        args.AddOrReplaceMessage("showCutTo", true);
        void Post() => EventManager.PostEvent(key, args, false);
        Measure.Report("event_post_2_listeners_3_args", Measure.MedianNanoseconds(Post, 10_000), "ns");
        Measure.Report("event_post_alloc", Measure.AllocatedBytesPerCall(Post), "B/call");

        // What a sender pays in practice: a fresh bag with boxed values, posted and disposed.
        void BuildAndPost()
        {
            var bag = new EventMessageArgs();
            bag.AddOrReplaceMessage("level", 2);
            bag.AddOrReplaceMessage("gameState", 1);
            bag.AddOrReplaceMessage("showCutTo", true);
            EventManager.PostEvent(key, bag, true);
        }
        Measure.Report("event_build_post_dispose", Measure.MedianNanoseconds(BuildAndPost, 10_000), "ns");
        Measure.Report("event_build_post_dispose_alloc", Measure.AllocatedBytesPerCall(BuildAndPost), "B/call");
        EventManager.Clear();
    }

    private static void Analytics()
    {
        var dir = Directory.CreateTempSubdirectory("bench-analytics");
        var oldData = DataFolder.Path;
        DataFolder.Path = dir.FullName;
        var host = HeadlessHost.Create();
        var mgr = ICMgr.Creat();
        for (var i = 0; i < 600 && !FacebookClient.IsInitialized; i++) host.Step();
        void Send() => mgr.SendEvent("Level_Start", "3", IcSdkEnum.All);
        void SendNone() => mgr.SendEvent("Level_Start", "3", IcSdkEnum.NLT);
        Measure.Report("analytics_dispatch_3_back_ends_recorded", Measure.MedianNanoseconds(Send, 500) / 1000.0, "us");
        Measure.Report("analytics_dispatch_alloc", Measure.AllocatedBytesPerCall(Send, 500), "B/call");
        Measure.Report("analytics_dispatch_no_back_end_selected", Measure.MedianNanoseconds(SendNone, 10_000), "ns");
        host.World.Shutdown();
        ClientRecorder.CloseAll();
        DataFolder.Path = oldData;
        dir.Delete(true);
    }

    private static void FrameServices()
    {
        var host = HeadlessHost.Create();
        host.Step(5);
        var baseline = Measure.AllocatedBytesPerCall(host.Step, 500);

        for (var i = 0; i < 50; i++) CDMgr.SetCD("cd" + i, 1e6f, 0);
        host.Step(5);
        Measure.Report("cdmgr_frame_50_cooldowns_alloc", Measure.AllocatedBytesPerCall(host.Step, 500) - baseline, "B/frame");
        Measure.Report("cdmgr_frame_50_cooldowns", Measure.MedianNanoseconds(host.Step, 1000) / 1000.0, "us");

        var timers = new List<CountdownTimer>();
        for (var i = 0; i < 50; i++)
        {
            var t = new CountdownTimer("t" + i) { OnSecond = static _ => { } };
            t.SetTime(1e6f);
            timers.Add(t);
        }
        Measure.Report("timer_update_50_alloc", Measure.AllocatedBytesPerCall(CountdownTimer.Update), "B/call");
        Measure.Report("timer_update_50", Measure.MedianNanoseconds(CountdownTimer.Update, 10_000), "ns");

        var driver = StateUpdate.Ensure();
        var parameters = ParameterManager.Instance;
        parameters.AddBool("bench", true);
        for (var m = 0; m < 10; m++)
        {
            var machine = new StateMachine("m" + m);
            var on = new State("on");
            var off = new State("off");
            var n = 0;
            on.OnStateUpdate += () => n++;
            off.OnStateUpdate += () => n--;
            on.AddTransition(new Transition(on, off, () => parameters.GetBool("bench") is false));
            off.AddTransition(new Transition(off, on, () => parameters.GetBool("bench") is true));
            machine.AddState(on);
            machine.AddState(off);
            machine.MachineStart();
        }
        Measure.Report("fsm_tick_10_machines_alloc", Measure.AllocatedBytesPerCall(driver.RunTick), "B/tick");
        Measure.Report("fsm_tick_10_machines", Measure.MedianNanoseconds(driver.RunTick, 10_000), "ns");
        CountdownTimer.ClearAll();
        host.World.Shutdown();
    }
}
