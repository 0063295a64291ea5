/*
 * Pairs a filter word with the method that runs it; Program.Main walks the array from top to
 * bottom, runs the entries that match its arguments, and lists the names when none does.
 */
namespace Bench;

/// <summary>Every benchmark group, in the order they run. Each area adds its line here.</summary>
public static class Registry
{
    /// <summary>
    /// Matching is by substring: "st" runs instantiate, startup, storage and hostile.
    /// </summary>
    public static readonly Benchmark[] All =
    [
        new("frame", CoreBenchmarks.Frame),
        new("instantiate", CoreBenchmarks.Instantiate),
        new("startup", StartupBenchmarks.FirstFrameShown),
        new("game", GameBenchmarks.Run),
        new("enemies", GameBenchmarks.Enemies),
        new("window", WindowBenchmarks.Run),
        new("services", ServicesBenchmarks.Run),
        new("motion", MotionBenchmarks.Run),
        new("ui", UiBenchmarks.Canvas),
        new("focus", FocusBenchmarks.Run),
        new("storage", StorageBenchmarks.Run),
        new("physics", PhysicsBenchmarks.Run),
        new("navigation", NavigationBenchmarks.Run),
        new("hostile", HostileInputBenchmarks.Run),
        new("random_play", SoakBenchmarks.Run),
    ];
}
