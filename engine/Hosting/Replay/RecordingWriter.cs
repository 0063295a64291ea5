namespace Engine;

/// <summary>
/// Writes a recording as the run goes, frame by frame, so a run that dies still leaves every frame
/// up to the last flush (at each checkpoint, and on a crash report).
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    private readonly Stream _stream;
    private readonly InputFrame _previous = new();
    private bool _first = true;
    private bool _ended;

    public RecordingWriter(Stream stream, RecordingHeader header)
    {
        _stream = stream;
        _stream.Write(RecordingFormat.Magic);
        Span<byte> version = [(byte)(RecordingFormat.Version & 0xFF), (byte)(RecordingFormat.Version >> 8)];
        _stream.Write(version);
        var json = header.ToJson();
        RecordingFormat.WriteVarUInt(_stream, (ulong)json.Length);
        _stream.Write(json);
    }

    /// <summary>Creates (or replaces) the file; its folder is made if needed.</summary>
    public static RecordingWriter Create(string path, RecordingHeader header)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        return new RecordingWriter(file, header) { Path = System.IO.Path.GetFullPath(path) };
    }

    public string? Path { get; private init; }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    public void WriteFrame(InputFrame frame)
    {
        var changed = _first ? InputFrame.Field.All : frame.DifferencesFrom(_previous);
        _first = false;
        RecordingFormat.WriteFrame(_stream, frame, changed);
        if (changed != InputFrame.Field.None) frame.CopyTo(_previous);
        Frames++;
    }

    public void WriteCheckpoint(Checkpoint cp)
    {
        _stream.WriteByte(RecordingFormat.CheckpointRecord);
        RecordingFormat.WriteVarUInt(_stream, (ulong)cp.Frame);
        RecordingFormat.WriteUInt64(_stream, cp.Digest);
        RecordingFormat.WriteText(_stream, cp.Summary, RecordingFormat.MaxSummaryBytes);
    }

    /// <summary>Writes the end mark with the frame count; nothing can follow it.</summary>
    public void WriteEnd()
    {
        if (_ended) return;
        _ended = true;
        _stream.WriteByte(RecordingFormat.EndRecord);
        RecordingFormat.WriteVarUInt(_stream, (ulong)Frames);
        _stream.Flush();
    }

    public void Flush() => _stream.Flush();

    public void Dispose() => _stream.Dispose();
}
