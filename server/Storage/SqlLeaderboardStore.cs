/*
 * Keeps players and their best scores in two tables and works out ranks with SQL at read time, so
 * no rank is stored. MigrateAsync has to run first, since the other queries expect its tables.
 * Submits write a name and a score per entry in one transaction; the profile and ranking calls
 * each open their own connection and release it on return. The ranking direction, asked per rank
 * type, must pick matching texts for writing, listing and counting. No mutable state is shared
 * between calls, so what persists is in the database alone.
 */
using System.Data.Common;

namespace HushGo.Server.Storage;

/// <summary>
/// The leaderboard on an SQL database through ADO.NET. Every statement is a constant with
/// parameters; only the ranking direction picks one of two constant texts. The SQL is the same
/// for SQLite and PostgreSQL; subclasses open connections and lock the schema for migration.
/// </summary>
public abstract class SqlLeaderboardStore(Func<int, bool> lowerIsBetter, int commandTimeoutSeconds) : ILeaderboardStore
{
    /// <summary>
    /// The answer for a rank type must stay the same while its rows exist: only the best value is
    /// stored, so turning the direction round later cannot bring back the values already dropped.
    /// </summary>
    protected Func<int, bool> LowerIsBetter => lowerIsBetter;

    protected int CommandTimeoutSeconds => commandTimeoutSeconds;

    /// <summary>
    /// A machine seen for the first time gets country 0, not chosen yet. On conflict the country is
    /// left out of the update, so a submit does not wipe a country set earlier.
    /// </summary>
    private const string UpsertPlayerName =
        "INSERT INTO players (kind, machine, nickname, country, updated) VALUES (@kind, @machine, @nick, 0, @now) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname, updated = excluded.updated";

    /// <summary>
    /// The WHERE makes a worse or equal value a no-op. With 42.5 stored, 40 replaces it and its
    /// time, while 42.5 again or 50 leaves both, so a repeated best does not lose its earlier place
    /// among ties.
    /// </summary>
    private const string UpsertScoreLower =
        "INSERT INTO scores (kind, machine, rank_type, best, achieved) VALUES (@kind, @machine, @type, @value, @now) " +
        "ON CONFLICT (kind, machine, rank_type) DO UPDATE SET best = excluded.best, achieved = excluded.achieved WHERE excluded.best < scores.best";

    private const string UpsertScoreHigher =
        "INSERT INTO scores (kind, machine, rank_type, best, achieved) VALUES (@kind, @machine, @type, @value, @now) " +
        "ON CONFLICT (kind, machine, rank_type) DO UPDATE SET best = excluded.best, achieved = excluded.achieved WHERE excluded.best > scores.best";

    /// <summary>
    /// RETURNING hands back the row after the write, so the reply carries the stored country
    /// without a second query.
    /// </summary>
    private const string SetName =
        "INSERT INTO players (kind, machine, nickname, country, updated) VALUES (@kind, @machine, @nick, 0, @now) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname, updated = excluded.updated RETURNING nickname, country";

    /// <summary>
    /// Choosing a country before any name creates the player with an empty nickname, because the
    /// column is NOT NULL; a later name update fills it in.
    /// </summary>
    private const string SetCountryText =
        "INSERT INTO players (kind, machine, nickname, country, updated) VALUES (@kind, @machine, '', @country, @now) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET country = excluded.country, updated = excluded.updated RETURNING nickname, country";

    private const string SelectPlayer = "SELECT nickname, country FROM players WHERE kind = @kind AND machine = @machine";

    /// <summary>
    /// Ties go to the earlier time, then to the smaller machine id, which makes the order total.
    /// AheadLower must use the same order, or a player's own rank would disagree with the list. The
    /// inner join lists only scores that have a player row, which is why a submit writes both.
    /// </summary>
    internal const string TopLower =
        "SELECT s.machine, p.nickname, p.country, s.best, s.achieved FROM scores s JOIN players p ON p.kind = s.kind AND p.machine = s.machine " +
        "WHERE s.kind = @kind AND s.rank_type = @type ORDER BY s.best ASC, s.achieved ASC, s.machine ASC LIMIT @top";

    private const string TopHigher =
        "SELECT s.machine, p.nickname, p.country, s.best, s.achieved FROM scores s JOIN players p ON p.kind = s.kind AND p.machine = s.machine " +
        "WHERE s.kind = @kind AND s.rank_type = @type ORDER BY s.best DESC, s.achieved ASC, s.machine ASC LIMIT @top";

