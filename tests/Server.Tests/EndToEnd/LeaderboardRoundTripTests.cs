/*
 * Drives the game's own client classes, NetMgr and RankConnect, against a server process started
 * afresh by each test. Client replies arrive only while OnUpdate is called, so tests hand it to
 * Wire.Pump together with the condition they wait for, and the callbacks store what they receive
 * in locals. SubmitAs goes round that client to add scores for other machines. Further tests start
 * the server with a replaced or unusable table file and check what the client, the log or the
 * start-up exception says.
 */
using System.Net;
using Engine;
using TestSupport;
using Xunit;
using ZQBasic.Common;
using ZQGame.Base;

namespace Server.Tests.EndToEnd;

/// <summary>The game's own leaderboard client against the real server process.</summary>
public sealed class LeaderboardRoundTripTests
{
    private static readonly HttpClient s_http = new();

    /// <summary>A submit from another machine, as the game would send it.</summary>
    private static void SubmitAs(ServerProcess server, string machine, string nick, float value)
    {
        var json = $"{{\"KindID\":1,\"Machine\":\"{machine}\",\"NickName\":\"{nick}\",\"RankType\":1,\"Num\":{value}}}";
        // Blocks on the result because the calling tests are synchronous; the row is sent and
        // answered before the next step runs.
        using var reply = s_http.PostAsync(server.MessageUrl + "20005", new ByteArrayContent(Wire.EncodeRequest(json))).Result;
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact]
    public void Submit_quest_country_and_nickname_round_trip_through_both_tables()
    {
        HeadlessHost.Create();
        using var server = new ServerProcess();
        var net = new NetMgr(server.MessageUrl);
        using var rank = new RankConnect(1, "1", net);
        var me = CommonTool.GetMachineID();
        // The values 30 and 50 lie on either side of the player's 40, so the player must come out
        // at rank 2 with a neighbour above and below.
        SubmitAs(server, new string('a', 32), "Fast", 30f);
        SubmitAs(server, new string('b', 32), "Slow", 50f);

        var confirmed = new List<string>();
        rank.changeNickName += n => confirmed.Add("nick " + n);
        rank.changeCountry += c => confirmed.Add("country " + c);
        rank.SendNickname("Ann");
        rank.SendCountryID(44);
        // Both confirmations must arrive before any score is sent, so the later ranking has a name
        // and a country to show.
        Assert.True(Wire.Pump(net.OnUpdate, () => confirmed.Count == 2), server.Log);
        // Sorted first, since the order in which the two replies arrive is not part of the check.
        Assert.Equal(["country 44", "nick Ann"], confirmed.Order());

        rank.SendRequest(40f);
        rank.SendRequest(45f); // worse than 40: the best stays
        GameRankList? list = null;
        rank.afterGetResult = l => list = l;
        // A submit has no reply, so ask until all three rows are there.
        Assert.True(Wire.Pump(() =>
        {
            // Asks again only when ssPool is empty and the latest list does not have three rows,
            // so quests do not pile up while one is still in the pool.
            if (net.webchannel.ssPool.Count == 0 && list?.list.Length != 3) rank.SendQuest(RankType.Score);
            net.OnUpdate();
        }, () => list?.list.Length == 3), server.Log);

        Assert.Equal([(1, "Fast", 30f), (2, "Ann", 40f), (3, "Slow", 50f)], list!.list.Select(r => (r.Rank, r.NickName!, r.Num)));
        Assert.Equal(me, list.list[1].Machine);
        Assert.Equal(44, list.list[1].CountryID);
        // The asker's own entry is repeated outside the list: rank 2, name, best value 40, country
        // 44, and then rank type 1.
        Assert.Equal((2, "Ann", 40f, 44, 1), (list.UserRank, list.UserNickName, list.UserNum, list.UserCountryID, list.RankType));
    }

    [Fact]
    public void A_player_without_a_score_gets_the_ranking_and_rank_zero()
    {
        HeadlessHost.Create();
        using var server = new ServerProcess();
        var net = new NetMgr(server.MessageUrl);
        using var rank = new RankConnect(1, "1", net);
        SubmitAs(server, new string('c', 32), "Star", 2f);
        GameRankList? list = null;
        rank.afterGetResult = l => list = l;
        rank.SendQuest(RankType.Star);
        Assert.True(Wire.Pump(net.OnUpdate, () => list is not null), server.Log);
        // The submit was a score (type 1); the star ranking is empty, and so is the asker's entry.
        Assert.Empty(list!.list);
        Assert.Equal((0, 2), (list.UserRank, list.RankType));
    }

    [Fact]
    public void Tables_that_differ_from_the_servers_show_as_failed_decodes_on_both_sides()
    {
        HeadlessHost.Create();
        var tables = Path.Combine(Path.GetTempPath(), "other-tables-" + Guid.NewGuid().ToString("N") + ".json");
        // The identity tables: the game's scrambled bodies no longer decode.
        var identity = string.Join(",", Enumerable.Range(0, 16).Select(r => "\"" + string.Concat(Enumerable.Range(r * 16, 16).Select(v => v.ToString("x2"))) + "\""));
        // Both directions get the same 16 rows of 16 hex pairs, counting up from 00: the first row
        // is 000102 to 0f, the last ends in ff. The file is well formed, so the server starts and
        // the mismatch shows only when a message arrives.
        File.WriteAllText(tables, $"{{\"send\":[{identity}],\"recv\":[{identity}]}}");
        try
        {
            using var server = new ServerProcess(new Dictionary<string, string> { ["Protocol__TableFile"] = tables });
            var net = new NetMgr(server.MessageUrl);
            using var rank = new RankConnect(1, "1", net);
            string? error = null;
            net.ResisterErrorListener(e => error = e);
            rank.SendQuest(RankType.Score);
            Assert.True(Wire.Pump(net.OnUpdate, () => error is not null));
            // The client's side of the mismatch is an HTTP error passed to its listener; the log
            // line checked next is the server's side.
            Assert.StartsWith("HTTP error 400", error);
            Assert.True(server.WaitForLog("Refused message 20006 .*does not decode"), server.Log);
        }
        finally
        {
            // Runs after the server has been disposed, because its using lies inside the try
            // block.
            File.Delete(tables);
        }
    }

    [Fact]
    public void A_server_without_a_usable_table_file_stops_at_start_up_with_the_reason()
    {
        var broken = Path.Combine(Path.GetTempPath(), "broken-tables-" + Guid.NewGuid().ToString("N") + ".json");
        // Valid JSON with one row where 16 are required, so the failure comes from the check of
        // the table's shape and not from parsing.
        File.WriteAllText(broken, "{\"send\":[\"00\"],\"recv\":[]}");
        try
        {
            // The constructor itself throws when the server stops during start-up, and its message
            // carries the server's reason.
            var e = Assert.Throws<InvalidOperationException>(() => new ServerProcess(new Dictionary<string, string> { ["Protocol__TableFile"] = broken }));
            Assert.Contains("cannot be used: \"send\" must be an array of 16 rows", e.Message);
            // Adding a suffix gives a path that was never written, which separates a missing file
            // from a malformed one.
            e = Assert.Throws<InvalidOperationException>(() => new ServerProcess(new Dictionary<string, string> { ["Protocol__TableFile"] = broken + ".missing" }));
            Assert.Contains("it does not exist", e.Message);
        }
        finally
        {
            File.Delete(broken);
        }
    }

    [Fact]
    public async Task The_health_endpoint_answers_when_the_database_does()
    {
        using var server = new ServerProcess();
        using var reply = await s_http.GetAsync(server.BaseUrl + "health", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("Healthy", await reply.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }
}
