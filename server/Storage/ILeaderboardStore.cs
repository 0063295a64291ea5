namespace HushGo.Server.Storage;

/// <summary>
/// Where leaderboard rows live. Rows are keyed by (kind, machine id, rank type); a machine's
/// nickname and country are kept once per (kind, machine id). Ranks are computed by the
/// database from an index on the ranked value. Implementations: SQLite (one server) and
/// PostgreSQL (several servers behind a load balancer).
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema; refuses a database made by a newer server.</summary>
    Task MigrateAsync(CancellationToken token);

    /// <summary>
    /// Writes the submits in one transaction: each sets its machine's nickname and keeps the better value.
    /// Blocks: it runs on a score writer's own thread, which waits on the database directly.
    /// </summary>
    void Submit(IReadOnlyList<ScoreSubmit> batch);

    Task<PlayerProfile> SetNicknameAsync(int kind, string machine, string nickName, CancellationToken token);

    Task<PlayerProfile> SetCountryAsync(int kind, string machine, int country, CancellationToken token);

    Task<PlayerProfile?> GetPlayerAsync(int kind, string machine, CancellationToken token);

    Task<Ranking> GetRankingAsync(int kind, int rankType, string machine, int top, CancellationToken token);

    /// <summary>True when the database answers.</summary>
    Task<bool> PingAsync(CancellationToken token);
}
