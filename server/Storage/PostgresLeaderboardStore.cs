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

    private const string UpsertNames =
        "INSERT INTO players (kind, machine, nickname, country, updated) " +
        "SELECT k, m, n, 0, @now FROM unnest(@kinds::integer[], @machines::text[], @nicks::text[]) AS t(k, m, n) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname, updated = excluded.updated";

    private const string UpsertScoresLower =
        "INSERT INTO scores (kind, machine, rank_type, best, achieved) " +
        "SELECT k, m, t, v, @now FROM unnest(@kinds::integer[], @machines::text[], @types::integer[], @values::real[]) AS u(k, m, t, v) " +
        "ON CONFLICT (kind, machine, rank_type) DO UPDATE SET best = excluded.best, achieved = excluded.achieved WHERE excluded.best < scores.best";

    private const string UpsertScoresHigher =
        "INSERT INTO scores (kind, machine, rank_type, best, achieved) " +
        "SELECT k, m, t, v, @now FROM unnest(@kinds::integer[], @machines::text[], @types::integer[], @values::real[]) AS u(k, m, t, v) " +
        "ON CONFLICT (kind, machine, rank_type) DO UPDATE SET best = excluded.best, achieved = excluded.achieved WHERE excluded.best > scores.best";

    /// <summary>Concurrent transactions run on separate backends, and PostgreSQL groups their commits.</summary>
    public override int ParallelWrites => 4;

    /// <summary>
    /// A whole batch in three statements over arrays, in one transaction and one round trip. A statement may touch a row
    /// only once, so the batch is first folded: the last name per machine, the best value per row.
    /// </summary>
    public override async Task SubmitAsync(IReadOnlyList<ScoreSubmit> batch, CancellationToken token)
    {
        if (batch.Count == 0) return;
        var names = new Dictionary<(int, string), string>();
        var best = new Dictionary<(int, string, int), float>();
        foreach (var s in batch)
        {
            names[(s.Kind, s.Machine)] = s.NickName;
            var key = (s.Kind, s.Machine, s.RankType);
            if (!best.TryGetValue(key, out var v) || (LowerIsBetter(s.RankType) ? s.Value < v : s.Value > v)) best[key] = s.Value;
        }
        // Rows in one order in every transaction, so that concurrent batches cannot deadlock.
        var nameRows = names.OrderBy(n => n.Key.Item1).ThenBy(n => n.Key.Item2, StringComparer.Ordinal).ToArray();
        var scoreRows = best.OrderBy(r => r.Key.Item1).ThenBy(r => r.Key.Item2, StringComparer.Ordinal).ThenBy(r => r.Key.Item3).ToArray();
        var now = Now();
        await using var c = (NpgsqlConnection)await OpenAsync(token);
        // A batch without an explicit transaction runs as one implicit transaction: one round trip.
        await using var b = new NpgsqlBatch(c) { Timeout = CommandTimeoutSeconds };
        var players = new NpgsqlBatchCommand(UpsertNames);
        players.Parameters.AddWithValue("now", now);
        players.Parameters.AddWithValue("kinds", nameRows.Select(n => n.Key.Item1).ToArray());
        players.Parameters.AddWithValue("machines", nameRows.Select(n => n.Key.Item2).ToArray());
        players.Parameters.AddWithValue("nicks", nameRows.Select(n => n.Value).ToArray());
        b.BatchCommands.Add(players);
        foreach (var lower in new[] { true, false })
        {
            var rows = scoreRows.Where(r => LowerIsBetter(r.Key.Item3) == lower).ToArray();
            if (rows.Length == 0) continue;
            var scores = new NpgsqlBatchCommand(lower ? UpsertScoresLower : UpsertScoresHigher);
            scores.Parameters.AddWithValue("now", now);
            scores.Parameters.AddWithValue("kinds", rows.Select(r => r.Key.Item1).ToArray());
            scores.Parameters.AddWithValue("machines", rows.Select(r => r.Key.Item2).ToArray());
            scores.Parameters.AddWithValue("types", rows.Select(r => r.Key.Item3).ToArray());
            scores.Parameters.AddWithValue("values", rows.Select(r => r.Value).ToArray());
            b.BatchCommands.Add(scores);
        }
        await b.ExecuteNonQueryAsync(token);
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken token) => await _source.OpenConnectionAsync(token);

    protected override async Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken token)
    {
        await using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@lock)", (NpgsqlConnection)connection, (NpgsqlTransaction)transaction);
        cmd.Parameters.AddWithValue("lock", MigrationLock);
        await cmd.ExecuteNonQueryAsync(token);
    }

    public override async ValueTask DisposeAsync()
    {
        await _source.DisposeAsync();
        await base.DisposeAsync();
    }
}
