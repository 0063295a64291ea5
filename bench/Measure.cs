/*
 * Prints figures as invariant-culture "name: value unit" lines, and finds time or allocation per
 * call by looping an action on the calling thread. Both measurements run the action unrecorded
 * first, which keeps first-call costs largely out of the figure.
 */
using System.Diagnostics;

namespace Bench;

/// <summary>Timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    public static void Report(string name, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{name}: {value:0.###} {unit}"));

    /// <summary>Median over <paramref name="rounds"/> rounds of the time per call, after a warm-up.</summary>
    public static double MedianNanoseconds(Action action, int callsPerRound, int rounds = 15, double warmupSeconds = 0.5)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < warmupSeconds) action();
        var samples = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            var t = Stopwatch.GetTimestamp();
            for (var i = 0; i < callsPerRound; i++) action();
            // Milliseconds times 1e6 are nanoseconds: a 2 ms round of 500 calls is 4000 ns per
            // call.
            samples[r] = Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1e6 / callsPerRound;
        }
        Array.Sort(samples);
        // Sorted, so the middle index is the median: 7 for 15 rounds.
        return samples[rounds / 2];
    }

    /// <summary>Bytes allocated per call once warm.</summary>
    public static double AllocatedBytesPerCall(Action action, int calls = 2000)
    {
        for (var i = 0; i < 200; i++) action();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++) action();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
