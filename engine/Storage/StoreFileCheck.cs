using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// What the settings store checks about its files before it uses them: that an open file is a
/// sound store (SQLite's full integrity check, the table's shape, the store's application id),
/// and that a write-ahead log left beside it belongs to it. SQLite replays any log it finds next
/// to a database, whichever database wrote it; a stray one would silently replace the player's
/// data. So a log left over from a run that did not close is first tried on a copy: when the
/// copy with the log is no sound store but the file alone is, the log is someone else's and is
/// moved aside (with its index, the -shm file) instead of being replayed.
/// </summary>
internal static class StoreFileCheck
{
    /// <summary>"Hush" in ASCII: marks a file as this game's store in its SQLite header.</summary>
    public const int ApplicationId = 0x48757368;

    /// <summary>Why an open connection is not a sound store, or null when it is.</summary>
    public static string? Problem(SqliteConnection conn)
    {
        var check = Scalar(conn, "PRAGMA integrity_check");
        if (!string.Equals(check, "ok", StringComparison.Ordinal)) return "damaged: " + check;
        var shape = Scalar(conn, "SELECT group_concat(name || ':' || type || ':' || pk, ',') FROM pragma_table_info('kv')");
        // No table yet is a new store; anything else must be the table the store creates.
        if (shape is not null && shape.Length > 0 && shape != "k:TEXT:1,t:INTEGER:0,v::0") return "its table kv has another shape (" + shape + ")";
        var id = Convert.ToInt64(Scalar(conn, "PRAGMA application_id"), CultureInfo.InvariantCulture);
        if (id != 0 && id != ApplicationId) return $"it belongs to another program (application id 0x{id:X8})";
        return null;
    }

    /// <summary>
    /// Moves aside a write-ahead log that does not belong to the store at <paramref name="path"/>;
    /// returns where it went, or null when there was none or it belongs.
    /// </summary>
    public static string? SetAsideForeignLog(string path, Func<string, string?> connectionString)
    {
        var wal = path + "-wal";
        // A store that is no file is set aside by the open; copying it for a trial could block.
        if (File.Exists(path) && FileKind.Of(path) == FileKind.Kind.Other) return null;
        // A pipe or a device as a log would stall SQLite's first read: never its own.
        var special = (string[])[wal, path + "-shm"];
        if (File.Exists(path) && special.Any(f => File.Exists(f) && FileKind.Of(f) == FileKind.Kind.Other)) return MoveAside(path);
        if (!File.Exists(path) || !File.Exists(wal) || new FileInfo(wal).Length == 0) return null;
        var trial = Path.Combine(Path.GetTempPath(), "hushgo-store-trial-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(trial);
            var copy = Path.Combine(trial, "store.db");
            File.Copy(path, copy);
            File.Copy(wal, copy + "-wal");
            if (TrialProblem(copy, connectionString) is null) return null;
            File.Delete(copy + "-wal");
            File.Delete(copy + "-shm");
            File.Copy(path, copy, overwrite: true);
            // Both bad: the store itself is damaged, and the normal open sets all of it aside.
            if (TrialProblem(copy, connectionString) is not null) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without room for a trial copy the log is used as SQLite would use it.
            Log.Warning($"The settings store's log {wal} could not be checked ({e.Message}); it is used as it is.");
            return null;
        }
        finally
        {
            try { Directory.Delete(trial, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return MoveAside(path);
    }

    /// <summary>Moves the log and its index to "-wal.foreign-&lt;time&gt;" and "-shm.foreign-&lt;time&gt;"; returns where the log went.</summary>
    private static string? MoveAside(string path)
    {
        var wal = path + "-wal";
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{wal}.foreign-{stamp}";
        for (var i = 2; File.Exists(target); i++) target = $"{wal}.foreign-{stamp}-{i}";
        try
        {
            if (File.Exists(wal)) File.Move(wal, target);
            if (File.Exists(path + "-shm")) File.Move(path + "-shm", target.Replace("-wal.foreign", "-shm.foreign", StringComparison.Ordinal));
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot move the foreign log {wal} aside: {e.Message}");
            return null;
        }
    }

    private static string? TrialProblem(string file, Func<string, string?> connectionString)
    {
        try
        {
            using var conn = new SqliteConnection(connectionString(file));
            conn.Open();
            return Problem(conn) ?? (Scalar(conn, "SELECT count(*) FROM sqlite_master WHERE name = 'kv'") == "1" ? null : "it has no table kv");
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    public static string? Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()?.ToString();
    }
}
