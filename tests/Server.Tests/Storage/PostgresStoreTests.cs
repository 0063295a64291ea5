using HushGo.Server.Storage;
using Npgsql;
using Xunit;

namespace Server.Tests.Storage;

/// <summary>
/// The store contract on a real PostgreSQL, started once for the class; each test gets a schema
/// of its own. Skipped, with the reason, where PostgreSQL is not installed.
/// </summary>
public sealed class PostgresStoreTests(PostgresStoreTests.Database database) : LeaderboardStoreContract, IClassFixture<PostgresStoreTests.Database>
{
    public sealed class Database : IDisposable
    {
        private readonly Lazy<PostgresServer> _server = new(() => new PostgresServer());

        public PostgresServer Server => _server.Value;

        public void Dispose()
        {
            if (_server.IsValueCreated) _server.Value.Dispose();
        }
    }

    private string? _connection;

    private string Connection
    {
        get
        {
            Assert.SkipWhen(database.Server.Unavailable is not null, "PostgreSQL cases skipped: " + database.Server.Unavailable);
            return _connection ??= database.Server.FreshSchema();
        }
    }

    protected override SqlLeaderboardStore NewStore() => new PostgresLeaderboardStore(Connection, LowerIsBetter, 5);

    protected override async Task ExecuteAsync(string sql)
    {
        await using var c = new NpgsqlConnection(Connection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
