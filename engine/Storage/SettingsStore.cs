using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The key-value settings store: int, float and string values by key in one SQLite file in the
/// data folder. Each key holds one kind; asking for another kind yields the default. Every set
/// and delete is committed before the call returns (write-ahead log, full synchronisation), so a
/// killed process loses nothing it was told was written. A file that cannot be read as a store is
/// renamed aside with a time stamp and the store starts empty. Failures are log lines and
/// defaults, never exceptions; a null key is a programming error and throws.
/// The table is read once at open and kept in memory: reads never touch the file and do not
/// allocate, and the memory copy changes only after the file has taken a change.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string FileName = "settings.db";
    private const string InMemory = ":memory:";
    private const int KindInt = 1;
    private const int KindFloat = 2;
    private const int KindString = 3;

    // SQLite result codes that say "the file is busy, not ours to write, or the disk failed":
    // the file may be sound, so it is left where it is. Every other failure to open a file that
    // exists means the file itself is unusable, and it is set aside.
    private const int SqlitePerm = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteNoMem = 7;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoErr = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteIoErrShortRead = 522;

    private static readonly object s_gate = new();
    private static SettingsStore? s_current;

    private readonly object _lock = new();
    private readonly SqliteConnection _conn;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _setKey;
    private readonly SqliteParameter _setKind;
    private readonly SqliteParameter _setValue;
    private readonly SqliteParameter _deleteKey;
    private bool _disposed;

    private SettingsStore(SqliteConnection conn, string path, string? setAsidePath)
    {
        _conn = conn;
        Path = path;
        SetAsidePath = setAsidePath;
        LoadAll();
        _delete = Prepare("DELETE FROM kv WHERE k = $k", out _deleteKey);
        _set = Prepare("INSERT INTO kv(k, t, v) VALUES($k, $t, $v) ON CONFLICT(k) DO UPDATE SET t = excluded.t, v = excluded.v", out _setKey);
        _setKind = _set.Parameters.Add("$t", SqliteType.Integer);
        // No declared type: the value keeps its own (integer, real, text or null).
        _setValue = _set.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
    }

    /// <summary>The store file, or ":memory:" when no file could be used this run.</summary>
    public string Path { get; }

    /// <summary>False for the in-memory fallback: nothing written this run outlives the process.</summary>
    public bool IsDurable => Path != InMemory;

    /// <summary>Where an unreadable store file was moved at open, if one was.</summary>
    public string? SetAsidePath { get; }

    /// <summary>
    /// The store the game uses. Opened on first use in the data folder unless the program set one
    /// (after taking the data-folder lock).
    /// </summary>
    public static SettingsStore Current
    {
        get
        {
            lock (s_gate) return s_current ??= Open(DataFolder.File(FileName));
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (s_gate) s_current = value;
        }
    }

    /// <summary>Closes the current store, if one is open; the next use opens it again.</summary>
    public static void CloseCurrent()
    {
        SettingsStore? old;
        lock (s_gate)
        {
            old = s_current;
            s_current = null;
        }
        old?.Dispose();
    }

    /// <summary>
    /// Opens or creates the store file. An unreadable file is moved aside and a new one created;
    /// when no file can be used at all the store lives in memory for this run. Never throws for
    /// bad data or a failing disk.
    /// </summary>
    public static SettingsStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        path = System.IO.Path.GetFullPath(path);
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings folder for {path} cannot be created ({e.Message}); progress made in this run will not be kept.");
            return OpenInMemory();
        }

        if (StoreFileCheck.SetAsideForeignLog(path, ConnectionString) is { } foreign)
            Log.Error($"The settings store's log {path}-wal does not belong to it (another database's, or not a file); it was moved to {foreign} and not replayed.");

        var store = TryOpen(path, out var error, out var unusable);
        if (store is not null) return store;
        if (!unusable)
        {
            Log.Error($"The settings store {path} cannot be opened ({error}); it is left untouched and progress made in this run will not be kept.");
            return OpenInMemory();
        }

        var aside = SetAside(path);
        if (aside is null)
        {
            Log.Error($"The settings store {path} is unreadable ({error}) and cannot be moved aside; progress made in this run will not be kept.");
            return OpenInMemory();
        }
        Log.Error($"The settings store {path} is unreadable ({error}); it was kept as {aside} and the game starts from defaults.");
        store = TryOpen(path, out error, out _, aside);
        if (store is not null) return store;
        Log.Error($"A new settings store cannot be created at {path} ({error}); progress made in this run will not be kept.");
        return OpenInMemory();
    }

    /// <summary>A store that lives only as long as the process (tests, and the fallback of <see cref="Open"/>).</summary>
    public static SettingsStore OpenInMemory()
    {
        var conn = new SqliteConnection(ConnectionString(InMemory));
        conn.Open();
        Execute(conn, "CREATE TABLE kv(k TEXT PRIMARY KEY, t INTEGER NOT NULL, v) WITHOUT ROWID");
        return new SettingsStore(conn, InMemory, null);
    }

    public int GetInt(string key, int def = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == KindInt ? (int)e.Number : def;
    }

    public float GetFloat(string key, float def = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == KindFloat ? (float)e.Real : def;
    }

    public string? GetString(string key, string? def = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.TryGetValue(key, out var e) && e.Kind == KindString ? e.Text : def;
    }

    /// <summary>Writes and commits the value; false (with an error line) when it could not be written, and the old value stays.</summary>
    public bool SetInt(string key, int value) => Write(key, new Entry(KindInt, value, 0, null));

    /// <inheritdoc cref="SetInt"/>
    public bool SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // SQLite has no NaN or infinity: the driver refuses NaN and the value would be lost.
        if (!float.IsFinite(value))
        {
            Log.Error($"The settings store cannot keep {value} for '{key}'; it keeps its value.");
            return false;
        }
        return Write(key, new Entry(KindFloat, 0, value, null));
    }

    /// <inheritdoc cref="SetInt"/>
    public bool SetString(string key, string? value) => Write(key, new Entry(KindString, 0, 0, value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    /// <summary>Removes the key; false (with an error line) when that could not be written, and the key stays.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_disposed)
            {
                Log.Error($"The settings store is closed; '{key}' was not deleted.");
                return false;
            }
            try
            {
                _deleteKey.Value = key;
                _delete.ExecuteNonQuery();
                _values.Remove(key);
                return true;
            }
            catch (SqliteException e)
            {
                Log.Error($"The settings store cannot delete '{key}' ({e.Message}); it keeps its value.");
                return false;
            }
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_disposed) return;
            try
            {
                Execute(_conn, "DELETE FROM kv");
                _values.Clear();
            }
            catch (SqliteException e) { Log.Error($"The settings store cannot be cleared: {e.Message}"); }
        }
    }

    /// <summary>
    /// Moves the write-ahead log into the main file. Every earlier write is already durable; this
    /// keeps the log short and the main file complete on its own (for copies and backups).
    /// </summary>
    public void Save()
    {
        lock (_lock)
        {
            if (_disposed || !IsDurable) return;
            try { Execute(_conn, "PRAGMA wal_checkpoint(FULL)"); }
            catch (SqliteException e) { Log.Error($"The settings store cannot be saved: {e.Message}"); }
        }
    }

    /// <summary>Every key in the store, ordinal (diagnostics and tests).</summary>
    public List<string> Keys()
    {
        List<string> keys;
        lock (_lock) keys = [.. _values.Keys];
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>SQLite's full integrity check: "ok" for a sound file, else its findings.</summary>
    public string IntegrityCheck()
    {
        lock (_lock)
        {
            if (_disposed) return "closed";
            using var cmd = _conn.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            using var r = cmd.ExecuteReader();
            var lines = new List<string>();
            while (r.Read()) lines.Add(r.GetString(0));
            return string.Join("\n", lines);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
            _set.Dispose();
            _delete.Dispose();
            _conn.Dispose();
        }
    }

    private bool Write(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_disposed)
            {
                Log.Error($"The settings store is closed; '{key}' was not written.");
                return false;
            }
            try
            {
                _setKey.Value = key;
                _setKind.Value = entry.Kind;
                _setValue.Value = entry.Kind switch
                {
                    KindInt => entry.Number,
                    KindFloat => entry.Real,
                    _ => (object?)entry.Text ?? DBNull.Value,
                };
                _set.ExecuteNonQuery();
                _values[key] = entry;
                return true;
            }
            catch (SqliteException e)
            {
                Log.Error($"The settings store could not write '{key}' ({e.Message}); it keeps its old value.");
                return false;
            }
        }
    }

    /// <summary>Reads the whole table; a row whose value does not fit its kind reads as absent.</summary>
    private void LoadAll()
    {
        using var cmd = _conn.CreateCommand();
        cmd.CommandText = "SELECT k, t, v FROM kv";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.GetValue(0) is not string key || r.GetValue(1) is not long kind) continue;
            var value = r.GetValue(2);
            Entry? entry = kind switch
            {
                KindInt when value is long l && l is >= int.MinValue and <= int.MaxValue => new Entry(KindInt, l, 0, null),
                KindFloat when value is double d => new Entry(KindFloat, 0, d, null),
                KindFloat when value is long l => new Entry(KindFloat, 0, l, null),
                KindString when value is string text => new Entry(KindString, 0, 0, text),
                KindString when value is DBNull => new Entry(KindString, 0, 0, null),
                _ => null,
            };
            if (entry is { } e) _values[key] = e;
        }
    }

    private SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        key = cmd.Parameters.Add("$k", SqliteType.Text);
        cmd.Prepare();
        return cmd;
    }

    private static SettingsStore? TryOpen(string path, out string? error, out bool unusable, string? setAside = null)
    {
        error = null;
        unusable = false;
        if (Directory.Exists(path))
        {
            error = "a folder is in its place";
            unusable = true;
            return null;
        }
        // SQLite would wait forever reading a pipe.
        if (File.Exists(path) && FileKind.Of(path) == FileKind.Kind.Other)
        {
            error = "it is not a regular file (a pipe, a device or a socket)";
            unusable = true;
            return null;
        }
        var conn = new SqliteConnection(ConnectionString(path));
        try
        {
            conn.Open();
            var mode = Scalar(conn, "PRAGMA journal_mode=WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"The settings store {path} runs in journal mode '{mode}' (the file system refused a write-ahead log).");
            Execute(conn, "PRAGMA synchronous=FULL");
            // The full check: the quick one misses damage inside pages that later writes would spread.
            if (StoreFileCheck.Problem(conn) is { } problem)
            {
                error = problem;
                unusable = true;
                conn.Dispose();
                return null;
            }
            Execute(conn, "CREATE TABLE IF NOT EXISTS kv(k TEXT PRIMARY KEY, t INTEGER NOT NULL, v) WITHOUT ROWID");
            if (Scalar(conn, "PRAGMA application_id") == "0") Execute(conn, $"PRAGMA application_id = {StoreFileCheck.ApplicationId}");
            return new SettingsStore(conn, path, setAside);
        }
        catch (SqliteException e)
        {
            conn.Dispose();
            error = e.Message;
            unusable = File.Exists(path) && IsFileFault(e, path);
            return null;
        }
    }

    /// <summary>Whether a failure to open an existing file lies in the file rather than in its surroundings.</summary>
    private static bool IsFileFault(SqliteException e, string path)
    {
        if (e.SqliteExtendedErrorCode == SqliteIoErrShortRead) return true;
        if (e.SqliteErrorCode == SqliteCantOpen) return CanOpenForWriting(path);
        return e.SqliteErrorCode is not (SqlitePerm or SqliteBusy or SqliteLocked or SqliteNoMem or SqliteReadOnly or SqliteIoErr or SqliteFull);
    }

    // SQLite says "cannot open" both for a file it may not open and for one it cannot make sense of.
    private static bool CanOpenForWriting(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Moves the store file and its log files to "&lt;name&gt;.unreadable-&lt;UTC time&gt;"; null if that failed.</summary>
    private static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.unreadable-{stamp}";
        for (var i = 2; File.Exists(target) || Directory.Exists(target); i++) target = $"{path}.unreadable-{stamp}-{i}";
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            // The logs belong to the file that was moved; left behind they would be applied to the new one.
            foreach (var suffix in (string[])["-wal", "-shm", "-journal"])
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
            }
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot move {path} aside: {e.Message}");
            return null;
        }
    }

    private readonly record struct Entry(int Kind, long Number, double Real, string? Text);

    private static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = 1,
    }.ToString();

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static string? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }
}
