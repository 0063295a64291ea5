/*
 * Checks the ranking client against a loopback server that records requests and answers by message
 * id. RankConnect sends through NetMgr, and a reply takes effect only when the net is updated, so
 * each test sends first and then pumps OnUpdate, or whole game frames, until the effect shows.
 * Questions waiting for an answer sit in webchannel.ssPool, and an empty pool serves as the sign
 * that a reply has been dealt with. The last two tests go through the whole game, with and without
 * a server address.
 */
using System.Text.Json;
using Game.Tests.Flow;
using TestSupport;
using Xunit;
using ZQBasic.Common;
using ZQGame.Base;

namespace Game.Tests.Net;

public class RankConnectTests
{
    /// <summary>
    /// Inside this class the name hides System.IO.Path, which is why the file paths further down
    /// are written with their full namespace.
    /// </summary>
    private const string Path = "GameStatic.asmx/GameStaticData";

    /// <summary>A server that answers each id with the reply the test gives for it.</summary>
    private static LoopbackServer Server(Func<string, byte[]?> replyFor) => new((req, s, t) =>
    {
        // The id is what follows the 14 letters of "GameStaticData": a path ending in
        // "GameStaticData20005" gives "20005".
        var id = req.Path[(req.Path.LastIndexOf("GameStaticData", StringComparison.Ordinal) + 14)..];
        // A null from the test becomes a 200 reply with an empty body, so the request still
        // completes.
        return LoopbackServer.Reply(s, 200, replyFor(id) ?? [], t);
    });

    /// <summary>
    /// Turns a request body into "name=value" pairs in the order they stand in the JSON, so
    /// comparing the text checks names, values and order at once. Text values appear without their
    /// quotes.
    /// </summary>
    private static string Members(LoopbackRequest request)
    {
        using var doc = JsonDocument.Parse(Wire.DecodeRequest(request.Body));
        return string.Join(",", doc.RootElement.EnumerateObject().Select(p => p.Name + "=" + p.Value));
    }

    [Fact]
    public void Scores_and_questions_go_out_under_their_ids_with_their_members_in_order()
    {
        using var server = Server(_ => null);
        var net = new NetMgr(server.BaseUrl + Path);
        var rank = new RankConnect(1, "1", net);
        var machine = CommonTool.GetMachineID();

        rank.SendRequest(1500);
        // A score waits for no answer, so it leaves nothing in the pool, unlike the question sent
        // next.
        Assert.Empty(net.webchannel.ssPool);
        rank.SendQuest(RankType.Star);

        Assert.True(Wire.Pump(net.OnUpdate, () => server.Requests.Count == 2));
        // The two requests may arrive in either order, so each is picked by the id at the end of
        // its path.
        var score = Assert.Single(server.Requests, r => r.Path.EndsWith("20005", StringComparison.Ordinal));
        Assert.Equal($"KindID=1,Machine={machine},NickName=1,RankType=1,Num=1500", Members(score));
        var quest = Assert.Single(server.Requests, r => r.Path.EndsWith("20006", StringComparison.Ordinal));
        // Star goes out as 2, and the member is spelled with a small r here but with a capital in
        // the score message; names are compared exactly.
        Assert.Equal($"KindID=1,Machine={machine},rankType=2", Members(quest));
    }

