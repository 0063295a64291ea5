using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace HushGo.Server.Storage;

/// <summary>
/// The leaderboard in one SQLite file, in WAL mode so that rankings are read while scores are
/// written. For one server only: several servers need <see cref="PostgresLeaderboardStore"/>.
/// synchronous=NORMAL: a committed write survives a crash of the server; a power cut may lose
/// the last moment's writes, never the file.
/// </summary>
public sealed class SqliteLeaderboardStore : SqlLeaderboardStore
{
    private readonly string _connectionString;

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
    }

    public string Path { get; }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken token)
    {
        var c = new SqliteConnection(_connectionString);
        await c.OpenAsync(token);
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous=NORMAL";
        pragma.ExecuteNonQuery();
        return c;
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open (and its WAL files present) until cleared.
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
