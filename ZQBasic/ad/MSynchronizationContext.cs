using System.Collections.Concurrent;
using Engine;

namespace ZQBasic.AD;

/// <summary>
/// Brings results that adapters report on their own threads back to the main thread: a post
/// from the main thread runs at once, one from any other thread waits in the queue until the
/// next <see cref="Update"/> (every ad manager's frame step runs it).
/// </summary>
public sealed class MSynchronizationContext : SynchronizationContext
{
    private static MSynchronizationContext? s_instance;

    /// <summary>The thread that created the context, taken as the main thread.</summary>
    public readonly int mainThreadId;

    public readonly ConcurrentQueue<Action> queue = new();

    /// <summary>The action last taken from the queue.</summary>
    public Action? a;

    private MSynchronizationContext() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The one context; the ad managers touch it first on the main thread.</summary>
    public static MSynchronizationContext Instance
    {
        get
        {
            var c = Volatile.Read(ref s_instance);
            if (c is not null) return c;
            Interlocked.CompareExchange(ref s_instance, new MSynchronizationContext(), null);
            return s_instance!;
        }
    }

    public bool OnMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (OnMainThread) d(state);
        else queue.Enqueue(() => d(state));
    }

    /// <summary>Runs the queued actions, oldest first, until the queue is empty.</summary>
    public void Update()
    {
        while (queue.TryDequeue(out var next))
        {
            a = next;
            try { next(); }
            catch (Exception e) { Log.Exception(e, "A posted ad result failed"); }
        }
    }

    /// <summary>A new context owned by the calling thread (each test runs its world on its own thread).</summary>
    internal static void Renew() => Volatile.Write(ref s_instance, new MSynchronizationContext());
}
