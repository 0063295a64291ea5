/*
 * Checks two kinds of countdown: keyed cooldowns in CDMgr, which run on real time, and
 * CountdownTimer, which runs on game time and needs explicit Update calls. Both keep static state,
 * so the constructor resets them before creating a host with 0.1 s frames. Cooldown ends are
 * collected in _overs through OnCDOver, and each test steps the host a counted number of frames.
 * Ten steps therefore make one second.
 */
using Engine;
using Xunit;
using ZQBasic.Common;
using CountdownTimer = ZQBasic.Common.Timer;

namespace ZQBasic.Tests.Services;

public sealed class CooldownTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _overs = [];

    public CooldownTests()
    {
        CDMgr.Forget();
        CountdownTimer.ClearAll();
        _host = HeadlessHost.Create(0.1f);
        // Set after Forget, so the listener sits on the instance this test uses.
        CDMgr.Instance.OnCDOver = _overs.Add;
    }

    public void Dispose() => CountdownTimer.ClearAll();

    [Fact]
    public void Cooldown_counts_down_on_real_time_ends_once_and_is_forgotten()
    {
        CDMgr.SetCD("a", 2, 0);
        Assert.True(CDMgr.HaveCD("a"));
        Assert.Equal(1f, CDMgr.Percent("a"), 3);
        Time.TimeScale = 0; // game time stops; cooldowns do not
        // 10 steps are 1 s of the 2 s cooldown, leaving half of it.
        _host.Step(10);
        Assert.Equal(0.5f, CDMgr.Percent("a"), 2);
        Assert.Equal(1f, CDMgr.LeftTime("a"), 2);
        _host.Step(9);
        Assert.Empty(_overs);
        // 19 steps reach 1.9 s, still short of the end; these two pass it at 2.1 s, with room for
        // float rounding.
        _host.Step(2);
        Assert.Equal(["a"], _overs);
        Assert.False(CDMgr.HaveCD("a"));
        Assert.Equal(0f, CDMgr.LeftTime("a"));
        Assert.Equal(0f, CDMgr.Percent("a"));
        _host.Step(5);
        Assert.Equal(["a"], _overs);
    }

    [Fact]
    public void Zero_duration_stops_a_running_cooldown_at_once_and_ignores_unknown_keys()
    {
        CDMgr.SetCD("a", 5, 0);
        // A zero duration raises the end event inside the call, without waiting for a step. For
        // "b", which never ran, it raises nothing.
        CDMgr.SetCD("a", 0, 0);
        Assert.Equal(["a"], _overs);
        Assert.False(CDMgr.HaveCD("a"));
        CDMgr.SetCD("b", 0, 0);
        Assert.Equal(["a"], _overs);
        // 6 s, longer than the 5 s first asked for, so a leftover cooldown would have ended a
        // second time.
        _host.Step(60);
        Assert.Equal(["a"], _overs);
    }

    [Fact]
    public void Restarting_keeps_the_entry_and_only_resets_the_time()
    {
        CDMgr.SetCD("a", 1, 0);
        _host.Step(8);
        CDMgr.SetCD("a", 1, 0);
        // 1.6 s have passed in all but only 0.8 s since the restart. Three more steps make 1.1 s
        // and end it.
        _host.Step(8);
        Assert.Empty(_overs);
        Assert.True(CDMgr.HaveCD("a"));
        _host.Step(3);
        Assert.Equal(["a"], _overs);
    }

    [Fact]
    public void End_listeners_may_start_stop_and_restart_cooldowns_during_the_step()
    {
        CDMgr.SetCD("a", 1, 0);
        CDMgr.SetCD("b", 1, 0);
        CDMgr.SetCD("c", 1, 0);
        // Lets the listener restart "a" only once; otherwise it would do so at every end.
        var restarted = false;
        CDMgr.Instance.OnCDOver = key =>
        {
            _overs.Add(key);
            if (key == "a" && !restarted)
            {
                restarted = true;
                CDMgr.SetCD("a", 1, 0);   // its own key, from its own end listener
                CDMgr.SetCD("new", 1, 0); // a key added during the walk
                CDMgr.SetCD("b", 0, 0);   // a key stopped during the walk
            }
        };
        // At 1.1 s "a" ends first, and its listener stops "b" at once, so "b" is noted inside that
        // call. "c" then ends in its turn, and "b" is not reported again.
        _host.Step(11);
        Assert.Equal(["a", "b", "c"], _overs);
        Assert.True(CDMgr.HaveCD("a"));
        Assert.True(CDMgr.HaveCD("new"));
        _host.Step(11);
        Assert.Equal(["a", "b", "c", "a", "new"], _overs);
        Assert.False(CDMgr.HaveCD("a"));
    }

    [Fact]
    public void Timer_reports_each_whole_second_once_then_ends_once_on_game_time()
    {
        var seconds = new List<int>();
        var overs = 0;
        var timer = new CountdownTimer("t") { OnSecond = seconds.Add };
        timer.OnOver += () => overs++;
        timer.SetTime(2.5f);
        for (var i = 0; i < 40; i++)
        {
            CountdownTimer.Update();
            _host.Step();
        }
        // The remaining time is reported rounded up: 2.5 gives 3, and 0 comes at the end. The 40
        // frames cover 4 s, so a repeated end would be seen.
        Assert.Equal([3, 2, 1, 0], seconds);
        Assert.Equal(1, overs);
        Assert.True(timer.IsOver);
    }

    [Fact]
    public void Timer_stands_still_at_time_scale_zero_and_dispose_removes_it()
    {
        var overs = 0;
        var timer = new CountdownTimer { OnOver = () => overs++ };
        timer.SetTime(0.5f);
        Time.TimeScale = 0;
        for (var i = 0; i < 20; i++) { _host.Step(); CountdownTimer.Update(); }
        Assert.Equal(0, overs);
        Time.TimeScale = 1;
        for (var i = 0; i < 6; i++) { _host.Step(); CountdownTimer.Update(); }
        Assert.Equal(1, overs);

        // An ended timer stays registered until it is disposed.
        Assert.Equal(1, CountdownTimer.Count);
        timer.Dispose();
        Assert.Equal(0, CountdownTimer.Count);
    }

    [Fact]
    public void Timer_update_allocates_nothing_once_warm()
    {
        // The static lambda captures nothing. The host is not stepped in this test, so no second
        // elapses and the measured loop covers idle updates only.
        var timers = Enumerable.Range(0, 20).Select(_ => new CountdownTimer { OnSecond = static _ => { } }).ToList();
        foreach (var t in timers) t.SetTime(1000);
        CountdownTimer.Update();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) CountdownTimer.Update();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
