namespace HushGo.Server.Storage;

/// <summary>A score to keep if it beats the machine's best of that rank type.</summary>
public readonly record struct ScoreSubmit(int Kind, string Machine, int RankType, string NickName, float Value);

/// <summary>A player's name and country (0: not chosen yet).</summary>
public sealed record PlayerProfile(string NickName, int Country);

/// <summary>One ranked player: rank from 1, best value, when it was set (Unix milliseconds).</summary>
public sealed record RankRow(int Rank, string Machine, string NickName, int Country, float Value, long Achieved);

/// <summary>The top rows of a ranking and the asking machine's own row (null when it has no score).</summary>
public sealed record Ranking(IReadOnlyList<RankRow> Top, RankRow? Own, PlayerProfile? OwnProfile);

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
