using System.Collections.Concurrent;
using System.Text;
using Engine;
using TestSupport;
using ZQBasic.AD.ZQAD;

namespace ZQBasic.Tests.Promo;

/// <summary>
/// A promotion server on loopback with one handler per path (404 elsewhere), a fresh world,
/// and the module under test with short time-outs. Frames advance game time; after each one
/// the module's requests are allowed to finish before the next frame.
/// </summary>
public sealed class PromoFixture : IDisposable
{
    public const string ListPath = "/promo/list";
    public static readonly TimeSpan ShortTimeout = TimeSpan.FromSeconds(0.5);

    private readonly ConcurrentDictionary<string, Func<LoopbackRequest, Stream, CancellationToken, Task>> _routes = new();
    private ZQAD? _ad;

    public PromoFixture()
    {
        Host = HeadlessHost.Create();
        Server = new LoopbackServer((req, s, t) => _routes.TryGetValue(req.Path, out var h) ? h(req, s, t) : LoopbackServer.Reply(s, 404, [], t));
    }

    public HeadlessHost Host { get; }

    public LoopbackServer Server { get; }

    public ZQAD Ad => _ad ??= Start();

    public string Url(string path) => Server.BaseUrl.TrimEnd('/') + path;

    public void Route(string path, Func<LoopbackRequest, Stream, CancellationToken, Task> handler) => _routes[path] = handler;

    public void Serve(string path, byte[] body, int status = 200) => Route(path, (_, s, t) => LoopbackServer.Reply(s, status, body, t));

    /// <summary>A handler that sends nothing until the test opens the gate (or the connection is dropped).</summary>
    public static Func<LoopbackRequest, Stream, CancellationToken, Task> Gated(TaskCompletionSource gate, byte[] body) =>
        async (_, s, t) =>
        {
            await gate.Task.WaitAsync(t);
            await LoopbackServer.Reply(s, 200, body, t);
        };

    public static Task Stall(LoopbackRequest _, Stream s, CancellationToken t) => Task.Delay(Timeout.Infinite, t);

    /// <summary>Serves a list of promotions (position, picture path, link) and a picture for every path given.</summary>
    public void ServeList(params (int pos, string img, string link)[] items) => Serve(ListPath, Encoding.UTF8.GetBytes(ListJson(items)));

    public string ListJson(params (int pos, string img, string link)[] items)
    {
        var sb = new StringBuilder("{\"list\":[");
        for (var i = 0; i < items.Length; i++)
        {
            if (i > 0) sb.Append(',');
            var img = items[i].img.StartsWith('/') ? Url(items[i].img) : items[i].img;
            sb.Append("{\"ClientType\":").Append(items[i].pos)
              .Append(",\"ImgUrl\":\"").Append(img)
              .Append("\",\"LinkUrl\":\"").Append(items[i].link).Append("\"}");
        }
        return sb.Append("]}").ToString();
    }

    public ZQAD Start(string appid = "com.example.game")
    {
        _ad = new ZQAD(Url(ListPath), appid, ShortTimeout, ShortTimeout);
        return _ad;
    }

    /// <summary>Lets every request of the module finish (each is bounded by the short time-out).</summary>
    public void Drain()
    {
        if (!Wire.Pump(Ad.OnUpdate, () => Ad.channle.PendingCount == 0, 5)) throw new TimeoutException("requests still pending");
    }

    public ZQAD Listed()
    {
        Drain();
        if (!Ad.HaveInfo) throw new InvalidOperationException("no promotion list");
        return Ad;
    }

    /// <summary>One frame of game time, then the module's step with its requests finished.</summary>
    public void Frame()
    {
        Host.Step();
        Ad.OnUpdate();
        Drain();
    }

    public int RequestsFor(string path)
    {
        var n = 0;
        foreach (var r in Server.Requests) if (r.Path == path) n++;
        return n;
    }

    public void Dispose()
    {
        _ad?.Dispose();
        Server.Dispose();
    }

    /// <summary>An RGBA picture as a PNG; <paramref name="totalBytes"/> pads it with an ancillary chunk to that exact size.</summary>
    public static byte[] Png(int w, int h, int totalBytes = 0, byte shade = 200) =>
        TestSupport.TestPng.Encode(w, h, (x, y) => (shade, (byte)x, (byte)y, (byte)255), totalBytes);
}
