using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>
/// Times the frames of a window run from inside the world: the interval between two of its
/// updates is one whole frame (simulation, drawing, presenting and any wait for the cap). After
/// <see cref="WarmupSeconds"/> it records for <see cref="MeasureSeconds"/>, then asks to quit.
/// </summary>
public sealed class FrameRecorder : Component
{
    private readonly List<double> _frames = new(8192);
    private long _last;
    private long _start;

    public double WarmupSeconds { get; set; } = 1.5;

    public double MeasureSeconds { get; set; } = 5;

    /// <summary>Draw calls of the frame just drawn, read each frame (the renderer's count).</summary>
    public Func<int>? DrawCalls { get; set; }

    public IReadOnlyList<double> FrameMilliseconds => _frames;

    public double DrawCallsAverage { get; private set; }

    /// <summary>
    /// Processor time of the whole process (the main thread and the driver's threads) per frame
    /// recorded: the frame's work, which other load on the machine stretches far less than its time.
    /// </summary>
    public double CpuMillisecondsPerFrame { get; private set; }

    private TimeSpan _cpuStart;
    private long _allocStart;

    /// <summary>Bytes the main thread allocated per frame recorded, drawing included.</summary>
    public double AllocatedBytesPerFrame { get; private set; }

    private long _drawCallSum;

    private static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    protected internal override void Update()
    {
        var now = Stopwatch.GetTimestamp();
        if (_start == 0) _start = now;
        var elapsed = Stopwatch.GetElapsedTime(_start, now).TotalSeconds;
        if (elapsed >= WarmupSeconds && _last != 0)
        {
            if (_frames.Count == 0)
            {
                _cpuStart = ProcessorTime();
                _allocStart = GC.GetAllocatedBytesForCurrentThread();
            }
            _frames.Add(Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds);
            _drawCallSum += DrawCalls?.Invoke() ?? 0;
            DrawCallsAverage = _drawCallSum / (double)_frames.Count;
        }
        _last = now;
        if (elapsed < WarmupSeconds + MeasureSeconds) return;
        if (_frames.Count > 0)
        {
            AllocatedBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _allocStart) / (double)_frames.Count;
            CpuMillisecondsPerFrame = (ProcessorTime() - _cpuStart).TotalMilliseconds / _frames.Count;
        }
        Application.Quit();
    }
}
