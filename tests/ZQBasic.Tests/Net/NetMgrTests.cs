/*
 * Runs NetMgr against a loopback HTTP server and checks the whole path of a message. Quest posts
 * the body to the base address followed by the combined id and keeps the request in
 * webchannel.ssPool; OnUpdate later hands the finished reply to the listener of the id inside the
 * reply, or an error text to the error listeners. Send posts without waiting for an answer.
 * Nothing is delivered unless OnUpdate runs, so the tests pump it until a condition holds. Wire
 * applies and undoes the byte tables on the server's side.
 */
using System.Text;
using TestSupport;
using Xunit;
using ZQGame.Base;

namespace ZQBasic.Tests.Net;

/// <summary>
/// The combined id is the first number times 10000 plus the second, here 20006, and it becomes the
/// end of the request path.
/// </summary>
[MessageID(2, 6)]
public class AskMessage : JsonMessage
{
    public int a = 7;
    public string? b = "x";
}

/// <summary>
/// Its id combines to 10003. ToData leaves null, which lets the tests send a message that has no
/// body at all.
/// </summary>
[MessageID(1, 3)]
public class NullBodyMessage : IMessage
{
    public void ToData(ref byte[]? d) => d = null;

    public void FromData(byte[]? d) { }
}

public class NoIdMessage : JsonMessage
{
    public int a;
}

public class NetMgrTests
{
    private const string Path = "GameStatic.asmx/GameStaticData";

    private static NetMgr Channel(LoopbackServer server) => new(server.BaseUrl + Path);

    [Fact]
    public void A_quest_posts_to_the_combined_id_and_the_reply_id_chooses_the_listener()
    {
        // The request carries id 20006 but the reply is labelled 20007, so a listener picked by
        // the request's id would be the wrong one. Echoing the decoded body also proves that both
        // byte tables were applied.
        using var server = new LoopbackServer((req, s, t) => LoopbackServer.Reply(s, 200, Wire.EncodeReply(20007, "{\"echo\":" + Wire.DecodeRequest(req.Body) + "}"), t));
        var net = Channel(server);
        byte[]? got = null;
        var wrongListenerCalled = false;
        net.RegisterListener(2, 6, _ => wrongListenerCalled = true);
        net.RegisterListener(2, 7, d => got = d);

        net.Quest(new AskMessage());

        Assert.True(Wire.Pump(net.OnUpdate, () => got is not null));
        Assert.False(wrongListenerCalled);
        Assert.Equal("{\"echo\":{\"a\":7,\"b\":\"x\"}}", Encoding.UTF8.GetString(got!));
        var request = Assert.Single(server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("/" + Path + "20006", request.Path);
        Assert.Empty(net.webchannel.ssPool);
    }

    /// <summary>
    /// In the last column -1 means the listener was called with a null payload, while null means it
    /// was not called. An envelope is a four-byte id and then the payload, so anything under four
    /// bytes is an error.
    /// </summary>
    public static TheoryData<string, byte[], string?, int?> Replies => new()
    {
        // 20007 little-endian is 27 4E 00 00. Name, plain reply bytes (before the receive table is undone), error expected, payload length expected
        { "id only", [0x27, 0x4E, 0, 0], null, -1 },
        { "id and one byte", [0x27, 0x4E, 0, 0, (byte)'z'], null, 1 },
        { "three bytes", [0x27, 0x4E, 0], NetMgr.ShortReplyError, null },
        { "empty", [], NetMgr.ShortReplyError, null },
        { "unknown id", [1, 0, 0, 0, 1, 2], null, null },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Reply_envelopes(string name, byte[] plain, string? error, int? payloadLength)
    {
        using var log = new ZQBasic.Tests.Services.LogCapture();
        using var server = new LoopbackServer((req, s, t) => LoopbackServer.Reply(s, 200, Wire.EncodeRaw(plain), t));
        var net = Channel(server);
        var errors = new List<string>();
        int? length = null;
        net.RegisterListener(2, 7, d => length = d?.Length ?? -1);
        net.ResisterErrorListener(errors.Add);

        net.Quest(new AskMessage());

        // An empty pool is the one sign of completion that fits every row, since some rows call
        // neither kind of listener.
        Assert.True(Wire.Pump(net.OnUpdate, () => net.webchannel.ssPool.Count == 0));
        Assert.Equal(payloadLength, length);
        Assert.Equal(error is null ? [] : [error], errors);
        // A reply nobody listens for is dropped, and says so.
        var dropped = log.Lines.Where(l => l.text.Contains("has no listener", StringComparison.Ordinal)).ToList();
        // The bytes 1, 0, 0, 0 are id 1, which splits into 0 and 1 and is logged as 0_1; the two
        // bytes after it are the payload.
        if (name == "unknown id") Assert.Equal((Engine.LogType.Warning, "A reply with message id 0_1 (2 bytes) has no listener; it is dropped."), Assert.Single(dropped));
        else Assert.Empty(dropped);
    }

    [Fact]
    public void Transport_failures_reach_every_error_listener_and_no_id_listener()
    {
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            // The id at the end of the path picks the failure: 20006 gets a 500, 10003 stalls, and
            // the remaining one, 90009, gets a reply that is too large.
            if (req.Path.EndsWith("20006", StringComparison.Ordinal)) await LoopbackServer.Reply(s, 500, Wire.EncodeReply(20006, "{}"), t);
            else if (req.Path.EndsWith("10003", StringComparison.Ordinal)) await Task.Delay(TimeSpan.FromSeconds(20), t);
            else await LoopbackServer.Reply(s, 200, Wire.EncodeReply(20006, new byte[(1 << 20) + 1]), t);
        });
        var net = Channel(server);
        // Far below the 20 second stall, so the client's own time-out ends that request.
        net.webchannel.QuestTimeout = TimeSpan.FromMilliseconds(400);
        var errors = new List<string>();
        var twice = new List<string>();
        Action<string> second = twice.Add;
        var idCalls = 0;
        net.RegisterListener(2, 6, _ => idCalls++);
        net.ResisterErrorListener(errors.Add);
        net.ResisterErrorListener(second);
        net.ResisterErrorListener(second);
        // Registrations are counted one by one: two added and one removed leaves one, so this list
        // must match the one of the listener added once.
        net.UnResisterErrorListener(second);

        net.Quest(new AskMessage());            // HTTP 500
        net.Quest(new NullBodyMessage());       // stalls past the time-out
        net.Quest(new OversizeAsk());           // 1 MiB + 5 bytes of reply

        Assert.True(Wire.Pump(net.OnUpdate, () => errors.Count == 3));
        Assert.Equal(0, idCalls);
        // Each is reported in the frame it finished in, so the time-out comes last.
        Assert.Contains(errors, e => e.StartsWith("HTTP error 500", StringComparison.Ordinal));
        Assert.Contains(Engine.HttpRequest.TooLargeError, errors);
        Assert.Equal(Engine.HttpRequest.TimeoutError, errors[2]);
        Assert.Equal(errors, twice);
    }

