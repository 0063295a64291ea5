/*
 * Writes recordings into memory with RecordingWriter and reads them back with RecordingReader.
 * Write produces a well-formed file, which the tests compare field by field, damage in a known
 * place, or leave without its end mark. The last two tests run InputRecorder in a live world, once
 * on a stream that fills up and once through a crash report.
 */
using System.Numerics;
using TestSupport;
using Xunit;

namespace Engine.Tests.Replay;

/// <summary>The recording file: every field of a frame comes back as written; damaged files are refused with where they break.</summary>
public sealed class RecordingFormatTests
{
    /// <summary>
    /// Seconds is filled in before the callback runs, so a caller can still override it.
    /// </summary>
    private static InputFrame Frame(Action<InputFrame> set)
    {
        var f = new InputFrame { Seconds = 1f / 60f };
        set(f);
        return f;
    }

    /// <summary>
    /// Record order is header, checkpoint at frame 0, the frames, a checkpoint at the frame count,
    /// then the optional end mark. Flush comes before ToArray so that nothing the writer may still
    /// hold is left out.
    /// </summary>
    private static byte[] Write(RecordingHeader header, IEnumerable<InputFrame> frames, bool end = true)
    {
        using var buffer = new MemoryStream();
        var w = new RecordingWriter(buffer, header);
        w.WriteCheckpoint(new Checkpoint(0, 42, "start"));
        foreach (var f in frames) w.WriteFrame(f);
        w.WriteCheckpoint(new Checkpoint(w.Frames, 7, "end"));
        if (end) w.WriteEnd();
        w.Flush();
        return buffer.ToArray();
    }

    [Fact]
    public void Every_field_of_every_frame_and_the_header_read_back_as_written_and_unchanged_fields_cost_almost_nothing()
    {
        var header = new RecordingHeader { Seed = -5, Scene = "Demo/UI", Level = 2, FrameSeconds = 0.02f, ScreenWidth = 800, ScreenHeight = 600, Created = "now", MadeBy = "test" };
        var frames = new List<InputFrame>
        {
            Frame(_ => { }),
            Frame(f => { f.Keys.AddRange([(int)KeyCode.A, (int)KeyCode.UpArrow]); f.Pointer = new Vector2(10.5f, -3f); f.Buttons = 5; }),
            Frame(f => { f.Seconds = 0.031f; f.Scroll = -2f; f.Text = "héllo"; f.Touches.Add(new Touch(-1, new Vector2(4, 5), TouchPhase.Ended)); }),
            Frame(f => { f.Focused = false; f.Minimised = true; f.WindowWidth = 1920; f.WindowHeight = 1080; }),
            Frame(f => { f.PadConnected = true; f.PadButtons.AddRange([1, 7]); f.PadAxes[0] = -0.5f; f.PadAxes[5] = 1f; }),
        };
        for (var i = 0; i < 100; i++) frames.Add(Frame(_ => { }));
        var bytes = Write(header, frames);

        using var reader = RecordingReader.Open(new MemoryStream(bytes));
        Assert.Equal((-5, "Demo/UI", 2, 0.02f, 800, 600), (reader.Header.Seed, reader.Header.Scene, reader.Header.Level, reader.Header.FrameSeconds, reader.Header.ScreenWidth, reader.Header.ScreenHeight));
        Assert.Equal(frames.Count, reader.FrameCount);
        Assert.True(reader.Complete);
        var read = new List<InputFrame>();
        var checkpoints = new List<Checkpoint>();
        while (reader.TryNext(out var r))
        {
            if (r == RecordingReader.Record.Frame)
            {
                // reader.Frame belongs to the reader and changes as it advances, so each frame is
                // copied into an object of its own.
                var copy = new InputFrame();
                reader.Frame.CopyTo(copy);
                read.Add(copy);
            }
            else if (r == RecordingReader.Record.Checkpoint) checkpoints.Add(reader.Checkpoint);
        }
        Assert.Equal(frames.Count, read.Count);
        for (var i = 0; i < frames.Count; i++) Assert.Equal(InputFrame.Field.None, read[i].DifferencesFrom(frames[i]));
        Assert.Equal([new Checkpoint(0, 42, "start"), new Checkpoint(frames.Count, 7, "end")], checkpoints);
        // The hundred idle frames after the first five take two bytes each (the first of them also puts the pad back).
        Assert.InRange(bytes.Length - Write(header, frames.Take(5)).Length, 200, 232);
    }

