namespace Engine;

/// <summary>
/// Plays a recording into a world in place of the host's input: each frame gets the recorded input
/// and frame time, and after each frame the recorded checkpoints are compared with this run's.
/// On the first difference <see cref="Failure"/> says where and how, and the run is asked to stop;
/// after the last recorded frame the run is asked to stop too.
/// </summary>
public sealed class InputReplayer : IFrameFeed, IDisposable
{
    private readonly RecordingReader _reader;
    private bool _haveFrame;
    private bool _started;
    private bool _over;

    public InputReplayer(RecordingReader reader) => _reader = reader;

    public RecordingHeader Header => _reader.Header;

    /// <summary>Frames in the recording.</summary>
    public int FrameCount => _reader.FrameCount;

    public int FramesPlayed { get; private set; }

    /// <summary>Checkpoints compared so far (all agreed unless <see cref="Failure"/> is set).</summary>
    public int CheckpointsMatched { get; private set; }

    /// <summary>Why this run no longer matches the recording; null while it does.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Off: the checkpoints are read but not compared, so the recorded input drives a game that has
    /// since changed (a recording that found a fault, replayed after the fix).
    /// </summary>
    public bool CompareCheckpoints { get; init; } = true;

    /// <summary>Invariants checked after every frame (the soak's); the first one broken ends the replay.</summary>
    public IReadOnlyList<SoakCheck> Checks { get; init; } = [];

    /// <summary>The first invariant the replay broke, with its frame; null while none is.</summary>
    public string? Violation { get; private set; }

    public bool SuppliesInput => true;

    /// <summary>Prepares <paramref name="world"/> to replay: the recorded seed, frame time and surface size.</summary>
    public static InputReplayer Start(World world, RecordingReader reader, IReadOnlyList<SoakCheck>? checks = null, bool compareCheckpoints = true)
    {
        var replayer = new InputReplayer(reader) { Checks = checks ?? [], CompareCheckpoints = compareCheckpoints };
        world.Seed = reader.Header.Seed;
        world.FixedFrameSeconds = null;
        world.ScreenWidth = reader.Header.ScreenWidth;
        world.ScreenHeight = reader.Header.ScreenHeight;
        world.FrameFeed = replayer;
        return replayer;
    }

    public float BeforeFrame(World world, float unscaledDelta)
    {
        if (!_started)
        {
            _started = true;
            ReadUntilFrame(world);
        }
        if (!_haveFrame)
        {
            // Past the recording (a host that ran on): the input stays as the last frame left it.
            return _reader.Frame.Seconds;
        }
        _haveFrame = false;
        _reader.Frame.Apply(world);
        return _reader.Frame.Seconds;
    }

    public void AfterFrame(World world)
    {
        FramesPlayed++;
        ReadUntilFrame(world);
        if (Violation is null)
        {
            foreach (var c in Checks)
            {
                string? problem;
                try { problem = c.Check(world); }
                catch (Exception e) { problem = "the check failed: " + e.Message; }
                if (problem is null) continue;
                Violation = $"after frame {FramesPlayed}: {c.Name}: {problem}";
                world.QuitRequested = true;
                break;
            }
        }
        if (!_haveFrame) world.QuitRequested = true;
    }

    public void RunEnded(World world)
    {
        if (Failure is null && Violation is null && FramesPlayed < FrameCount && !_over)
            Failure = $"the run ended after {FramesPlayed} frames; the recording has {FrameCount}";
    }

    /// <summary>Stops early on purpose (a frame limit): the frames not played are no failure.</summary>
    public void StopHere() => _over = true;

    /// <summary>Reads the checkpoints up to the next frame record, comparing each with this run.</summary>
    private void ReadUntilFrame(World world)
    {
        while (!_haveFrame && Failure is null && _reader.TryNext(out var record))
        {
            switch (record)
            {
                case RecordingReader.Record.Frame:
                    _haveFrame = true;
                    break;
                case RecordingReader.Record.Checkpoint:
                    Compare(world, _reader.Checkpoint);
                    break;
                case RecordingReader.Record.End:
                    return;
            }
        }
    }

    private void Compare(World world, Checkpoint recorded)
    {
        if (!CompareCheckpoints) return;
        var now = WorldDigest.Take(world, FramesPlayed);
        if (now.Digest == recorded.Digest)
        {
            CheckpointsMatched++;
            return;
        }
        var when = recorded.Frame == 0 ? "at the start" : $"after frame {recorded.Frame}";
        Failure = recorded.Summary == now.Summary
            ? $"{when} the scene differs from the recording (both show: {now.Summary})"
            : $"{when} the recording shows \"{recorded.Summary}\" but this run shows \"{now.Summary}\"";
        world.QuitRequested = true;
    }

    public void Dispose() => _reader.Dispose();
}
