/*
 * Holds the behaviour shared by the leaderboard stores as tests in an abstract class, which xUnit
 * runs once for each concrete subclass. A subclass supplies NewStore and ExecuteAsync, both bound
 * to one database per test, so several stores in a test see the same rows. Most tests start with
 * Ready, which migrates before handing the store out, then submit batches and read them back
 * through rankings and profiles. Submit is not awaited, and the reads that follow depend on its
 * rows being visible once it returns.
 */
using HushGo.Server.Storage;
using Xunit;

namespace Server.Tests.Storage;

/// <summary>
/// What every leaderboard store must do, run against each implementation on a real database.
/// Rank type 1 ranks the lower value first (escape time), rank type 2 the higher (stars).
/// </summary>
public abstract class LeaderboardStoreContract
{
    /// <summary>
    /// Subclasses pass this rule to their store, which keeps the ranking direction in line with the
    /// values expected here.
    /// </summary>
    protected static bool LowerIsBetter(int type) => type == 1;

    /// <summary>A store on a fresh, empty database; the same database for every call within one test.</summary>
    protected abstract SqlLeaderboardStore NewStore();

    /// <summary>Runs raw SQL on the test's database.</summary>
    protected abstract Task ExecuteAsync(string sql);

    private static CancellationToken Token => TestContext.Current.CancellationToken;

    private static string M(char c) => new(c, 32);

    /// <summary>
    /// A new store has no tables until MigrateAsync has run. The caller owns the returned store and
    /// disposes it.
    /// </summary>
    private async Task<SqlLeaderboardStore> Ready()
    {
        var store = NewStore();
        await store.MigrateAsync(Token);
        return store;
    }

