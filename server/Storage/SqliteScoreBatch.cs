using Microsoft.Data.Sqlite;

namespace HushGo.Server.Storage;

/// <summary>
/// SQLite's write path for score submits: one connection kept open for it, with its three
/// statements prepared once and their parameters made once and set in place for every row.
/// SQLite runs in-process, so a statement per row costs microseconds and needs no folding of
/// the batch. A row is written only when something changes (a new name, a better value).
/// Not thread-safe: the store lets one batch in at a time.
/// </summary>
internal sealed class SqliteScoreBatch : IDisposable
{
    private const string UpsertPlayerName =
        "INSERT INTO players (kind, machine, nickname, country, updated) VALUES (@kind, @machine, @nick, 0, @now) " +
        "ON CONFLICT (kind, machine) DO UPDATE SET nickname = excluded.nickname, updated = excluded.updated WHERE players.nickname IS NOT excluded.nickname";

    private const string UpsertScoreLower =
        "INSERT INTO scores (kind, machine, rank_type, best, achieved) VALUES (@kind, @machine, @type, @value, @now) " +
        "ON CONFLICT (kind, machine, rank_type) DO UPDATE SET best = excluded.best, achieved = excluded.achieved WHERE excluded.best < scores.best";

    private const string UpsertScoreHigher =
        "INSERT INTO scores (kind, machine, rank_type, best, achieved) VALUES (@kind, @machine, @type, @value, @now) " +
        "ON CONFLICT (kind, machine, rank_type) DO UPDATE SET best = excluded.best, achieved = excluded.achieved WHERE excluded.best > scores.best";

    private readonly SqliteConnection _connection;
    private readonly Row _name;
    private readonly Row _lower;
    private readonly Row _higher;

    public SqliteScoreBatch(SqliteConnection open, int commandTimeoutSeconds)
    {
        _connection = open;
        _name = new Row(open, UpsertPlayerName, commandTimeoutSeconds, score: false);
        _lower = new Row(open, UpsertScoreLower, commandTimeoutSeconds, score: true);
        _higher = new Row(open, UpsertScoreHigher, commandTimeoutSeconds, score: true);
    }

    public void Write(IReadOnlyList<ScoreSubmit> batch, Func<int, bool> lowerIsBetter, long now)
    {
        using var tx = _connection.BeginTransaction();
        foreach (var row in new[] { _name, _lower, _higher }) row.Command.Transaction = tx;
        foreach (var s in batch)
        {
            _name.Run(s, now);
            (lowerIsBetter(s.RankType) ? _lower : _higher).Run(s, now);
        }
        tx.Commit();
    }

    public void Dispose()
    {
        foreach (var row in new[] { _name, _lower, _higher }) row.Command.Dispose();
        _connection.Dispose();
    }

    /// <summary>One prepared statement and its parameters, set in place for each submit.</summary>
    private sealed class Row
    {
        private readonly SqliteParameter _kind;
        private readonly SqliteParameter _machine;
        private readonly SqliteParameter _now;
        private readonly SqliteParameter? _nick;
        private readonly SqliteParameter? _type;
        private readonly SqliteParameter? _value;

        public Row(SqliteConnection c, string sql, int timeout, bool score)
        {
            Command = c.CreateCommand();
            Command.CommandText = sql;
            Command.CommandTimeout = timeout;
            SqliteParameter P(string name, SqliteType type) => Command.Parameters.Add(name, type);
            _kind = P("@kind", SqliteType.Integer);
            _machine = P("@machine", SqliteType.Text);
            _now = P("@now", SqliteType.Integer);
            if (score)
            {
                _type = P("@type", SqliteType.Integer);
                _value = P("@value", SqliteType.Real);
            }
            else
            {
                _nick = P("@nick", SqliteType.Text);
            }
        }

        public SqliteCommand Command { get; }

        public void Run(in ScoreSubmit s, long now)
        {
            _kind.Value = s.Kind;
            _machine.Value = s.Machine;
            _now.Value = now;
            if (_nick is not null) _nick.Value = s.NickName;
            if (_type is not null)
            {
                _type.Value = s.RankType;
                _value!.Value = s.Value;
            }
            Command.ExecuteNonQuery();
        }
    }
}
