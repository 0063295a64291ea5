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
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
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
