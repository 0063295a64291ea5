using System.Globalization;
using System.Text;
using Engine;

namespace ZQBasic.Common;

/// <summary>
/// Collects every platform log line, from any thread, into a time-stamped queue, and a
/// background writer drains the queue into a size-capped file that rotates into numbered
/// copies (path.1 is the newest). <see cref="Release"/> stops collecting, writes what is left
/// and closes the file.
/// </summary>
public sealed class LogWriteOut : IDisposable
{
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    public const int DefaultKeptFiles = 2;

    private readonly Queue<LogItem> m_vLogs = new();
    private readonly ManualResetEvent m_writeEvent = new(false);
    private readonly object m_writeObject = new();
    private volatile bool _isOpen;

    private readonly object _fileLock = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keptFiles;
    private readonly Thread _writer;
    private StreamWriter? _file;
    private long _fileBytes;
    private int _released;

    private LogWriteOut(string path, long maxBytes, int keptFiles)
    {
        _path = Path.GetFullPath(path);
        _maxBytes = Math.Max(1024, maxBytes);
        _keptFiles = Math.Max(0, keptFiles);
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "LogWriteOut" };
    }

    /// <summary>True while the collector runs; cleared by <see cref="Release"/>.</summary>
    public bool IsOpen => _isOpen;

    /// <summary>The file being written.</summary>
    public string FilePath => _path;

    /// <summary>Lines that could not be written (disk full, file locked); they are dropped, not retried.</summary>
    public long FailedWrites { get; private set; }

    /// <summary>Creates a collector: subscribes it to the platform log and starts its writer.</summary>
    public static LogWriteOut Open(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        var w = new LogWriteOut(path, maxBytes, keptFiles);
        w._isOpen = true;
        w._writer.Start();
        Log.MessageReceived += w.OnLogMessageThread;
        return w;
    }

    private void OnLogMessageThread(string condition, string stackTrace, LogType type)
    {
        lock (m_writeObject)
        {
            m_vLogs.Enqueue(new LogItem(condition, stackTrace, type, DateTime.Now));
        }
        m_writeEvent.Set();
    }

    /// <summary>Stops collecting; returns once the queued lines are written and the file is closed. A second call does nothing.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _released, 1) != 0) return;
        m_writeEvent.Set();
        _isOpen = false;
        Log.MessageReceived -= OnLogMessageThread;
        // The writer may have drained just before the flag fell; wake it once more.
        m_writeEvent.Set();
        if (Thread.CurrentThread != _writer) _writer.Join(TimeSpan.FromSeconds(5));
        // Lines from handlers that were already running while unsubscribing.
        DrainAndWrite(new List<LogItem>());
        lock (_fileLock)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Releases the collector, then its wake-up event once the writer has ended.</summary>
    public void Dispose()
    {
        Release();
        if (!_writer.IsAlive) m_writeEvent.Dispose();
    }

    private void WriterLoop()
    {
        var batch = new List<LogItem>(64);
        while (true)
        {
            // The time-out is a safety net only; every queued line and the release set the event.
            m_writeEvent.WaitOne(500);
            var open = _isOpen;
            DrainAndWrite(batch);
            if (!open) return;
        }
    }

    private void DrainAndWrite(List<LogItem> batch)
    {
        lock (m_writeObject)
        {
            while (m_vLogs.Count > 0) batch.Add(m_vLogs.Dequeue());
            // Reset under the lock: a producer enqueues under it and sets after it, so no wake-up is lost.
            m_writeEvent.Reset();
        }
        if (batch.Count == 0) return;
        lock (_fileLock)
        {
            foreach (var item in batch) WriteItem(item);
            try { _file?.Flush(); }
            catch (IOException) { FailedWrites++; }
        }
        batch.Clear();
    }

    private void WriteItem(in LogItem item)
    {
        var sb = new StringBuilder(item.messageString.Length + 40);
        sb.Append(item.time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
          .Append(" [").Append(item.logType.ToString()).Append("] ").Append(item.messageString).Append('\n');
        if (item.stackTrace.Length > 0)
        {
            foreach (var line in item.stackTrace.Split('\n'))
            {
                var l = line.TrimEnd('\r');
                if (l.Length > 0) sb.Append("    ").Append(l).Append('\n');
            }
        }
        var text = sb.ToString();
        var bytes = Encoding.UTF8.GetByteCount(text);
        try
        {
            if (_file is null) OpenFile();
            else if (_fileBytes + bytes > _maxBytes && _fileBytes > 0) Rotate();
            if (_file is null) { FailedWrites++; return; }
            _file.Write(text);
            _fileBytes += bytes;
        }
        catch (IOException) { FailedWrites++; }
        catch (UnauthorizedAccessException) { FailedWrites++; }
    }

    private void OpenFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        if (File.Exists(_path) && new FileInfo(_path).Length >= _maxBytes) ShiftOldFiles();
        var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream, new UTF8Encoding(false));
        _fileBytes = stream.Length;
    }

    private void Rotate()
    {
        _file?.Dispose();
        _file = null;
        ShiftOldFiles();
        OpenFile();
    }

    private void ShiftOldFiles()
    {
        if (_keptFiles == 0)
        {
            File.Delete(_path);
            return;
        }
        for (var i = _keptFiles - 1; i >= 1; i--)
        {
            var from = _path + "." + i;
            if (File.Exists(from)) File.Move(from, _path + "." + (i + 1), true);
        }
        File.Move(_path, _path + ".1", true);
    }
}
