using System.Collections.Concurrent;

namespace ZQBasic.AD.Fake;

/// <summary>
/// The fake network's own thread: like a real ad client, it reports back on a thread of its
/// own, and the reports reach the units through <see cref="MSynchronizationContext"/>.
/// </summary>
public static class FakeADNetwork
{
    private static readonly BlockingCollection<Action> s_work = [];
    private static readonly object s_lock = new();
    private static Thread? s_thread;
    private static int s_pending;

    /// <summary>Reports handed to the network thread and not yet posted to the main thread.</summary>
    public static int Pending => Volatile.Read(ref s_pending);

    /// <summary>Runs <paramref name="onMain"/> on the main thread, after a trip through the network thread.</summary>
    public static void Report(Action onMain)
    {
        EnsureThread();
        Interlocked.Increment(ref s_pending);
        s_work.Add(onMain);
    }

    /// <summary>Waits until every report is in the main-thread queue (tests).</summary>
    public static bool WaitIdle(int milliseconds = 5000) => SpinWait.SpinUntil(static () => Pending == 0, milliseconds);

    private static void EnsureThread()
    {
        lock (s_lock)
        {
            if (s_thread is not null) return;
            s_thread = new Thread(Run) { IsBackground = true, Name = "Fake ad network" };
            s_thread.Start();
        }
    }

    private static void Run()
    {
        foreach (var report in s_work.GetConsumingEnumerable())
        {
            MSynchronizationContext.Instance.Post(static s => ((Action)s!)(), report);
            Interlocked.Decrement(ref s_pending);
        }
    }
}
