using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace HushGo.Server.Storage;

/// <summary>
/// The leaderboard in one SQLite file, in WAL mode so that rankings are read while scores are
/// written. For one server only: several servers need <see cref="PostgresLeaderboardStore"/>.
/// synchronous=NORMAL: a committed write survives a crash of the server; a power cut may lose
/// the last moment's writes, never the file. The WAL is checkpointed once a second in the
/// background rather than inside a commit, so no submit waits for a checkpoint.
/// </summary>
public sealed class SqliteLeaderboardStore : SqlLeaderboardStore
{
    private readonly string _connectionString;
    private readonly Timer _checkpoints;

    public SqliteLeaderboardStore(string path, Func<int, bool> lowerIsBetter, int commandTimeoutSeconds)
        : base(lowerIsBetter, commandTimeoutSeconds)
    {
        Path = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = commandTimeoutSeconds,
        }.ToString();
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        using var wal = c.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode=WAL";
        wal.ExecuteNonQuery();
        _checkpoints = new Timer(_ => Checkpoint("PASSIVE"), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>Copies the WAL into the file; PASSIVE never waits for readers or the writer.</summary>
    private void Checkpoint(string mode)
    {
        try
        {
            using var c = new SqliteConnection(_connectionString);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(" + mode + ")";
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // Busy or closing: the next one catches up.
        }
    }

    public string Path { get; }

    public override string Description => "SQLite " + Path;

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken token)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(token);
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0";
        pragma.ExecuteNonQuery();
        return c;
    }

    public override ValueTask DisposeAsync()
    {
        _checkpoints.Dispose();
        Checkpoint("TRUNCATE");
        // Pooled connections keep the file open (and its WAL files present) until cleared.
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
