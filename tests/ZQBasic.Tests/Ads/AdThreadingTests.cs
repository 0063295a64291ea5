/*
 * Checks how results from other threads reach the main thread, and how delayed calls are timed.
 * The fixture renews MSynchronizationContext for each test, and the test's own thread acts as the
 * main thread. Posts from a worker stay in the queue until Update or a manager step runs them;
 * DalayDo is driven by calling OnUpdata by hand.
 */
using TestSupport;
using Xunit;
using ZQBasic.AD;

namespace ZQBasic.Tests.Ads;

/// <summary>The main-thread queue and the delayed calls.</summary>
public sealed class AdThreadingTests : AdFixture
{
    [Fact]
    public void A_post_from_another_thread_waits_for_the_next_update_in_posting_order_and_one_from_the_main_thread_runs_at_once()
    {
        var ctx = MSynchronizationContext.Instance;
        var seen = new List<int>();
        var worker = new Thread(() =>
        {
            for (var i = 1; i <= 3; i++) ctx.Post(s => seen.Add((int)s!), i);
        });
        worker.Start();
        // Join makes sure that all three posts are queued before the asserts look.
        worker.Join();
        Assert.Empty(seen);

        // Runs inline and so overtakes the three posts already waiting, which is why 0 comes first
        // in the final order.
        ctx.Post(s => seen.Add((int)s!), 0);
        Assert.Equal([0], seen);

        ctx.Update();
        Assert.Equal([0, 1, 2, 3], seen);
        Assert.True(ctx.queue.IsEmpty);
    }

    [Fact]
    public void A_fake_unit_reports_from_the_network_thread_and_the_report_lands_on_the_main_thread_at_the_next_manager_step()
    {
        Entry(Network.interstitial, "it", load: 0f);
        var mgr = ADMgr.Creat(TestNetwork)!;
        var unit = mgr.CreatAD(ADType.Interstitial, "it")!;
        int? thread = null;
        unit.OnLoadOverCall = (_, _) => thread = Environment.CurrentManagedThreadId;
        // The first step starts the load; WaitIdle then holds the test until the network thread
        // has posted its result, which stays queued.
        mgr.OnUpdate();
        Assert.True(AD.Fake.FakeADNetwork.WaitIdle());
        Assert.Null(thread);
        Assert.Single(MSynchronizationContext.Instance.queue);
        Assert.Equal(LoadStateTypt.Loading, unit.loadstate);
        // The second step runs the queued result, so the callback sees this thread's id and the
        // state changes only now.
        mgr.OnUpdate();
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.True(unit.CanPlay);
    }

    [Fact]
    public void A_failing_posted_action_is_logged_and_the_rest_still_run()
    {
        using var allowed = LogGuard.Expect("A posted ad result failed", exceptions: true);
        var ctx = MSynchronizationContext.Instance;
        var ran = false;
        var worker = new Thread(() =>
        {
            // The throwing action is queued first, so the second one runs only if the queue
            // survives the exception.
            ctx.Post(_ => throw new InvalidOperationException("boom"), null);
            ctx.Post(_ => ran = true, null);
        });
        worker.Start();
        worker.Join();
        ctx.Update();
        Assert.True(ran);
        Assert.Contains(Logs.Texts, t => t.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_calls_run_after_their_frames_or_once_game_time_is_past_and_calls_added_meanwhile_are_reached_in_the_same_walk()
    {
        var d = new DalayDo();
        var log = new List<string>();
        d.DoFrame(3, () => log.Add("frame3"));
        d.DoSecond(0.5f, () => log.Add("half"));
        d.DoFrame(1, () =>
        {
            log.Add("frame1");
            // Added while the list is being walked, this call is reached in the same pass and its
            // single frame is counted there, so "added" runs in the first OnUpdata.
            d.DoFrame(1, () => log.Add("added"));
        });

        d.OnUpdata();
        Assert.Equal(["frame1", "added"], log);
        d.OnUpdata();
        Assert.Equal(2, log.Count);
        // The third OnUpdata completes DoFrame(3). Frames are counted by these calls, not by the
        // host's clock, which hasn't moved yet.
        d.OnUpdata();
        Assert.Equal(["frame1", "added", "frame3"], log);

        // Game time reaches 0.45 s, short of the 0.5 s delay; the next 0.1 s brings it to 0.55 s
        // and the call runs.
        Host.Advance(0.45f);
        d.OnUpdata();
        Assert.Equal(3, log.Count);
        Host.Advance(0.1f);
        d.OnUpdata();
        Assert.Equal("half", log[^1]);
        Assert.Empty(d.items);
    }
}
