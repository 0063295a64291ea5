namespace Engine;

/// <summary>
/// Reads a recording. <see cref="Open(string)"/> checks the whole file first (so a damaged one is
/// refused before anything runs, with the byte where it breaks) and counts its frames; then the
/// records are read in order.
/// </summary>
public sealed class RecordingReader : IDisposable
{
    public enum Record { Frame, Checkpoint, End }

    private readonly Stream _stream;
    private readonly long _recordsStart;
    private RecordingFormat.Cursor _cursor;

    private RecordingReader(Stream stream, RecordingHeader header, long recordsStart)
    {
        _stream = stream;
        _recordsStart = recordsStart;
        _cursor = new RecordingFormat.Cursor(stream, recordsStart);
        Header = header;
    }

    public RecordingHeader Header { get; }

    /// <summary>Frames in the file.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Whether the file ends with its end mark (a run that stopped abnormally leaves none).</summary>
    public bool Complete { get; private set; }

    /// <summary>The frame the last <see cref="Record.Frame"/> holds (it accumulates the changes).</summary>
    public InputFrame Frame { get; } = new();

    /// <summary>The last checkpoint read.</summary>
    public Checkpoint Checkpoint { get; private set; }

    /// <summary>Opens and checks a recording; a problem is a <see cref="RecordingException"/> or an <see cref="IOException"/>.</summary>
    public static RecordingReader Open(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        try
        {
            return Open(stream);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    public static RecordingReader Open(Stream stream)
    {
        var c = new RecordingFormat.Cursor(stream);
        Span<byte> magic = stackalloc byte[4];
        try { c.Exactly(magic); }
        catch (RecordingException) { throw new RecordingException("it is not a recording (too short)"); }
        if (!magic.SequenceEqual(RecordingFormat.Magic)) throw new RecordingException("it is not a recording (it does not start with HGRC)");
        var version = c.Byte() | c.Byte() << 8;
        if (version > RecordingFormat.Version) throw new RecordingException($"it was made in recording format {version}; this program reads format {RecordingFormat.Version} and older");
        if (version == 0) throw new RecordingException("it names format 0, which does not exist");
        var length = c.Count(RecordingFormat.MaxHeaderBytes, "bytes of header");
        var json = new byte[length];
        c.Exactly(json);
        var header = RecordingHeader.FromJson(json);
        var start = c.Offset;
        var reader = new RecordingReader(stream, header, start);
        reader.Scan();
        reader.Rewind();
        return reader;
    }

    /// <summary>Walks every record once: damage is found now, not half-way through a replay.</summary>
    private void Scan()
    {
        var frames = 0;
        var lastCheckpoint = -1;
        Record r;
        while (TryNext(out r))
        {
            if (r == Record.Frame) frames++;
            else if (r == Record.Checkpoint)
            {
                if (Checkpoint.Frame != frames || Checkpoint.Frame <= lastCheckpoint && lastCheckpoint >= 0) throw _cursor.Damaged($"a checkpoint for frame {Checkpoint.Frame} stands after frame {frames}");
                lastCheckpoint = Checkpoint.Frame;
            }
            else
            {
                if (_endCount != frames) throw _cursor.Damaged($"the end mark counts {_endCount} frames; the file holds {frames}");
                if (_cursor.TryByte() >= 0) throw _cursor.Damaged("something follows the end mark");
                Complete = true;
                break;
            }
        }
        FrameCount = frames;
    }

    /// <summary>Back to the first record.</summary>
    private void Rewind()
    {
        _stream.Position = _recordsStart;
        _cursor = new RecordingFormat.Cursor(_stream, _recordsStart);
        new InputFrame().CopyTo(Frame);
    }

    private int _endCount;

    /// <summary>The next record, or false at the end of the file.</summary>
    public bool TryNext(out Record record)
    {
        record = Record.End;
        var kind = _cursor.TryByte();
        if (kind < 0) return false;
        switch (kind)
        {
            case RecordingFormat.FrameRecord:
                RecordingFormat.ReadFrame(_cursor, Frame);
                record = Record.Frame;
                return true;
            case RecordingFormat.CheckpointRecord:
                var frame = _cursor.Count(int.MaxValue, "frames");
                var digest = _cursor.UInt64();
                Checkpoint = new Checkpoint(frame, digest, _cursor.Text(RecordingFormat.MaxSummaryBytes));
                record = Record.Checkpoint;
                return true;
            case RecordingFormat.EndRecord:
                _endCount = _cursor.Count(int.MaxValue, "frames");
                record = Record.End;
                return true;
            default:
                throw _cursor.Damaged($"unknown record kind {kind}");
        }
    }

    public void Dispose() => _stream.Dispose();
}
