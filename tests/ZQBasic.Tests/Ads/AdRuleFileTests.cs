/*
 * Follows a rule file from text to applied rules by its three routes: direct parsing, the local
 * resource and the download. The hub requests its first address in its constructor, and each
 * OnUpdate looks at the pending request, so tests finish a request and then update.
 * ScriptedDownloads lets a test decide when and how a request ends, while the last test runs the
 * real downloader against TinyServer on loopback and waits in real time. The local file is read at
 * the first Play or Load when no rule file has been applied.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TestSupport;
using Xunit;
using ZQBasic.AD;

namespace ZQBasic.Tests.Ads;

/// <summary>Reading the rule file: parsing, the local resource and the download with its size cap.</summary>
public sealed class AdRuleFileTests : AdFixture
{
    /// <summary>
    /// A small valid file used as the good body throughout; the fractional PlayDur shows that parts
    /// of a second survive the reading.
    /// </summary>
    private const string OneRule = """{"ADInfo":[{"Id":1,"ADMgrType":10,"ADId":"a"}],"RuleInfo":[{"Id":10,"Ads":[1],"PlayDur":2.5}]}""";

    [Fact]
    public void Omitted_or_null_lists_read_as_empty()
    {
        // Three gaps in one text: the null list becomes empty, the null rule is left out so that
        // one rule remains, and the missing Ads becomes an empty list.
        var cfg = ADCenterConfig.Parse("""{"RuleInfo":[{"Id":3}, null],"ADInfo":null}""", out var error)!;
        Assert.Null(error);
        Assert.Empty(cfg.ADInfo);
        Assert.Single(cfg.RuleInfo);
        Assert.Empty(cfg.RuleInfo[0].Ads);
        Assert.Empty(ADCenterConfig.Parse("{}", out _)!.RuleInfo);
    }

    /// <summary>
    /// The first three are not JSON or not an object at the top; the others have the right shape
    /// but a wrong type: text as an id, a number as a list, text as a duration, a fraction as an
    /// id.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("""{"ADInfo":[{"Id":"one"}]}""")]
    [InlineData("""{"RuleInfo":[{"Id":1,"Ads":5}]}""")]
    [InlineData("""{"RuleInfo":[{"Id":1,"PlayDur":"long"}]}""")]
    [InlineData("""{"ADInfo":[{"Id":1.5}]}""")]
    public void A_text_that_is_not_a_rule_file_is_refused_with_a_reason(string text)
    {
        Assert.Null(ADCenterConfig.Parse(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Without_addresses_the_first_Play_reads_the_shipped_local_file_which_uses_the_fake_network()
    {
        // Without addresses no request starts, and the constructor reads nothing either, so m_cfg
        // stays null until the first Play.
        var hub = new ADCenter(null, null);
        Assert.Null(hub.webquest);
        Assert.Null(hub.m_cfg);
        hub.Play(10);
        Assert.NotNull(hub.m_cfg);
        Assert.Equal([10, 11, 12, 13, 14], hub.rules.Select(r => r.Id));
        Assert.Equal((int)AD.Fake.FakeADMgr.Network, hub.m_cfg!.ADInfo[0].ADMgrType);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_missing_local_file_is_logged_once_and_every_Play_answers_no_rule()
    {
        using var allowed = LogGuard.Expect("InitLocalConfig NO File:");
        // The path can still be set after construction because the local file is not read before
        // the first Play.
        var hub = new ADCenter(null, null) { localpath = "Nowhere/ADRuleCfg_None" };
        var results = new List<string?>();
        hub.OnResult = (_, e) => results.Add(e);
        hub.Play(1);
        hub.Play(1);
        // Closing an unknown rule reports nothing, so results keeps two items for three calls.
        hub.Close(1);
        Assert.Equal(["no rule", "no rule"], results);
        // The failed read is not repeated: later calls add no second log line.
        Assert.Equal(["[sys]InitLocalConfig NO File:Nowhere/ADRuleCfg_None"], Errors);
    }

    [Fact]
    public void Downloads_try_each_address_until_one_gives_a_rule_file_and_that_file_is_applied()
    {
        using var allowed = LogGuard.Expect("AD rule file download failed");
        Entry(Network.interstitial, "a");
        var net = new ScriptedDownloads();
        var hub = new ADCenter(["http://x/1", "http://x/2", "http://x/3"], null, net);
        // The first request is sent by the constructor, before any OnUpdate.
        Assert.Equal(["http://x/1"], net.Urls);
        // Fail just marks the request as done; the hub notices it, disposes it and asks the next
        // address in the following OnUpdate.
        net.Last.Fail("HTTP 404");
        hub.OnUpdate();
        Assert.Equal(["http://x/1", "http://x/2"], net.Urls);
        Assert.True(net.Requests[0].Disposed);
        // Over the cap is a failed download, whatever the body holds.
        net.Last.Succeed(Encoding.UTF8.GetBytes(OneRule.PadRight(ADCenter.MaxRuleFileBytes + 1)));
        // The body is a valid rule file padded with spaces to one byte past the cap, so size alone
        // rejects it. The hub checks the length itself, since this downloader ignores the limit it
        // is given.
        hub.OnUpdate();
        Assert.Equal(3, net.Urls.Count);
        Assert.Null(hub.m_cfg);
        net.Last.Succeed(Encoding.UTF8.GetBytes(OneRule));
        hub.OnUpdate();
        // A null webquest means no download is pending.
        Assert.Null(hub.webquest);
        Assert.Equal([10], hub.rules.Select(r => r.Id));
        Assert.Equal(2.5f, hub.rules[0].PlayDur);
        Assert.True(net.Last.Disposed);
    }

    [Fact]
    public void A_downloaded_body_that_is_not_a_rule_file_is_not_applied_stops_the_downloads_and_leaves_the_local_file_for_the_next_Play()
    {
        using var allowed = LogGuard.Expect("AD rule file download is not a rule file");
        var net = new ScriptedDownloads();
        var hub = new ADCenter(["http://x/1", "http://x/2"], null, net);
        net.Last.Succeed(Encoding.UTF8.GetBytes("{\"ADInfo\": oops"));
        hub.OnUpdate();
        // Unlike a failed download, one that arrives but can't be parsed ends the search, so the
        // second address is not asked.
        Assert.Single(net.Urls);
        Assert.Null(hub.webquest);
        Assert.Null(hub.m_cfg);
        // With no rule file applied, Load falls back to the shipped file too, which has five
        // rules.
        hub.Load(10);
        Assert.Equal(5, hub.rules.Count);
    }

    [Fact]
    public void The_http_download_reads_a_body_and_refuses_error_statuses_oversized_bodies_redirects_and_other_schemes()
    {
        // One byte over the cap, the smallest size that must be refused.
        var big = new byte[ADCenter.MaxRuleFileBytes + 1];
        // The redirect target has a valid file to give, so its request count shows whether a
        // redirect was followed.
        using var elsewhere = new TinyServer(_ => (200, Encoding.UTF8.GetBytes(OneRule), null));
        using var server = new TinyServer(path => path switch
        {
            "/ok" => (200, Encoding.UTF8.GetBytes(OneRule), null),
            "/big" => (200, big, null),
            "/away" => (302, [], elsewhere.Url + "rules"),
            "/file" => (301, [], "file:///etc/hostname"),
            _ => (404, [], null),
        });
        var http = new HttpRuleDownloader();
        // Uses the same timeout and size cap that the hub passes to its downloader.
        IADRuleRequest Get(string url) => http.Get(url, TimeSpan.FromSeconds(10), ADCenter.MaxRuleFileBytes);
        using var ok = Get(server.Url + "ok");
        using var missing = Get(server.Url + "missing");
        using var tooBig = Get(server.Url + "big");
        using var away = Get(server.Url + "away");
        using var toFile = Get(server.Url + "file");
        using var file = Get("file:///etc/hostname");
        // The downloads progress while this thread polls, so the test waits up to 10 s for the
        // five that go to the server.
        Assert.True(SpinWait.SpinUntil(() => ok.IsDone && missing.IsDone && tooBig.IsDone && away.IsDone && toFile.IsDone, 10000));
        Assert.Null(ok.Error);
        Assert.Equal(OneRule, Encoding.UTF8.GetString(ok.Body!));
        Assert.StartsWith("HTTP error 404", missing.Error);
        // The large body comes without a declared length, so the cap has to be applied to the
        // bytes as they are read.
        Assert.Equal(Engine.HttpRequest.TooLargeError, tooBig.Error);
        Assert.Null(tooBig.Body);
        // A redirect is never followed: not to another host, not to a file.
        Assert.StartsWith("HTTP error 302", away.Error);
        Assert.Null(away.Body);
        Assert.StartsWith("HTTP error 301", toFile.Error);
        Assert.Equal(0, elsewhere.Requests);
        Assert.True(file.IsDone);
        Assert.StartsWith(Engine.HttpRequest.BadAddressError, file.Error);

        // The hub applies none of them and goes on to its next address.
        Entry(Network.interstitial, "a");
        // The expected text stops at "30" so that it covers both the 302 and the 301 failure.
        using var refused = LogGuard.Expect("AD rule file download failed: HTTP error 30");
        var hub = new ADCenter([server.Url + "away", server.Url + "file", server.Url + "ok"], null);
        // The hub takes up a finished download just in OnUpdate, so the wait has to keep calling
        // it until no request is left.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            hub.OnUpdate();
            return hub.webquest is null;
        }, 10000));
        Assert.Single(hub.rules);
        // All three addresses were used up: two redirects refused, then the good file.
        Assert.Equal(3, hub.curcurindex);
    }

    /// <summary>
    /// A downloader without a network: it records each address and hands out a request that stays
    /// pending until the test calls Fail or Succeed on it.
    /// </summary>
    private sealed class ScriptedDownloads : IADRuleDownloader
    {
        public List<string> Urls { get; } = [];
        public List<Request> Requests { get; } = [];
        public Request Last => Requests[^1];

        public IADRuleRequest Get(string url, TimeSpan timeout, int maxBytes)
        {
            // Checked on each request, so a change to the hub's 10 s timeout or 256 KiB cap fails
            // the tests that use this class.
            Assert.Equal(TimeSpan.FromSeconds(10), timeout);
            Assert.Equal(256 * 1024, maxBytes);
            Urls.Add(url);
            Requests.Add(new Request());
            return Last;
        }

        public sealed class Request : IADRuleRequest
        {
            public bool IsDone { get; private set; }
            public string? Error { get; private set; }
            public byte[]? Body { get; private set; }
            public bool Disposed { get; private set; }

            /// <summary>
            /// Body stays null on failure, as Error does on success; the hub tells the two outcomes
            /// apart by these.
            /// </summary>
            public void Fail(string error) => (IsDone, Error) = (true, error);

            public void Succeed(byte[] body) => (IsDone, Body) = (true, body);

            public void Dispose() => Disposed = true;
        }
    }

    /// <summary>A one-connection-at-a-time HTTP/1.0 server on the loopback address, without a declared length for large bodies.</summary>
    private sealed class TinyServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, so several servers can run side by side.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Func<string, (int status, byte[] body, string? location)> _answer;
        /// <summary>
        /// Counted on the server thread and read by the test thread, hence the Interlocked and
        /// Volatile access.
        /// </summary>
        private int _requests;
        private readonly Thread _thread;

        public TinyServer(Func<string, (int, byte[], string?)> answer)
        {
            _answer = answer;
            _listener.Start();
            // The chosen port is known only once the listener has started, so Start has to come
            // first.
            Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";
            // A background thread, so a blocked accept can't keep the test process alive.
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public string Url { get; }

        public int Requests => Volatile.Read(ref _requests);

        private void Serve()
        {
            try
            {
                while (true)
                {
                    using var client = _listener.AcceptTcpClient();
                    using var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    // The request line "GET /ok HTTP/1.1" splits at its spaces, and item 1 is
                    // "/ok".
                    var path = reader.ReadLine()?.Split(' ')[1] ?? "/";
                    // Reads past the headers to the blank line that ends them.
                    while (!string.IsNullOrEmpty(reader.ReadLine())) { }
                    // Counted before the answer is written, so a client that has its response is
                    // already in the count.
                    Interlocked.Increment(ref _requests);
                    var (status, body, location) = _answer(path);
                    // A body over 1000 bytes gets no Content-Length, and closing the connection
                    // marks its end.
                    var head = $"HTTP/1.0 {status} X\r\nConnection: close\r\n" + (body.Length > 1000 ? "" : $"Content-Length: {body.Length}\r\n")
                        + (location is null ? "" : $"Location: {location}\r\n") + "\r\n";
                    stream.Write(Encoding.ASCII.GetBytes(head));
                    // A client that stops reading at its cap may close early; the failed write is
                    // swallowed so that the loop can serve the next client.
                    try { stream.Write(body); }
                    catch (IOException) { }
                }
            }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }

        /// <summary>
        /// Stopping the listener makes the waiting accept throw, and the catches in Serve then end
        /// the thread.
        /// </summary>
        public void Dispose() => _listener.Stop();
    }
}
