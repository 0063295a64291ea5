/*
 * Runs the shared store contract on a SQLite file and adds a check of the query plans. xUnit
 * creates an instance per test, so the folder field gives each test its own database, which
 * Dispose removes.
 */
using HushGo.Server.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Server.Tests.Storage;

/// <summary>The store contract on a SQLite file of the test's own.</summary>
public sealed class SqliteStoreTests : LeaderboardStoreContract, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hushgo-sqlite-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Hides System.IO.File inside this class; the store and the raw connections must use this same
    /// path.
    /// </summary>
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

    [Theory]
    [InlineData(SqlLeaderboardStore.TopLower)]
    [InlineData(SqlLeaderboardStore.AheadLower)]
    public async Task Ranks_are_read_along_the_index_on_the_ranked_value(string query)
    {
        // Migrates and closes the store first, because the plan needs the tables and the index to
        // exist.
        await using (var store = NewStore()) await store.MigrateAsync(TestContext.Current.CancellationToken);
        await using var c = new SqliteConnection("Data Source=" + File);
        await c.OpenAsync(TestContext.Current.CancellationToken);
        await using var cmd = c.CreateCommand();
        cmd.CommandText = "EXPLAIN QUERY PLAN " + query;
        // The names cover both queries. EXPLAIN QUERY PLAN only describes the query, so the value
        // 1 serves for each.
        foreach (var p in new[] { "kind", "type", "top", "value", "achieved", "machine" }) cmd.Parameters.AddWithValue("@" + p, 1);
        var plan = new List<string>();
        // Column 3 of a plan row holds the text describing that step.
        await using var r = await cmd.ExecuteReaderAsync(TestContext.Current.CancellationToken);
        while (await r.ReadAsync(TestContext.Current.CancellationToken)) plan.Add(r.GetString(3));
        Assert.Contains(plan, step => step.Contains("scores_by_value", StringComparison.Ordinal));
        Assert.DoesNotContain(plan, step => step.Contains("TEMP B-TREE", StringComparison.Ordinal)); // no sort in memory
    }

    public void Dispose()
    {
        // Pooled connections keep the file open, which on Windows would block the deletion below.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
