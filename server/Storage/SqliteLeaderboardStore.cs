using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace HushGo.Server.Storage;

/// <summary>
/// The leaderboard in one SQLite file, in WAL mode so that rankings are read while scores are
/// written. For one server only: several servers need <see cref="PostgresLeaderboardStore"/>.
/// synchronous=NORMAL: a committed write survives a crash of the server; a power cut may lose
/// the last moment's writes, never the file. The WAL is checkpointed in the background rather
/// than inside a commit, so no submit waits for a checkpoint's copying and syncing; its size
/// stays bounded (see <see cref="Checkpoint()"/>).
/// </summary>
public sealed class SqliteLeaderboardStore : SqlLeaderboardStore
{
    private readonly string _connectionString;
    private readonly Timer _checkpoints;
    private readonly SemaphoreSlim _writing = new(1, 1);
    private SqliteScoreBatch? _writer;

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
        _checkpoints = new Timer(_ => Checkpoint(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Once a second. A checkpoint beside a busy writer never finishes (new frames keep coming),
    /// and the WAL starts again from its beginning only after one has; one that holds the writer
    /// back stalls submits while it copies and syncs (tens of milliseconds after a second of
    /// inserts). So: passes beside the writer until one is quick, then one between two batches
    /// for the few frames left. While the passes stay slow (a flood of new rows), the one between
    /// batches waits until the WAL reaches its limit.
    /// </summary>
    private void Checkpoint()
    {
        var quick = false;
        long frames = 0;
        for (var pass = 0; pass < 4 && !quick; pass++)
        {
            var start = Stopwatch.GetTimestamp();
            frames = Checkpoint("PASSIVE");
            if (frames < 0) return;
            quick = Stopwatch.GetElapsedTime(start) < QuickCheckpoint;
        }
        if (!quick && frames < WalLimitFrames) return;
        _writing.Wait();
        try
        {
            Checkpoint("PASSIVE");
        }
        finally
        {
            _writing.Release();
        }
    }

    // A pass this short leaves few frames behind it: the last pass then holds the writer back for
    // about its two syncs. A flood of new rows makes passes of tens of milliseconds.
    private static readonly TimeSpan QuickCheckpoint = TimeSpan.FromMilliseconds(10);

    /// <summary>The WAL's length (in pages of 4 KiB, 64 MiB) at which it is made to start again even at the cost of a stall; its file is cut back to that.</summary>
    private const long WalLimitFrames = 16384;

    /// <summary>Copies the WAL into the file (PASSIVE never waits for readers or the writer); the WAL's length in pages, -1 when busy or closing.</summary>
    private long Checkpoint(string mode)
    {
        try
        {
            using var c = new SqliteConnection(_connectionString);
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA wal_checkpoint(" + mode + ")";
            using var r = cmd.ExecuteReader();
            // busy, pages in the WAL, pages copied
            return r.Read() ? r.GetInt64(1) : -1;
        }
        catch (SqliteException)
        {
            // Busy or closing: the next one catches up.
            return -1;
        }
    }

    public string Path { get; }

    public override string Description => "SQLite " + Path;

    /// <summary>One batch at a time, on the connection kept for writing scores.</summary>
    public override void Submit(IReadOnlyList<ScoreSubmit> batch)
    {
        if (batch.Count == 0) return;
        _writing.Wait();
        try
        {
            _writer ??= new SqliteScoreBatch(Open(), CommandTimeoutSeconds);
            _writer.Write(batch, LowerIsBetter, Now());
        }
        finally
        {
            _writing.Release();
        }
    }

    protected override ValueTask<DbConnection> OpenAsync(CancellationToken token) => ValueTask.FromResult<DbConnection>(Open());

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var pragma = c.CreateCommand();
        pragma.CommandText = $"PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={WalLimitFrames * 4096}";
        pragma.ExecuteNonQuery();
        return c;
    }

    public override async ValueTask DisposeAsync()
    {
        await _checkpoints.DisposeAsync();
        _writing.Wait();
        _writer?.Dispose();
        _writer = null;
        Checkpoint("TRUNCATE");
        // Pooled connections keep the file open (and its WAL files present) until cleared.
        SqliteConnection.ClearAllPools();
        await base.DisposeAsync();
    }
}
