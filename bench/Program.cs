using System.Diagnostics;

namespace Bench;

/// <summary>
/// A plain Release benchmark harness: each benchmark prints "name: value unit" lines.
/// Pass words to run only the benchmarks whose name contains one of them
/// (<c>game enemies window startup</c> gives every figure of the game's frames and start-up).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Engine.Log.ConsoleEnabled = false;
        if (args.Length > 0 && args[0] == AllocationSources.Flag) return AllocationSources.Run(args);
        if (args.Length > 0 && args[0] == WindowBenchmarks.ChildFlag) return WindowBenchmarks.Child(args);
        var filters = args;
#if DEBUG
        Console.Error.WriteLine("warning: benchmarks run in a Debug build; use -c Release for real figures.");
#endif
        var ran = 0;
        foreach (var b in Registry.All)
        {
            if (filters.Length > 0 && !filters.Any(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase))) continue;
            b.Run();
            ran++;
        }
        if (ran == 0) Console.Error.WriteLine($"No benchmark matches '{string.Join(" ", filters)}'. Names: {string.Join(", ", Registry.All.Select(b => b.Name))}");
        return ran == 0 ? 2 : 0;
    }
}

/// <summary>One group of figures.</summary>
public sealed record Benchmark(string Name, Action Run);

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
            samples[r] = Stopwatch.GetElapsedTime(t).TotalMilliseconds * 1e6 / callsPerRound;
        }
        Array.Sort(samples);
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