    [Fact]
    public async Task The_schema_is_made_once_even_by_servers_starting_together_and_a_newer_one_is_refused()
    {
        await using var a = NewStore();
        await using var b = NewStore();
        // Two stores stand for two servers, and the first migrates twice, so the race covers calls
        // within one store as well as between stores.
        await Task.WhenAll(a.MigrateAsync(Token), b.MigrateAsync(Token), a.MigrateAsync(Token));
        Assert.Equal(Schema.Latest, await a.SchemaVersionAsync(Token));
        a.Submit([new ScoreSubmit(1, M('a'), 1, "Ann", 10f)]);

        // Records a version above the one this code knows, as a later server would, so the next
        // migration has to refuse.
        await ExecuteAsync("INSERT INTO schema_version (version) VALUES (99)");
        await using var old = NewStore();
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => old.MigrateAsync(Token));
        Assert.Contains("schema version 99", e.Message);
        // Refusing touched nothing.
        Assert.Equal(10f, (await a.GetRankingAsync(1, 1, M('a'), 10, Token)).Own!.Value);
    }

    [Fact]
    public async Task A_submit_keeps_the_better_value_per_rank_type_and_names_its_machine_only()
    {
        await using var store = await Ready();
        store.Submit([new ScoreSubmit(1, M('a'), 1, "Ann", 40f), new ScoreSubmit(1, M('a'), 2, "Ann", 3f), new ScoreSubmit(1, M('b'), 1, "Bob", 50f)]);
        var first = (await store.GetRankingAsync(1, 1, M('a'), 10, Token)).Own!;
        // Lets the clock move on, so an achieved time wrongly rewritten by the worse score would
        // differ from the first.
        await Task.Delay(5, Token);
        // Worse time, better stars, and a new name; the same machine twice in one batch keeps the best.
        store.Submit([new ScoreSubmit(1, M('a'), 1, "Anna", 45f), new ScoreSubmit(1, M('a'), 2, "Anna", 5f), new ScoreSubmit(1, M('a'), 2, "Anna", 4f)]);

        var time = await store.GetRankingAsync(1, 1, M('a'), 10, Token);
        // The time of 45 loses to 40, so both the value and the moment it was achieved must stay
        // as they were.
        Assert.Equal((40f, first.Achieved), (time.Own!.Value, time.Own.Achieved));
        // The stars go from 3 to 5, and the 4 that follows in the same batch must not replace the
        // 5.
        Assert.Equal(5f, (await store.GetRankingAsync(1, 2, M('a'), 10, Token)).Own!.Value);
        // The new name applies even though the time sent with it was not an improvement.
        Assert.Equal(["Anna", "Bob"], time.Top.Select(r => r.NickName));
        Assert.Equal(new PlayerProfile("Bob", 0), await store.GetPlayerAsync(1, M('b'), Token));
    }

    [Fact]
    public async Task Rankings_order_by_value_then_by_who_was_first_and_count_the_askers_rank()
    {
        await using var store = await Ready();
        store.Submit([new ScoreSubmit(1, M('c'), 1, "Cat", 20f)]);
        // Gives Cat's 20 an earlier time than Ann's 20. Ann's machine id sorts before Cat's, so a
        // tie settled by machine would give the wrong order.
        await Task.Delay(5, Token);
        store.Submit([new ScoreSubmit(1, M('a'), 1, "Ann", 20f), new ScoreSubmit(1, M('b'), 1, "Bob", 10f), new ScoreSubmit(1, M('d'), 1, "Dan", 30f)]);
        // One row of another game kind and one of another rank type; neither may appear in the
        // ranking read next or shift its ranks.
        store.Submit([new ScoreSubmit(2, M('e'), 1, "Other game", 1f), new ScoreSubmit(1, M('e'), 2, "Stars", 1f)]);

        var top = await store.GetRankingAsync(1, 1, M('d'), 3, Token);
        Assert.Equal([(1, "Bob", 10f), (2, "Cat", 20f), (3, "Ann", 20f)], top.Top.Select(r => (r.Rank, r.NickName, r.Value)));
        // Dan is fourth while only three rows were asked for, so his rank has to be found
        // independently of the returned top.
        Assert.Equal((4, 30f), (top.Own!.Rank, top.Own.Value));
        // Only Bob has a better value than Ann, yet she is third: the rank must also count Cat,
        // who reached the same value earlier.
        Assert.Equal(3, (await store.GetRankingAsync(1, 1, M('a'), 3, Token)).Own!.Rank);

        // Higher first for stars.
        store.Submit([new ScoreSubmit(1, M('a'), 2, "Ann", 7f), new ScoreSubmit(1, M('b'), 2, "Bob", 9f)]);
        var stars = await store.GetRankingAsync(1, 2, M('a'), 10, Token);
        Assert.Equal(["Bob", "Ann", "Stars"], stars.Top.Select(r => r.NickName));
        Assert.Equal(2, stars.Own!.Rank);
    }

    [Fact]
    public async Task Name_and_country_can_be_set_before_any_score_and_only_for_the_machine_named()
    {
        await using var store = await Ready();
        Assert.Null(await store.GetPlayerAsync(1, M('a'), Token));
        // Setting a country creates the profile with an empty name, and setting the name
        // afterwards must keep the country.
        Assert.Equal(new PlayerProfile("", 44), await store.SetCountryAsync(1, M('a'), 44, Token));
        Assert.Equal(new PlayerProfile("Ann", 44), await store.SetNicknameAsync(1, M('a'), "Ann", Token));
        await store.SetNicknameAsync(1, M('b'), "Bob", Token);

        var ranking = await store.GetRankingAsync(1, 1, M('a'), 10, Token);
        Assert.Empty(ranking.Top);
        // Without a score there is no ranked entry, but the profile is still returned separately.
        Assert.Null(ranking.Own);
        Assert.Equal(new PlayerProfile("Ann", 44), ranking.OwnProfile);
        Assert.Equal(new PlayerProfile("Bob", 0), await store.GetPlayerAsync(1, M('b'), Token));

        store.Submit([new ScoreSubmit(1, M('a'), 1, "Ann", 12f)]);
        // A missing own entry yields the default tuple, which fails the comparison instead of
        // throwing.
        Assert.Equal((1, "Ann", 44), await store.GetRankingAsync(1, 1, M('a'), 10, Token) is { Own: { } own } ? (own.Rank, own.NickName, own.Country) : default);
    }

    [Fact]
    public async Task Text_that_looks_like_SQL_is_stored_as_text()
    {
        await using var store = await Ready();
        store.Submit([new ScoreSubmit(1, M('a'), 1, "Ann", 10f)]);
        const string nick = "x'); DROP TABLE scores; --";
        const string machine = "' OR '1'='1";
        store.Submit([new ScoreSubmit(1, machine, 1, nick, 20f)]);
        // Sends the awkward text through the nickname update too, with a double quote added so
        // that a changed name is visible.
        await store.SetNicknameAsync(1, machine, nick + "\"", Token);

        var ranking = await store.GetRankingAsync(1, 1, machine, 10, Token);
        // Ann's row is still there and the odd machine id comes back unchanged, so neither text
        // acted as SQL.
        Assert.Equal([("Ann", M('a')), (nick + "\"", machine)], ranking.Top.Select(r => (r.NickName, r.Machine)));
        Assert.Equal(2, ranking.Own!.Rank);
    }
}
