using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// A soak: random input (<see cref="RandomPlayer"/>) into a headless world for a span of wall time,
/// the <see cref="SoakChecks"/> and the heap watch after every frame, and a logged error or
/// exception counted as a violation too. The world is expected to be recording (the caller attaches
/// an <see cref="InputRecorder"/> before the scene loads), so a violation can be replayed.
/// </summary>
public sealed class SoakRun
{
    private readonly World _world;
    private readonly RandomPlayer _player;
    private string? _logged;

    public SoakRun(World world, int seed, float frameSeconds = 1f / 60f)
    {
        _world = world;
        _player = new RandomPlayer(seed);
        FrameSeconds = frameSeconds;
    }

    public float FrameSeconds { get; }

    /// <summary>The invariants checked after every frame (by default the registered ones).</summary>
    public IReadOnlyList<SoakCheck> Checks { get; init; } = SoakChecks.Create();

    public HeapWatch Heap { get; init; } = new();

    /// <summary>Where progress lines go (every <see cref="ProgressSeconds"/> of wall time); null: nowhere.</summary>
    public TextWriter? Progress { get; init; }

    public double ProgressSeconds { get; init; } = 10;

    public sealed record Result(long Frames, long Inputs, long HeapStartBytes, long HeapEndBytes, double Seconds, string? Violation, long ViolationFrame);

    /// <summary>Plays until <paramref name="seconds"/> of wall time passed, <paramref name="maxFrames"/> ran, or an invariant broke.</summary>
    public Result Run(double seconds, long? maxFrames = null)
    {
        var clock = Stopwatch.StartNew();
        var nextReport = ProgressSeconds;
        long frame = 0;
        string? violation = null;
        var heapStart = HeapWatch.Measure();
        Log.MessageReceived += OnLog;
        try
        {
            while (!_world.QuitRequested && (maxFrames is null || frame < maxFrames) && clock.Elapsed.TotalSeconds < seconds)
            {
                _player.Play(_world);
                _world.Tick(FrameSeconds);
                frame++;
                violation = Check(frame);
                if (violation is not null) break;
                if (Progress is not null && clock.Elapsed.TotalSeconds >= nextReport)
                {
                    nextReport += ProgressSeconds;
                    Progress.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"soak: {clock.Elapsed.TotalSeconds:0} s, {frame:N0} frames, {_player.Inputs:N0} inputs, heap {HeapWatch.Mb(Heap.Last)} after collection"));
                }
            }
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        var heapEnd = HeapWatch.Measure();
        return new Result(frame, _player.Inputs, heapStart, heapEnd, clock.Elapsed.TotalSeconds, violation, violation is null ? -1 : frame);
    }

    private string? Check(long frame)
    {
        if (Volatile.Read(ref _logged) is { } logged) return logged;
        foreach (var c in Checks)
        {
            string? problem;
            try { problem = c.Check(_world); }
            catch (Exception e) { problem = $"the check failed: {e.Message}"; }
            if (problem is not null) return $"{c.Name}: {problem}";
        }
        return Heap.AfterFrame((int)Math.Min(frame, int.MaxValue)) is { } grew ? "the heap stays flat: " + grew : null;
    }

    private void OnLog(string condition, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception)) return;
        var firstLine = condition.Split('\n', 2)[0];
        Interlocked.CompareExchange(ref _logged, $"random play logs no error: it logged \"{firstLine}\"", null);
    }
}
