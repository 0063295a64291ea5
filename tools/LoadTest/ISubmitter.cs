namespace LoadTest;

/// <summary>Runs one in-flight slot until a time: sends, waits for the reply, records its latency, sends the next.</summary>
internal interface ISubmitter : IDisposable
{
    /// <summary>Runs slot <paramref name="slot"/> of <paramref name="slots"/> until <paramref name="stopAt"/>; returns its failures.</summary>
    Task<long> RunAsync(int slot, int slots, long stopAt, List<long>? latencies);
}
