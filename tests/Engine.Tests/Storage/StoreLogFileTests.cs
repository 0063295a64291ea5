/*
 * Checks how SettingsStore.Open treats a "-wal" file it finds next to the database. SQLite keeps
 * recent writes in that log until a checkpoint, so ignoring the store's own log would lose
 * progress, while replaying one from another database could spoil the file. Each test stages the
 * files by copying them while a connection is still open, because closing the last connection
 * normally folds the log into the main file and deletes it.
 */
using Microsoft.Data.Sqlite;
using TestSupport;
using Xunit;

namespace Engine.Tests.Storage;

/// <summary>A write-ahead log beside the store at open: its own is replayed, another database's is moved aside.</summary>
public sealed class StoreLogFileTests
{
    [Fact]
    public void The_store_s_own_log_left_by_a_killed_run_is_replayed()
    {
        using var folder = new TempFolder();
        var file = folder.File("settings.db");
        // Closing this store puts level 1 in the main file. The running store then writes 3, so a
        // reopened copy that reads 1 would show that the log was not replayed.
        using (var first = SettingsStore.Open(file)) first.SetInt("PlayerData_curLevel", 1);
        // A copy taken while a run holds the store open is what a kill leaves: the last writes only in the log.
        using (var running = SettingsStore.Open(file))
        {
            running.SetInt("PlayerData_curLevel", 3);
            CopyOpen(file, folder.File("killed.db"));
            CopyOpen(file + "-wal", folder.File("killed.db-wal"));
        }
        using var log = new LogCapture();
        using var reopened = SettingsStore.Open(folder.File("killed.db"));
        Assert.Equal(3, reopened.GetInt("PlayerData_curLevel", -1));
        Assert.Null(reopened.SetAsidePath);
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Error);
        Assert.Empty(Directory.GetFiles(folder.Path, "*foreign*"));
    }

    [Fact]
    public void Another_database_s_log_is_moved_aside_with_its_index_and_the_progress_stays()
    {
        using var folder = new TempFolder();
        var file = folder.File("settings.db");
        using (var store = SettingsStore.Open(file)) store.SetInt("PlayerData_curLevel", 3);
        var other = folder.File("other.db");
        using (var conn = new SqliteConnection($"Data Source={other};Pooling=False"))
        {
            conn.Open();
            // With automatic checkpoints off, the table and its row stay in the log, so the copied
            // "-wal" file holds real frames of a different database.
            foreach (var sql in (string[])["PRAGMA journal_mode=WAL", "PRAGMA wal_autocheckpoint=0", "CREATE TABLE scores(n INTEGER)", "INSERT INTO scores VALUES(7)"])
            {
                using var cmd = conn.CreateCommand();
                cmd.CommandText = sql;
                cmd.ExecuteNonQuery();
            }
            // The settings store was closed above, so these copies take the place its own log and
            // index would have. Both must be copied before the other connection closes.
            CopyOpen(other + "-wal", file + "-wal");
            CopyOpen(other + "-shm", file + "-shm");
        }

        using var log = new LogCapture();
        using var expected = LogGuard.Expect("does not belong to it");
        using var reopened = SettingsStore.Open(file);
        Assert.Equal(3, reopened.GetInt("PlayerData_curLevel", -1));
        var line = Assert.Single(log.Lines, l => l.Type == LogType.Error).Text;
        Assert.Contains("does not belong to it", line);
        var moved = Assert.Single(Directory.GetFiles(folder.Path, "settings.db-wal.foreign-*"));
        Assert.Single(Directory.GetFiles(folder.Path, "settings.db-shm.foreign-*"));
        // The log line has to give the full path of the moved file, so that a user can find it
        // again.
        Assert.Contains(moved, line);
        Assert.Equal("ok", reopened.IntegrityCheck());
    }

    /// <summary>
    /// Copies a file that a live connection holds open. Sharing must include write access, as
    /// Windows otherwise refuses to open a file that another handle is writing to.
    /// </summary>
    private static void CopyOpen(string from, string to)
    {
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var target = File.Create(to);
        source.CopyTo(target);
    }
}