    /// <summary>
    /// Each row holds a name, a change to a good file and a part of the expected message. The
    /// changes rely on the layout: the format number is at byte 4, right after HGRC, and the end
    /// mark is the last two bytes, its kind and the frame count. Cutting nine bytes thus takes the
    /// end mark and seven bytes before it, and 'Z' is reported as 90, its character code.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => [], "not a recording (too short)" },
        { "another file", _ => "PNG\r\n\u001a\n......"u8.ToArray(), "does not start with HGRC" },
        { "newer format", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "recording format 9" },
        { "cut inside a frame", b => b[..^9], "ends inside a record" },
        { "unknown record", b => [.. b[..^2], (byte)'Z', 0], "unknown record kind 90" },
        { "wrong frame count", b => [.. b[..^1], 77], "the end mark counts 77 frames; the file holds 2" },
        { "something after the end", b => [.. b, 1, 2], "something follows the end mark" },
        { "damaged header", b => { var c = (byte[])b.Clone(); c[8] = (byte)'#'; return c; }, "header is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_recording_is_refused_before_anything_plays_naming_what_is_wrong(string what, Func<byte[], byte[]> damage, string message)
    {
        // The row for a wrong frame count expects "the file holds 2", so this recording must keep
        // exactly two frames.
        var good = Write(new RecordingHeader(), [Frame(f => f.Keys.Add((int)KeyCode.Space)), Frame(_ => { })]);
        // Open itself has to throw, without any TryNext, so even faults at the very end of the
        // file are found before the first frame is handed out.
        var e = Assert.Throws<RecordingException>(() => RecordingReader.Open(new MemoryStream(damage(good))));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_recording_cut_short_by_a_crash_still_plays_its_frames_and_says_it_has_no_end_mark()
    {
        // The file ends on a whole record, which Open accepts with Complete false; a cut in the
        // middle of a record is refused instead.
        var bytes = Write(new RecordingHeader(), [Frame(_ => { }), Frame(f => f.Buttons = 1), Frame(_ => { })], end: false);
        using var reader = RecordingReader.Open(new MemoryStream(bytes));
        Assert.False(reader.Complete);
        Assert.Equal(3, reader.FrameCount);
    }

    /// <summary>
    /// Acts as a disk that fills up. The length is checked before writing, so a refused write
    /// leaves nothing behind: with 4000 allowed and 3998 used, two bytes fit and three throw.
    /// </summary>
    private sealed class FailingStream(int allowBytes) : MemoryStream
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > allowBytes) throw new IOException("No space left on device");
            base.Write(buffer);
        }

        /// <summary>
        /// Sends single bytes through the overridden Write, so they count against the same limit.
        /// </summary>
        public override void WriteByte(byte value) => Write([value]);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_any_more_stops_with_one_error_line_and_the_run_goes_on()
    {
        using var expected = LogGuard.Expect("could not be written and stops after");
        var host = HeadlessHost.Create();
        var errors = new List<string>();
        void OnLog(string text, string _, LogType type) { if (type == LogType.Error) errors.Add(text); }
        Log.MessageReceived += OnLog;
        try
        {
            var recorder = new InputRecorder(new RecordingWriter(new FailingStream(4000), new RecordingHeader()));
            host.World.FrameFeed = recorder;
            for (var i = 0; i < 400; i++)
            {
                // A new position each frame keeps frames from shrinking to the two bytes of an
                // idle one; 400 of those would take about 800 bytes and never reach the limit of
                // 4000.
                host.World.Input.SetPointer(new Vector2(i, i));
                host.Step();
            }
            host.World.Shutdown();
            // Covers all 400 steps and the shutdown, so the failure must be logged once and not
            // again for each later frame.
            var line = Assert.Single(errors);
            Assert.Contains("could not be written and stops after", line);
            Assert.Contains("No space left on device", line);
            Assert.Equal(400, host.World.Clock.FrameCount);
        }
        finally
        {
            // Log.MessageReceived is static, so a handler left attached would go on collecting
            // errors from later tests.
            Log.MessageReceived -= OnLog;
        }
    }

    [Fact]
    public void A_crash_report_names_the_recording_being_written_and_the_file_then_holds_every_frame_so_far()
    {
        var folder = Path.Combine(Path.GetTempPath(), "crash-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // DataFolder.Path is shared by the whole process; the old value is put back in the finally
        // block even when an assertion fails.
        var oldFolder = DataFolder.Path;
        DataFolder.Path = folder;
        try
        {
            var host = HeadlessHost.Create();
            var recorder = InputRecorder.Start(host.World, Path.Combine(folder, "run.hgrec"), new RecordingHeader());
            host.Step(25);
            var report = CrashReport.Write(new InvalidOperationException("boom"))!;
            Assert.Contains($"Input recording: {recorder.Path} (25 frames; replay it with --replay)", File.ReadAllText(report));
            // Read before Shutdown, while the recorder is still running: all 25 frames must
            // already be in the file, and the end mark must not.
            using (var copy = new MemoryStream(File.ReadAllBytes(recorder.Path!)))
            using (var reader = RecordingReader.Open(copy))
            {
                Assert.Equal(25, reader.FrameCount);
                Assert.False(reader.Complete);
            }
            host.World.Shutdown();
        }
        finally
        {
            DataFolder.Path = oldFolder;
        }
    }
}
