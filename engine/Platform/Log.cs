using System.Text;

namespace Engine;

/// <summary>
/// The platform log: information, warning and error lines to the console and to a log file in
/// the data folder, and <see cref="MessageReceived"/> for every line. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static long s_fileBytes;
    private const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Raised for every line, on the logging thread, outside the log's own lock.</summary>
    public static event LogMessageHandler? MessageReceived;

    /// <summary>Console output can be switched off (tests and tools keep the event and the file).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogType.Log, message, "");

    public static void InfoFormat(string format, params object?[] args) => Write(LogType.Log, SafeFormat(format, args), "");

    public static void Warning(string message) => Write(LogType.Warning, message, "");

    public static void WarningFormat(string format, params object?[] args) => Write(LogType.Warning, SafeFormat(format, args), "");

    public static void Error(string message) => Write(LogType.Error, message, "");

    public static void ErrorFormat(string format, params object?[] args) => Write(LogType.Error, SafeFormat(format, args), "");

    public static void Assert(bool condition, string message)
    {
        if (!condition) Write(LogType.Assert, message, Environment.StackTrace);
    }

    public static void Exception(Exception e, string? context = null)
    {
        var text = context is null ? $"{e.GetType().Name}: {e.Message}" : $"{context}: {e.GetType().Name}: {e.Message}";
        Write(LogType.Exception, text, e.StackTrace ?? "");
    }

    /// <summary>Writes one line of any severity (used by adapters that carry their own severity).</summary>
    public static void Write(LogType type, string message, string stackTrace)
    {
        lock (s_lock)
        {
            if (ConsoleEnabled)
            {
                var w = type == LogType.Log ? Console.Out : Console.Error;
                w.WriteLine(type switch
                {
                    LogType.Log => message,
                    LogType.Warning => "warning: " + message,
                    _ => "error: " + message,
                });
                if (type == LogType.Exception && stackTrace.Length > 0) w.WriteLine(stackTrace);
            }
            WriteFile(type, message, stackTrace);
        }
        try { MessageReceived?.Invoke(message, stackTrace, type); }
        catch (System.Exception e)
        {
            lock (s_lock) WriteFile(LogType.Error, "A log listener failed: " + e.Message, "");
        }
    }

    /// <summary>Starts copying lines to <paramref name="path"/> (appended; rotated once past 8 MiB).</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes) File.Move(path, path + ".1", true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                s_fileBytes = stream.Length;
                FilePath = path;
            }
            catch (IOException e)
            {
                Console.Error.WriteLine($"warning: cannot open the log file {path}: {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                Console.Error.WriteLine($"warning: cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_lock) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        s_file?.Dispose();
        s_file = null;
        FilePath = null;
    }

    private static void WriteFile(LogType type, string message, string stackTrace)
    {
        if (s_file is null) return;
        try
        {
            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{type}] {message}";
            s_file.WriteLine(line);
            if (type == LogType.Exception && stackTrace.Length > 0) s_file.WriteLine(stackTrace);
            s_fileBytes += line.Length + stackTrace.Length + 2;
            if (s_fileBytes > MaxFileBytes && FilePath is not null)
            {
                var path = FilePath;
                CloseFileLocked();
                File.Move(path, path + ".1", true);
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
                s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                s_fileBytes = 0;
                FilePath = path;
            }
        }
        catch (IOException)
        {
            // A full disk must not take the game down with it; console and listeners still get the line.
        }
    }

    private static string SafeFormat(string format, object?[] args)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " [" + string.Join(", ", args) + "]"; }
    }
}
