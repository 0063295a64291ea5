using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace InformationCollection.Clients;

/// <summary>
/// Writes every call the local analytics clients receive as one JSON line in a per-service file
/// under the data folder (analytics/&lt;service&gt;.jsonl), so a developer can see exactly what
/// would have been sent. Each line is flushed when written.
/// </summary>
public static class ClientRecorder
{
    public const string FolderName = "analytics";

    private static readonly object s_lock = new();
    private static readonly ArrayBufferWriter<byte> s_buffer = new(512);
    // Relaxed escaping keeps names such as 车 readable in the files; they are never embedded in HTML.
    private static readonly Utf8JsonWriter s_json = new(s_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    private static readonly Dictionary<string, StreamWriter> s_files = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> s_counts = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_failed = new(StringComparer.Ordinal);
    private static string? s_folder;

    /// <summary>Raised with the service and the line after each line is written (main thread).</summary>
    public static event Action<string, string>? LineWritten;

    /// <summary>The file of a service in the current data folder.</summary>
    public static string FileOf(string service) => Path.Combine(DataFolder.Path, FolderName, service + ".jsonl");

    /// <summary>Lines written for a service since start-up.</summary>
    public static int Count(string service)
    {
        lock (s_lock) return s_counts.TryGetValue(service, out var n) ? n : 0;
    }

    /// <summary>Records a call without arguments.</summary>
    public static void Record(string service, string call) => Record(service, call, 0, static (_, _) => { });

    /// <summary>
    /// Records one call: <paramref name="body"/> writes its arguments into the line's object. A
    /// body that fails drops its line with a warning; recording goes on.
    /// </summary>
    public static void Record<TState>(string service, string call, TState state, Action<Utf8JsonWriter, TState> body)
    {
        string line;
        lock (s_lock)
        {
            s_buffer.ResetWrittenCount();
            s_json.Reset(s_buffer);
            try
            {
                s_json.WriteStartObject();
                s_json.WriteString("time", DateTime.UtcNow);
                s_json.WriteString("call", call);
                body(s_json, state);
                s_json.WriteEndObject();
                s_json.Flush();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Warning($"A {service} call '{call}' could not be recorded: {e.Message}");
                return;
            }
            line = Encoding.UTF8.GetString(s_buffer.WrittenSpan);
            Append(service, line);
            s_counts[service] = (s_counts.TryGetValue(service, out var n) ? n : 0) + 1;
        }
        // Outside the lock: a listener may itself record or log.
        LineWritten?.Invoke(service, line);
    }

    public static void CloseAll()
    {
        lock (s_lock)
        {
            foreach (var f in s_files.Values) DisposeQuietly(f);
            s_files.Clear();
            s_failed.Clear();
            s_folder = null;
        }
    }

    private static void Append(string service, string line)
    {
        var folder = DataFolder.Path;
        if (s_folder != folder)
        {
            foreach (var f in s_files.Values) DisposeQuietly(f);
            s_files.Clear();
            s_failed.Clear();
            s_folder = folder;
        }
        try
        {
            if (!s_files.TryGetValue(service, out var file))
            {
                var path = FileOf(service);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
                s_files[service] = file;
            }
            file.Write(line);
            file.Write('\n');
            file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // A writer whose flush failed still holds the bytes it could not write: drop it, so the
            // next line opens the file afresh (a full disk may have room again by then).
            if (s_files.Remove(service, out var broken)) DisposeQuietly(broken);
            // One warning per failing spell; the game goes on without the record.
            if (s_failed.Add(service)) Log.Warning($"Cannot record {service} analytics calls: {e.Message}");
            return;
        }
        if (s_failed.Remove(service)) Log.Info($"Recording {service} analytics calls again.");
    }

    private static void DisposeQuietly(StreamWriter writer)
    {
        var stream = writer.BaseStream;
        try { writer.Dispose(); }
        catch (IOException) { }
        try { stream.Dispose(); }
        catch (IOException) { }
    }
}