    [MessageID(9, 9)]
    public class OversizeAsk : JsonMessage { }

    [Fact]
    public void Completions_are_reported_in_start_order_within_a_frame()
    {
        // Holds back the answer to the first request until the other two are done. Being declared
        // before the server, it is disposed after it.
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            using var json = System.Text.Json.JsonDocument.Parse(Wire.DecodeRequest(req.Body));
            var n = json.RootElement.GetProperty("a").GetInt32();
            if (n == 1) await Task.Run(() => release.Wait(t), t); // the first request finishes last
            await LoopbackServer.Reply(s, 200, Wire.EncodeReply(20006, n.ToString(System.Globalization.CultureInfo.InvariantCulture)), t);
        });
        var net = Channel(server);
        var order = new List<string>();
        net.RegisterListener(2, 6, d => order.Add(Encoding.UTF8.GetString(d!)));

        for (var i = 1; i <= 3; i++) net.Quest(new AskMessage { a = i });
        // The requests are captured now so that their completion can be watched directly. The
        // pumps below run an empty step, which leaves finished requests unreported until the
        // single OnUpdate.
        var pool = net.webchannel.ssPool.ToArray();
        Assert.True(Wire.Pump(() => { }, () => pool[1].request.IsDone && pool[2].request.IsDone));
        release.Set();
        Assert.True(Wire.Pump(() => { }, () => pool[0].request.IsDone));

        // All three are finished here, with the first finishing last, so the order 1, 2, 3 can
        // only come from the order in which they were started.
        net.OnUpdate();
        Assert.Equal(["1", "2", "3"], order);
    }

    [Fact]
    public void Send_is_fire_and_forget_and_a_null_body_goes_out_empty()
    {
        using var server = new LoopbackServer((req, s, t) => LoopbackServer.Reply(s, 500, [], t));
        var net = Channel(server);
        var errors = new List<string>();
        net.ResisterErrorListener(errors.Add);

        net.Send(new NullBodyMessage());
        net.Send(new AskMessage());
        // A sent message never enters the pool, so nothing polls it and its reply reaches no
        // listener.
        Assert.Empty(net.webchannel.ssPool);

        Assert.True(Wire.Pump(net.OnUpdate, () => server.Requests.Count == 2));
        // The server answers both messages with 500. These ten further frames give such an error
        // time to appear before the list is checked.
        for (var i = 0; i < 10; i++) { net.OnUpdate(); Thread.Sleep(10); }
        Assert.Empty(errors);
        var nullBody = Assert.Single(server.Requests, r => r.Path.EndsWith("10003", StringComparison.Ordinal));
        Assert.Empty(nullBody.Body);
        Assert.Contains(server.Requests, r => r.Path.EndsWith("20006", StringComparison.Ordinal) && Wire.DecodeRequest(r.Body) == "{\"a\":7,\"b\":\"x\"}");
    }

    [Fact]
    public void Clear_abandons_requests_and_id_listeners_but_keeps_error_listeners()
    {
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            // The delay keeps the request pending through the thousand polls below, and its late
            // 500 falls due after Clear.
            if (req.Path.EndsWith("20006", StringComparison.Ordinal)) await Task.Delay(300, t);
            await LoopbackServer.Reply(s, 500, [], t);
        });
        var net = Channel(server);
        var errors = new List<string>();
        var idCalls = 0;
        net.ResisterErrorListener(errors.Add);
        net.RegisterListener(2, 6, _ => idCalls++);
        net.Quest(new AskMessage());
        // The counter covers the current thread alone, so work done on other threads for the
        // server does not disturb the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) net.OnUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before); // polling a pending request is free
        Assert.Single(net.webchannel.ssPool);

        net.Clear();
        Assert.Empty(net.webchannel.ssPool);
        // Longer than the 300 ms delay, so the abandoned request would have failed by now if it
        // were still tracked.
        Thread.Sleep(500);
        for (var i = 0; i < 5; i++) net.OnUpdate();
        Assert.Empty(errors);

        // A fresh request that fails shows that the error listener registered before Clear is
        // still in place.
        net.Quest(new NullBodyMessage());
        Assert.True(Wire.Pump(net.OnUpdate, () => errors.Count == 1));
        Assert.Equal(0, idCalls);
    }

    [Fact]
    public void The_first_listener_of_an_id_stays_and_unregistering_removes_it()
    {
        using var server = new LoopbackServer((req, s, t) => LoopbackServer.Reply(s, 200, Wire.EncodeReply(20006, "{}"), t));
        var net = Channel(server);
        var calls = new List<string>();
        net.RegisterListener(2, 6, _ => calls.Add("first"));
        // A second registration for an id that is already taken is ignored; it neither replaces
        // the first nor adds to it.
        net.RegisterListener(2, 6, _ => calls.Add("second"));
        net.Quest(new AskMessage());
        Assert.True(Wire.Pump(net.OnUpdate, () => calls.Count == 1));
        Assert.Equal(["first"], calls);

        net.UnRegisterListener(2, 6);
        net.Quest(new AskMessage());
        // The emptied pool shows that the second reply was processed, so the unchanged list means
        // it found no listener.
        Assert.True(Wire.Pump(net.OnUpdate, () => net.webchannel.ssPool.Count == 0));
        Assert.Equal(["first"], calls);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://example.com/GameStatic.asmx/GameStaticData")]
    [InlineData("ftp://127.0.0.1/x")]
    public void No_usable_address_means_no_traffic(string url)
    {
        // Three ways to have no server: no address, plain http to a host that is not loopback, and
        // a scheme other than http or https. Quest and Send must then return quietly without
        // starting a request.
        var net = new NetMgr(url);
        Assert.False(net.HasServer);
        net.Quest(new AskMessage());
        net.Send(new AskMessage());
        Assert.Empty(net.webchannel.ssPool);
    }

    [Fact]
    public void Https_and_loopback_http_are_accepted_and_a_message_without_an_id_is_not_sent()
    {
        Assert.True(new NetMgr("https://stats.invalid/GameStatic.asmx/GameStaticData").HasServer);
        var net = new NetMgr("http://127.0.0.1:1/x");
        Assert.True(net.HasServer);
        // Without the attribute CombinedId is null, so there is no path to post to and the message
        // is dropped before it reaches the pool.
        net.Quest(new NoIdMessage());
        Assert.Empty(net.webchannel.ssPool);
        Assert.Equal(20006u, NetMgr.CombinedId(typeof(AskMessage)));
        Assert.Null(NetMgr.CombinedId(typeof(NoIdMessage)));
    }

    [Fact]
    public void The_placeholder_tables_are_inverse_permutations()
    {
        var seen = new HashSet<byte>();
        for (var v = 0; v < 256; v++)
        {
            seen.Add(NetMgr.SendByteMap[v]);
            // Checking one direction is enough: 256 different values mean the send table is a
            // permutation, so the receive table that undoes it is its full inverse.
            Assert.Equal(v, NetMgr.RecvByteMap[NetMgr.SendByteMap[v]]);
        }
        Assert.Equal(256, seen.Count);
        // Guards against the identity, which would pass the checks above while leaving every byte
        // unchanged.
        Assert.NotEqual(7, NetMgr.SendByteMap[7]);
    }
}