    private const string SelectOwn = "SELECT best, achieved FROM scores WHERE kind = @kind AND rank_type = @type AND machine = @machine";

    /// <summary>
    /// Counts the rows strictly ahead of one row. For value 40 reached at time 200, a row with 39
    /// counts, 40 at time 100 counts, and 40 at time 300 does not. The row itself fails each test,
    /// so it is not counted.
    /// </summary>
    internal const string AheadLower =
        "SELECT COUNT(*) FROM scores WHERE kind = @kind AND rank_type = @type AND " +
        "(best < @value OR (best = @value AND (achieved < @achieved OR (achieved = @achieved AND machine < @machine))))";

    /// <summary>
    /// Only the comparison of best turns round; equal values still favour the earlier time, as in
    /// TopHigher.
    /// </summary>
    private const string AheadHigher =
        "SELECT COUNT(*) FROM scores WHERE kind = @kind AND rank_type = @type AND " +
        "(best > @value OR (best = @value AND (achieved < @achieved OR (achieved = @achieved AND machine < @machine))))";

    /// <summary>
    /// Must return an open connection; the calling method owns it and disposes it.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken token);

    /// <summary>Where the rows live, for the start-up line (no password).</summary>
    public abstract string Description { get; }

    /// <summary>How many batches may be written at once (SQLite has one writer; a server database more).</summary>
    public virtual int ParallelWrites => 1;

    /// <summary>Runs inside the migration transaction before the version is read, so that two servers starting together migrate once.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection connection, DbTransaction transaction, CancellationToken token) => Task.CompletedTask;

