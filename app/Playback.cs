using System.Globalization;
using Engine;

namespace App;

/// <summary>
/// The run seed, and recording or replaying a run (--seed, --frame-time, --record, --replay):
/// set up before the scene loads, and the outcome reported after the last frame.
/// </summary>
internal sealed class Playback
{
    /// <summary>A replay that no longer matches its recording.</summary>
    public const int ReplayMismatchExit = 4;

    /// <summary>A soak, or a replay, that broke an invariant.</summary>
    public const int ViolationExit = 5;

    private Playback(InputRecorder? recorder, InputReplayer? replayer)
    {
        Recorder = recorder;
        Replayer = replayer;
    }

    public InputRecorder? Recorder { get; }

    public InputReplayer? Replayer { get; }

    /// <summary>The surface size the scene loads at: the recording's.</summary>
    public (int Width, int Height) StartSize { get; private init; } = (1280, 720);

    /// <summary>Whether the scene may load while the window opens (not when a recording needs the window's size first).</summary>
    public bool MayOverlapStartup => Recorder is null && Replayer is null;

    /// <summary>Seeds the world and attaches the recorder or replayer; a recording that cannot be used is an error text.</summary>
    public static Playback? Prepare(World world, ProgramOptions options, out string? error)
    {
        error = null;
        if (options.ReplayFile is { } replay)
        {
            RecordingReader reader;
            try { reader = RecordingReader.Open(replay); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or RecordingException)
            {
                error = $"the recording {replay} cannot be replayed: {e.Message}";
                return null;
            }
            options.Scene = reader.Header.Scene == GameIdentity.MainScene ? null : reader.Header.Scene;
            options.Level = reader.Header.Level;
            var replayer = InputReplayer.Start(world, reader, SoakChecks.Create());
            if (options.Frames is { } limit && limit < reader.FrameCount) replayer.StopHere();
            Log.Info($"Replaying {reader.FrameCount} frames from {replay} ({reader.Header}).");
            if (!reader.Complete) Log.Warning($"The recording {replay} has no end mark: the run that made it stopped abnormally after {reader.FrameCount} frames.");
            return new Playback(null, replayer) { StartSize = (reader.Header.ScreenWidth, reader.Header.ScreenHeight) };
        }

        var seed = options.Seed ?? Random.Shared.Next();
        world.Seed = seed;
        world.FixedFrameSeconds = options.FrameTime;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Run seed: {seed}."));
        if (options.RecordFile is not { } record) return new Playback(null, null);
        try
        {
            var header = Header(options, seed);
            var recorder = InputRecorder.Start(world, record, header);
            return new Playback(recorder, null) { StartSize = (header.ScreenWidth, header.ScreenHeight) };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the recording {record} cannot be written: {e.Message}";
            return null;
        }
    }

    public static RecordingHeader Header(ProgramOptions options, int seed) => new()
    {
        Seed = seed,
        Scene = options.Scene ?? GameIdentity.MainScene,
        Level = options.Level,
        FrameSeconds = options.FrameTime,
        Created = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture),
        MadeBy = "Hush Go " + typeof(Playback).Assembly.GetName().Version,
    };

    /// <summary>Frames the host should run: a replay runs the recorded count unless fewer were asked for.</summary>
    public int? Frames(int? requested) =>
        Replayer is null ? requested : Math.Min(requested ?? int.MaxValue, Replayer.FrameCount);

    /// <summary>After the run: reports the replay's outcome or where the recording went; returns the exit code.</summary>
    public int Finish()
    {
        if (Replayer is { } r)
        {
            r.Dispose();
            if (r.Failure is { } failure)
            {
                Console.Error.WriteLine($"error: the replay no longer matches the recording: {failure}");
                return ReplayMismatchExit;
            }
            if (r.Violation is { } violation)
            {
                Console.Error.WriteLine($"error: the replay breaks an invariant {violation}");
                return ViolationExit;
            }
            Console.WriteLine($"Replayed {r.FramesPlayed} frames; all {r.CheckpointsMatched} checkpoints matched the recording.");
            return 0;
        }
        if (Recorder is { Path: { } path } rec) Console.WriteLine($"Recorded {rec.Frames} frames to {path}.");
        return 0;
    }
}
