namespace Bench;

/// <summary>One group of figures.</summary>
public sealed record Benchmark(string Name, Action Run);
