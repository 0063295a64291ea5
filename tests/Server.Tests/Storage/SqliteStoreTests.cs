using HushGo.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Server.Tests.Storage;

/// <summary>The store contract on a SQLite file of the test's own.</summary>
public sealed class SqliteStoreTests : LeaderboardStoreContract, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hushgo-sqlite-" + Guid.NewGuid().ToString("N"));

    private string File => Path.Combine(_folder, "leaderboard.db");

    protected override SqlLeaderboardStore NewStore() => new SqliteLeaderboardStore(File, LowerIsBetter, 5);

    protected override async Task ExecuteAsync(string sql)
    {
        await using var c = new SqliteConnection("Data Source=" + File);
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        await cmd.ExecuteNonQueryAsync();
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
