namespace Engine;

/// <summary>
/// Records a world's run: the header, then every frame's input as the host handed it, with a state
/// checkpoint before the first frame, every <see cref="CheckpointInterval"/> frames and after the last.
/// A recording that cannot be written any more is logged once and stops; the run goes on.
/// </summary>
public sealed class InputRecorder : IFrameFeed
{
    public const int CheckpointInterval = 60;

    /// <summary>Frames between checkpoints (1: every frame, so a replay must match frame by frame).</summary>
    public int CheckpointEvery { get; set; } = CheckpointInterval;

    private readonly RecordingWriter _writer;
    private readonly InputFrame _frame = new();
    private bool _failed;
    private bool _ended;
    private int _lastCheckpoint = -1;

    public InputRecorder(RecordingWriter writer) => _writer = writer;

    /// <summary>The recording being written in this process (a crash report names it).</summary>
    public static InputRecorder? Active { get; private set; }

    public string? Path => _writer.Path;

    public int Frames => _writer.Frames;

    public bool SuppliesInput => false;

    /// <summary>Starts recording <paramref name="world"/> into <paramref name="path"/>; the header's seed becomes the world's.</summary>
    public static InputRecorder Start(World world, string path, RecordingHeader header)
    {
        world.Seed = header.Seed;
        if (header.FrameSeconds is { } fs) world.FixedFrameSeconds = fs;
        header.ScreenWidth = world.ScreenWidth;
        header.ScreenHeight = world.ScreenHeight;
        var recorder = new InputRecorder(RecordingWriter.Create(path, header));
        world.FrameFeed = recorder;
        Active = recorder;
        return recorder;
    }

    public float BeforeFrame(World world, float unscaledDelta)
    {
        if (_failed) return unscaledDelta;
        Guarded(() =>
        {
            if (_writer.Frames == 0) Checkpoint(world);
            _frame.Capture(world, unscaledDelta);
            _writer.WriteFrame(_frame);
        });
        return unscaledDelta;
    }

    public void AfterFrame(World world)
    {
        if (_failed || _writer.Frames % Math.Max(1, CheckpointEvery) != 0) return;
        Guarded(() =>
        {
            Checkpoint(world);
            _writer.Flush();
        });
    }

    public void RunEnded(World world)
    {
        if (_ended) return;
        _ended = true;
        if (!_failed)
        {
            Guarded(() =>
            {
                if (_lastCheckpoint != _writer.Frames) Checkpoint(world);
                _writer.WriteEnd();
            });
        }
        Close();
    }

    /// <summary>Writes out what is buffered (before a crash report names the file).</summary>
    public void Flush()
    {
        if (!_failed) Guarded(_writer.Flush);
    }

    private void Checkpoint(World world)
    {
        _writer.WriteCheckpoint(WorldDigest.Take(world, _writer.Frames));
        _lastCheckpoint = _writer.Frames;
    }

    private void Guarded(Action write)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _failed = true;
            Log.Error($"The input recording{(Path is null ? "" : " " + Path)} could not be written and stops after {_writer.Frames} frames: {e.Message}");
            Close();
        }
    }

    private void Close()
    {
        try { _writer.Dispose(); }
        catch (IOException) { }
        if (Active == this) Active = null;
    }
}
