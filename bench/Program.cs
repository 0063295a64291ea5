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