    [Fact]
    public void Server_answers_update_the_client_and_reach_its_listeners()
    {
        // The country and name in these replies differ from the 5 and "bob" sent below, so the
        // final values show whether the answer or the local change won.
        using var server = Server(id => id switch
        {
            "20006" => Wire.EncodeReply(20006, "{\"list\":[{\"Rank\":1,\"NickName\":\"ann\",\"Num\":99.5,\"CountryID\":86,\"Machine\":\"m\"}],\"UserRank\":4,\"UserNickName\":\"me\",\"UserNum\":10,\"UserCountryID\":1,\"RankType\":1}"),
            "20007" => Wire.EncodeReply(20007, "{\"KindID\":1,\"Machine\":\"m\",\"CountryID\":86}"),
            "20008" => Wire.EncodeReply(20008, "{\"KindID\":1,\"Machine\":\"m\",\"NickName\":\"srv\"}"),
            _ => null,
        });
        var net = new NetMgr(server.BaseUrl + Path);
        var rank = new RankConnect(1, "1", net);
        var seen = new List<string>();
        GameRankList? list = null;
        rank.afterGetResult = l => list = l;
        rank.changeCountry = c => seen.Add("country " + c);
        rank.changeNickName = n => seen.Add("nick " + n);

        rank.SendCountryID(5);
        rank.SendNickname("bob");
        // The client takes its own changes at once: no update has run yet, so no reply can have
        // been applied.
        Assert.Equal((5, "bob"), (rank.countryID, rank.nickName));
        rank.SendQuest(RankType.Score);

        Assert.True(Wire.Pump(net.OnUpdate, () => list is not null && seen.Count == 2));
        // The two answers may finish in different frames, and each frame reports what finished then.
        Assert.Equal(["country 86", "nick srv"], seen.Order());
        // The server has the last word: 86 replaces 5 and "srv" replaces "bob".
        Assert.Equal((86, "srv"), (rank.countryID, rank.nickName));
        var row = Assert.Single(list!.list);
        Assert.Equal((1, "ann", 99.5f, 86, "m"), (row.Rank, row.NickName, row.Num, row.CountryID, row.Machine));
        Assert.Equal((4, "me", 10f, 1, 1), (list.UserRank, list.UserNickName, list.UserNum, list.UserCountryID, list.RankType));
    }

    /// <summary>
    /// Replies that must change nothing, each with a label. The nested CountryID of 9 must not be
    /// taken for the reply's own, and "countryid" shows that member names are matched by case.
    /// </summary>
    public static TheoryData<string, byte[]> EmptyReplies => new()
    {
        { "country, id only", Wire.EncodeReply(20007, []) },
        { "nickname, id only", Wire.EncodeReply(20008, []) },
        { "country, null", Wire.EncodeReply(20007, "null") },
        { "nickname, not JSON", Wire.EncodeReply(20008, "{oops") },
        { "nickname, no name", Wire.EncodeReply(20008, "{\"KindID\":1}") },
        { "nickname, null name", Wire.EncodeReply(20008, "{\"NickName\":null}") },
        { "country, no country", Wire.EncodeReply(20007, "{\"KindID\":1,\"Machine\":\"m\",\"Info\":{\"CountryID\":9}}") },
        { "country, other case", Wire.EncodeReply(20007, "{\"countryid\":9}") },
    };

