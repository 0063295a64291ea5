using System.Data.Common;
using Npgsql;

namespace HushGo.Server.Storage;

/// <summary>
/// The leaderboard on PostgreSQL, for several servers behind a load balancer: every server
/// writes and ranks through the same tables, and the schema is migrated once under a lock.
/// </summary>
public sealed class PostgresLeaderboardStore : SqlLeaderboardStore
{
    // Any fixed number: the advisory lock that serialises migrations of servers starting together.
    private const long MigrationLock = 0x48757368476f;

    private readonly NpgsqlDataSource _source;

    public PostgresLeaderboardStore(string connectionString, Func<int, bool> lowerIsBetter, int commandTimeoutSeconds)
        : base(lowerIsBetter, commandTimeoutSeconds)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.CommandTimeout == 30) builder.CommandTimeout = commandTimeoutSeconds;
        // The same few statements run all the time: prepare them once per connection, and skip
        // the session reset on each return to the pool (these statements change no session state).
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 16;
        builder.NoResetOnClose = true;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
        Description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
    }

    public override string Description { get; }

    // The whole batch as one statement: the names through a data-modifying CTE, then the scores.
    // A row is changed only when something changes (a new name, a better value), so a player
    // sending again what is stored costs a lookup, not a new row version. Which direction is
    // better comes with the rank type, from the constant @lower.
    private const string UpsertBatch =
        "WITH names AS (INSERT INTO players (kind, machine, nickname, country, updated) " +
        "SELECT k, m, n, 0, @now FROM unnest(@kinds::integer[], @machines::text[], @nicks::text[]) AS t(k, m, n) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname, updated = excluded.updated " +
        "WHERE players.nickname IS DISTINCT FROM excluded.nickname) " +
        "INSERT INTO scores (kind, machine, rank_type, best, achieved) " +
        "SELECT k, m, t, v, @now FROM unnest(@scoreKinds::integer[], @scoreMachines::text[], @types::integer[], @values::real[]) AS u(k, m, t, v) " +
        "ON CONFLICT (kind, machine, rank_type) DO UPDATE SET best = excluded.best, achieved = excluded.achieved " +
        "WHERE CASE WHEN scores.rank_type = ANY(@lower::integer[]) THEN excluded.best < scores.best ELSE excluded.best > scores.best END";

    /// <summary>
    /// Two transactions side by side, on separate backends: a slow commit does not hold up every
    /// submit, and batches stay large (four writers committed twice as often for no more submits).
    /// </summary>
    public override int ParallelWrites => 2;

    /// <summary>
    /// A whole batch in one statement over arrays: one round trip, one implicit transaction. A statement may touch a
    /// row only once, so the batch is first folded: the last name per machine, the best value per row. Synchronous
    /// I/O: the writer's thread sleeps in the socket and is woken by the reply itself.
    /// </summary>
    public override void Submit(IReadOnlyList<ScoreSubmit> batch)
    {
        if (batch.Count == 0) return;
        var names = new Dictionary<(int Kind, string Machine), string>();
        var best = new Dictionary<(int Kind, string Machine, int Type), float>();
        var lower = new HashSet<int>();
        foreach (var s in batch)
        {
            names[(s.Kind, s.Machine)] = s.NickName;
            var key = (s.Kind, s.Machine, s.RankType);
            var lowerIsBetter = LowerIsBetter(s.RankType);
            if (lowerIsBetter) lower.Add(s.RankType);
            if (!best.TryGetValue(key, out var v) || (lowerIsBetter ? s.Value < v : s.Value > v)) best[key] = s.Value;
        }
        // Rows in one order in every transaction, so that concurrent batches cannot deadlock.
        var nameRows = names.OrderBy(n => n.Key.Kind).ThenBy(n => n.Key.Machine, StringComparer.Ordinal).ToArray();
        var scoreRows = best.OrderBy(r => r.Key.Kind).ThenBy(r => r.Key.Machine, StringComparer.Ordinal).ThenBy(r => r.Key.Type).ToArray();
        using var c = _source.OpenConnection();
        using var cmd = new NpgsqlCommand(UpsertBatch, c) { CommandTimeout = CommandTimeoutSeconds };
        var p = cmd.Parameters;
        p.AddWithValue("now", Now());
        p.AddWithValue("kinds", nameRows.Select(n => n.Key.Kind).ToArray());
        p.AddWithValue("machines", nameRows.Select(n => n.Key.Machine).ToArray());
        p.AddWithValue("nicks", nameRows.Select(n => n.Value).ToArray());
        p.AddWithValue("scoreKinds", scoreRows.Select(r => r.Key.Kind).ToArray());
        p.AddWithValue("scoreMachines", scoreRows.Select(r => r.Key.Machine).ToArray());
        p.AddWithValue("types", scoreRows.Select(r => r.Key.Type).ToArray());
        p.AddWithValue("values", scoreRows.Select(r => r.Value).ToArray());
        p.AddWithValue("lower", lower.ToArray());
        cmd.ExecuteNonQuery();
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken token) => await _source.OpenConnectionAsync(token);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken token)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@lock)", (NpgsqlConnection)connection, (NpgsqlTransaction)transaction);
        cmd.Parameters.AddWithValue("lock", MigrationLock);
        cmd.ExecuteNonQuery();
    }

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
