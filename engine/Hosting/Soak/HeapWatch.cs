namespace Engine;

/// <summary>
/// Watches the managed heap after a forced full collection: a baseline once the run has warmed up
/// (windows and levels loaded, caches filled), then a sample every <see cref="Interval"/> frames.
/// The heap counts as growing when two samples in a row stand above the baseline by more than the
/// allowance (a single high sample can be garbage that survived by chance).
/// </summary>
public sealed class HeapWatch
{
    public int Interval { get; init; } = 25_000;
    public int WarmUpFrames { get; init; } = 50_000;

    /// <summary>Allowed growth over the baseline: the larger of this many bytes and <see cref="AllowanceShare"/> of the baseline.</summary>
    public long AllowanceBytes { get; init; } = 4L << 20;
    public double AllowanceShare { get; init; } = 0.2;

    public long? Baseline { get; private set; }
    public long First { get; private set; }
    public long Last { get; private set; }
    public int Samples { get; private set; }
    private bool _previousHigh;

    /// <summary>The heap's size after a forced full collection.</summary>
    public static long Measure()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }

    /// <summary>Called after every frame; null while the heap is flat, otherwise what grew.</summary>
    public string? AfterFrame(int frame)
    {
        if (frame % Interval != 0) return null;
        var bytes = Measure();
        Samples++;
        if (Samples == 1) First = bytes;
        Last = bytes;
        if (frame < WarmUpFrames) return null;
        if (Baseline is null)
        {
            Baseline = bytes;
            return null;
        }
        var allowance = Math.Max(AllowanceBytes, (long)(Baseline.Value * AllowanceShare));
        var high = bytes > Baseline.Value + allowance;
        var wasHigh = _previousHigh;
        _previousHigh = high;
        if (!high || !wasHigh) return null;
        return $"the heap after a forced collection grew from {Mb(Baseline.Value)} (frame {WarmUpFrames}) to {Mb(bytes)} (frame {frame})";
    }

    public static string Mb(long bytes) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MB");
}