    [Theory]
    [MemberData(nameof(EmptyReplies))]
    public void Replies_without_a_payload_or_without_their_member_are_ignored_with_a_line(string name, byte[] reply)
    {
        using var allowed = LogGuard.Expect("Not a valid NickNameBack reply");
        // The name only labels the case in the test results.
        _ = name;
        // Every request gets the case's reply, so one ranking question is enough to deliver a
        // country or nickname message: the id inside the reply decides who handles it.
        using var server = Server(_ => reply);
        var net = new NetMgr(server.BaseUrl + Path);
        var rank = new RankConnect(3, "me", net);
        var calls = 0;
        rank.changeCountry = _ => calls++;
        rank.changeNickName = _ => calls++;

        var lines = new List<string>();
        // The lock lets a message logged on another thread be added while the test reads the list.
        void OnLog(string message, string stack, Engine.LogType type) { lock (lines) lines.Add(message); }
        Engine.Log.MessageReceived += OnLog;
        // Network lines are switched on only for this exchange; the finally block silences them
        // and removes the handler even when the wait fails, because both are shared by the whole
        // process.
        XDebug.SetLogActive(LogHelper.Net);
        try
        {
            rank.SendQuest(RankType.Score);
            Assert.True(Wire.Pump(net.OnUpdate, () => net.webchannel.ssPool.Count == 0));
        }
        finally
        {
            XDebug.SetLogActive(LogHelper.NOLOG);
            Engine.Log.MessageReceived -= OnLog;
        }
        // Country and name are still the ones given to the constructor, and neither listener was
        // called.
        Assert.Equal((3, "me", 0), (rank.countryID, rank.nickName, calls));
        lock (lines) Assert.Contains(lines, l => l.Contains("ignored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ranking_without_a_listener_changes_nothing_and_disposing_unregisters()
    {
        // The reply function reads this variable at each request, so assigning it later changes
        // the next answer.
        var country = "86";
        using var server = Server(_ => Wire.EncodeReply(20007, "{\"CountryID\":" + country + "}"));
        var net = new NetMgr(server.BaseUrl + Path);
        var rank = new RankConnect(3, "me", net);
        rank.SendQuest(RankType.Score); // answered with a country: the reply's id decides
        Assert.True(Wire.Pump(net.OnUpdate, () => net.webchannel.ssPool.Count == 0));
        Assert.Equal(86, rank.countryID);

        // A country of 0 that the server names is a country like any other.
        country = "0";
        rank.SendQuest(RankType.Score);
        Assert.True(Wire.Pump(net.OnUpdate, () => net.webchannel.ssPool.Count == 0));
        Assert.Equal(0, rank.countryID);

        // Set to something other than the server's 0, so a handler still registered after Dispose
        // would show by overwriting it.
        rank.countryID = 3;
        rank.Dispose();
        rank.SendQuest(RankType.Score);
        // The answer is still fetched and taken out of the pool; it just no longer reaches the
        // disposed client.
        Assert.True(Wire.Pump(net.OnUpdate, () => net.webchannel.ssPool.Count == 0));
        Assert.Equal(3, rank.countryID);
    }

    [Fact]
    public void The_game_starts_the_channel_and_its_frame_step_delivers_replies()
    {
        using var server = Server(_ => Wire.EncodeReply(20008, "{\"NickName\":\"srv\"}"));
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "game-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The address comes from a file in the run's folder this time, so it must be written
        // before the game starts there.
        File.WriteAllText(System.IO.Path.Combine(folder, GameConst.ServerBaseFile), server.BaseUrl);
        GameConst.ResetForTests();
        try
        {
            using var run = new GameRun(folder);
            var main = GameMain.Ins!;
            Assert.Equal(server.BaseUrl + Path, main.NetMgr!.url);
            var rank = main.RankConnect!;
            Assert.Equal((1, "1"), (rank.countryID, rank.nickName));

            rank.SendNickname("bob");
            // Steps the host and never calls OnUpdate itself, so the name can only change if the
            // game's own frame drives the net.
            Assert.True(Wire.Pump(() => run.Host.Step(), () => rank.nickName == "srv"));
            // Only POST requests are counted, since the same server also receives the GET for the
            // rule file.
            Assert.EndsWith("20008", Assert.Single(server.Requests, r => r.Method == "POST").Path);
            // With a server the ad hub asks it for the rule file too.
            Assert.Contains(server.Requests, r => r.Method == "GET" && r.Path == "/Config/1/1/ADRuleCfg_Android.json");
        }
        finally
        {
            GameConst.ResetForTests();
        }
    }

    [Fact]
    public void Without_a_server_address_the_game_sends_nothing()
    {
        GameConst.ResetForTests();
        using var run = new GameRun();
        var main = GameMain.Ins!;
        Assert.False(main.NetMgr!.HasServer);
        // Neither call may throw without an address, and after three frames no question may be
        // left waiting.
        main.RankConnect!.SendQuest(RankType.Score);
        main.RankConnect.SendRequest(10);
        run.Host.Step(3);
        Assert.Empty(main.NetMgr.webchannel.ssPool);
        GameConst.ResetForTests();
    }
}
