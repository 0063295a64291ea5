using System.Diagnostics.Tracing;
using System.Globalization;

namespace Bench;

/// <summary>
/// Where steady play allocates: <c>--alloc-sources LEVEL [ENEMIES] [FRAMES]</c> plays the level
/// headless and prints the types the runtime's allocation sampling (one event per about 100 KB)
/// saw, most frequent first. A frame that allocates nothing prints nothing.
/// </summary>
public static class AllocationSources
{
    public const string Flag = "--alloc-sources";

    public static int Run(string[] args)
    {
        var level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
        int? enemies = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : null;
        var frames = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 50_000;
        using var play = new PlayScenario().Enter(level, enemies);
        using var listener = new SamplingListener();
        var before = GC.GetAllocatedBytesForCurrentThread();
        play.Host.Step(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine(FormattableString.Invariant($"{perFrame:0.#} B/frame over {frames} frames; samples by type:"));
        foreach (var (type, count) in listener.Counts.OrderByDescending(k => k.Value)) Console.WriteLine($"{count,8} {type}");
        return 0;
    }

    private sealed class SamplingListener : EventListener
    {
        private readonly Dictionary<string, long> _counts = [];

        public Dictionary<string, long> Counts
        {
            get
            {
                lock (_counts) return new(_counts);
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The GC keyword of the runtime's own event source carries the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            var i = e.PayloadNames.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
            lock (_counts) _counts[name] = _counts.GetValueOrDefault(name) + 1;
        }
    }
}