    protected static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Version check, table changes and version records share one transaction, so an exception
    /// before the commit leaves none of them recorded as applied.
    /// </summary>
    public async Task MigrateAsync(CancellationToken token)
    {
        await using var c = await OpenAsync(token);
        await using var tx = await c.BeginTransactionAsync(token);
        await LockForMigrationAsync(c, tx, token);
        await ExecuteAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", token);
        // An empty version table gives 0 through COALESCE. Convert accepts whichever integer type
        // the provider returns.
        var current = Convert.ToInt32(await ScalarAsync(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_version", token) ?? 0);
        if (current > Schema.Latest)
            throw new InvalidOperationException($"The database has schema version {current}; this server knows versions up to {Schema.Latest}. Use a newer server.");
        // Versions count from 1 and the array from 0. With one migration known, a fresh database
        // runs Migrations[0] and records version 1; a database already at 1 skips the loop.
        for (var v = current + 1; v <= Schema.Latest; v++)
        {
            foreach (var sql in Schema.Migrations[v - 1]) await ExecuteAsync(c, tx, sql, token);
            using var record = Command(c, tx, "INSERT INTO schema_version (version) VALUES (@v)");
            Add(record, "v", v);
            await record.ExecuteNonQueryAsync(token);
        }
        await tx.CommitAsync(token);
    }

    /// <summary>The schema version in force (tests).</summary>
    public async Task<int> SchemaVersionAsync(CancellationToken token)
    {
        // Reads the table that MigrateAsync creates, so it fails on a database that was never
        // migrated.
        await using var c = await OpenAsync(token);
        return Convert.ToInt32(await ScalarAsync(c, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", token) ?? 0);
    }

    /// <summary>
    /// Either the whole batch is stored or none of it: leaving before the commit disposes the
    /// transaction, which rolls it back.
    /// </summary>
    public virtual async Task SubmitAsync(IReadOnlyList<ScoreSubmit> batch, CancellationToken token)
    {
        if (batch.Count == 0) return;
        await using var c = await OpenAsync(token);
        await using var tx = await c.BeginTransactionAsync(token);
        // One time serves the whole batch, so equal values first reached in the same batch are
        // ordered by machine id.
        var now = Now();
        if (c.CanCreateBatch)
        {
            // One round trip for the whole batch (PostgreSQL).
            await using var b = c.CreateBatch();
            b.Transaction = tx;
            b.Timeout = commandTimeoutSeconds;
            foreach (var s in batch)
            {
                // Commands run in batch order, so if a machine appears twice its last name stays,
                // while the condition in the score statement keeps its better value.
                b.BatchCommands.Add(BatchCommand(b, UpsertPlayerName, s, now));
                b.BatchCommands.Add(BatchCommand(b, lowerIsBetter(s.RankType) ? UpsertScoreLower : UpsertScoreHigher, s, now));
            }
            await b.ExecuteNonQueryAsync(token);
        }
        else
        {
            // In-process database: statements prepared once, run per submit.
            using var name = Command(c, tx, UpsertPlayerName);
            using var lower = Command(c, tx, UpsertScoreLower);
            using var higher = Command(c, tx, UpsertScoreHigher);
            // Parameters are created once per command here; the loop below only changes their
            // values.
            foreach (var cmd in new[] { name, lower, higher }) AddSubmitParameters(cmd);
            foreach (var s in batch)
            {
                SetSubmit(name, s, now);
                await name.ExecuteNonQueryAsync(token);
                var score = lowerIsBetter(s.RankType) ? lower : higher;
                SetSubmit(score, s, now);
                await score.ExecuteNonQueryAsync(token);
            }
        }
        await tx.CommitAsync(token);
    }

    public Task<PlayerProfile> SetNicknameAsync(int kind, string machine, string nickName, CancellationToken token) =>
        SetProfileAsync(SetName, kind, machine, cmd => Add(cmd, "nick", nickName), token);

    public Task<PlayerProfile> SetCountryAsync(int kind, string machine, int country, CancellationToken token) =>
        SetProfileAsync(SetCountryText, kind, machine, cmd => Add(cmd, "country", country), token);

    /// <summary>
    /// Shared by the name and country setters: the callback adds the one parameter that differs,
    /// and its name must match the one in the given SQL.
    /// </summary>
    private async Task<PlayerProfile> SetProfileAsync(string sql, int kind, string machine, Action<DbCommand> value, CancellationToken token)
    {
        await using var c = await OpenAsync(token);
        using var cmd = Command(c, null, sql);
        Add(cmd, "kind", kind);
        Add(cmd, "machine", machine);
        Add(cmd, "now", Now());
        value(cmd);
        await using var r = await cmd.ExecuteReaderAsync(token);
        // Both statements insert or update unconditionally, so a row is expected back; adding a
        // WHERE to the update could leave this reader empty.
        if (!await r.ReadAsync(token)) throw new InvalidOperationException("the database returned no player row");
        return new PlayerProfile(r.GetString(0), r.GetInt32(1));
    }

    public async Task<PlayerProfile?> GetPlayerAsync(int kind, string machine, CancellationToken token)
    {
        await using var c = await OpenAsync(token);
        return await ReadPlayer(c, kind, machine, token);
    }

    /// <summary>
    /// Reads the top rows, the machine's profile and its own score over one connection, then counts
    /// who is ahead to get its rank, which works even when it is far below the listed rows.
    /// </summary>
    public async Task<Ranking> GetRankingAsync(int kind, int rankType, string machine, int top, CancellationToken token)
    {
        var lower = lowerIsBetter(rankType);
        await using var c = await OpenAsync(token);
        var rows = new List<RankRow>(top);
        using (var cmd = Command(c, null, lower ? TopLower : TopHigher))
        {
            Add(cmd, "kind", kind);
            Add(cmd, "type", rankType);
            Add(cmd, "top", top);
            await using var r = await cmd.ExecuteReaderAsync(token);
            // Rows arrive in rank order, so the position is the rank: the count is taken before
            // the add, giving 1 to the first row.
            while (await r.ReadAsync(token))
                rows.Add(new RankRow(rows.Count + 1, r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetFloat(3), r.GetInt64(4)));
        }
        var profile = await ReadPlayer(c, kind, machine, token);
        RankRow? own = null;
        float best = 0;
        long achieved = 0;
        var hasScore = false;
        using (var cmd = Command(c, null, SelectOwn))
        {
            Add(cmd, "kind", kind);
            Add(cmd, "type", rankType);
            Add(cmd, "machine", machine);
            await using var r = await cmd.ExecuteReaderAsync(token);
            if (await r.ReadAsync(token))
            {
                hasScore = true;
                best = r.GetFloat(0);
                achieved = r.GetInt64(1);
            }
        }
        // Without a score the count is skipped and the own row stays null. With one, 0 rows ahead
        // means rank 1 and 24 ahead means rank 25.
        if (hasScore)
        {
            using var cmd = Command(c, null, lower ? AheadLower : AheadHigher);
            Add(cmd, "kind", kind);
            Add(cmd, "type", rankType);
            Add(cmd, "value", best);
            Add(cmd, "achieved", achieved);
            Add(cmd, "machine", machine);
            var ahead = Convert.ToInt32(await cmd.ExecuteScalarAsync(token));
            own = new RankRow(ahead + 1, machine, profile?.NickName ?? "", profile?.Country ?? 0, best, achieved);
        }
        return new Ranking(rows, own, profile);
    }

    /// <summary>
    /// Also needs schema_version to exist, so a reachable database that is not migrated answers
    /// false. Only database errors become false; a cancellation still reaches the caller.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken token)
    {
        try
        {
            await using var c = await OpenAsync(token);
            await ScalarAsync(c, null, "SELECT COUNT(*) FROM schema_version", token);
            return true;
        }
        catch (DbException)
        {
            return false;
        }
    }

    /// <summary>
    /// Connections are closed by the calls that open them, so nothing is held here; a subclass that
    /// keeps a data source overrides this.
    /// </summary>
    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Uses the caller's connection and leaves it open. Null means the machine has no player row.
    /// </summary>
    private async Task<PlayerProfile?> ReadPlayer(DbConnection c, int kind, string machine, CancellationToken token)
    {
        using var cmd = Command(c, null, SelectPlayer);
        Add(cmd, "kind", kind);
        Add(cmd, "machine", machine);
        await using var r = await cmd.ExecuteReaderAsync(token);
        return await r.ReadAsync(token) ? new PlayerProfile(r.GetString(0), r.GetInt32(1)) : null;
    }

    private DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.CommandTimeout = commandTimeoutSeconds;
        return cmd;
    }

    private static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// The names SetSubmit knows how to fill; "now" has no case of its own there.
    /// </summary>
    private static readonly string[] s_submitNames = ["kind", "machine", "nick", "type", "value", "now"];

    /// <summary>
    /// Adds only the parameters the text mentions: the name statement gets no type or value, the
    /// score statements no nick. The test is a plain substring search, so a name that begins
    /// another one would match it too.
    /// </summary>
    private static void AddSubmitParameters(DbCommand cmd)
    {
        foreach (var n in s_submitNames)
        {
            if (!cmd.CommandText.Contains("@" + n, StringComparison.Ordinal)) continue;
            var p = cmd.CreateParameter();
            p.ParameterName = n;
            cmd.Parameters.Add(p);
        }
    }

    /// <summary>
    /// Overwrites the values left by the previous submit. Anything not listed receives the time, so
    /// a new parameter needs its own case.
    /// </summary>
    private static void SetSubmit(DbCommand cmd, in ScoreSubmit s, long now)
    {
        foreach (DbParameter p in cmd.Parameters)
        {
            p.Value = p.ParameterName switch
            {
                "kind" => s.Kind,
                "machine" => s.Machine,
                "nick" => s.NickName,
                "type" => s.RankType,
                "value" => s.Value,
                _ => now,
            };
        }
    }

    /// <summary>
    /// Builds a fresh command per submit, as all of them travel together. The score value is added
    /// along with the type, so a text using one must use both.
    /// </summary>
    private static DbBatchCommand BatchCommand(DbBatch b, string sql, in ScoreSubmit s, long now)
    {
        var cmd = b.CreateBatchCommand();
        cmd.CommandText = sql;
        void P(string name, object value)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        P("kind", s.Kind);
        P("machine", s.Machine);
        P("now", now);
        if (sql.Contains("@nick", StringComparison.Ordinal)) P("nick", s.NickName);
        if (sql.Contains("@type", StringComparison.Ordinal))
        {
            P("type", s.RankType);
            P("value", s.Value);
        }
        return cmd;
    }

    /// <summary>
    /// Sets no timeout of its own, unlike Command, so the provider's or connection's default
    /// applies to schema statements.
    /// </summary>
    private static async Task ExecuteAsync(DbConnection c, DbTransaction tx, string sql, CancellationToken token)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        await cmd.ExecuteNonQueryAsync(token);
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row, which the callers
    /// turn into 0.
    /// </summary>
    private static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken token)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return await cmd.ExecuteScalarAsync(token);
    }
}
