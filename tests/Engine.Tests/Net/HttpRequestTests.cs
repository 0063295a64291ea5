/*
 * Runs HttpRequest against a LoopbackServer inside the test process. Each test supplies a handler
 * that gets the parsed request, the raw connection stream and a cancellation token, and either
 * uses Reply or writes the HTTP bytes itself to stage a particular failure. The request is
 * started, polled through IsDone until it ends, and then judged by Error, StatusCode and Data.
 * Failures are expected as error texts on the request, not as exceptions.
 */
using System.Diagnostics;
using System.Text;
using TestSupport;
using Xunit;

namespace Engine.Tests.Net;

public class HttpRequestTests
{
    /// <summary>
    /// Time-out for requests that are meant to fail. Those meant to succeed get a multiple of it,
    /// such as Short * 10 = 4 s, so a slow machine does not break them.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(400);

    /// <summary>
    /// Polls until the request ends and returns it for chaining. The default 10 s exceeds the
    /// time-outs of the requests passed in, so a request that ignores its own time-out fails here
    /// instead of hanging the run.
    /// </summary>
    private static HttpRequest Wait(HttpRequest r, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!r.IsDone && clock.Elapsed.TotalSeconds < seconds) Thread.Sleep(5);
        Assert.True(r.IsDone, "the request did not end in time");
        return r;
    }

    [Fact]
    public void Get_and_post_deliver_the_body_and_send_the_raw_bytes()
    {
        // Echoes the method and the body, so the reply itself shows what reached the server.
        using var server = new LoopbackServer((req, s, t) => LoopbackServer.Reply(s, 200, [.. Encoding.ASCII.GetBytes(req.Method + ":"), .. req.Body], t));

        var get = Wait(HttpRequest.Get(server.BaseUrl + "a", Short * 10).Start());
        Assert.Null(get.Error);
        Assert.Equal(200, get.StatusCode);
        Assert.Equal("GET:", Encoding.ASCII.GetString(get.Data!));

        var post = Wait(HttpRequest.Post(server.BaseUrl + "b", [1, 0, 255], Short * 10).Start());
        // Zero and 255 would not survive handling as text: 255 never occurs in valid UTF-8, and
        // zero ends a C-style string.
        Assert.Equal([.. "POST:"u8, 1, 0, 255], post.Data);

        var empty = Wait(HttpRequest.Post(server.BaseUrl + "c", null, Short * 10).Start());
        Assert.Equal("POST:"u8.ToArray(), empty.Data);
        // The echo alone cannot show which address was called, so the server's own record confirms
        // that a null body arrived as an empty one on /c.
        Assert.Contains(server.Requests, r => r.Path == "/c" && r.Body.Length == 0);
    }

    /// <summary>
    /// Pairs a server behaviour with the start of the expected error. Only the start is compared,
    /// so further detail may follow it.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "status500", "HTTP error 500" },
        { "stall", HttpRequest.TimeoutError },
        { "drip", HttpRequest.TimeoutError },
        { "declaredTooLarge", HttpRequest.TooLargeError },
        { "undeclaredTooLarge", HttpRequest.TooLargeError },
        { "closeBeforeReply", "network error" },
        { "closeMidBody", "network error" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_end_with_an_error_text_within_the_time_out(string mode, string expected)
    {
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            switch (mode)
            {
                case "status500": await LoopbackServer.Reply(s, 500, "boom"u8.ToArray(), t); break;
                case "stall": await Task.Delay(TimeSpan.FromSeconds(20), t); break;
                case "drip":
                    await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n"u8.ToArray(), t);
                    // One byte every 50 ms would take 5 s in all. No single pause comes near the
                    // 400 ms time-out, so only a limit on the whole request, not one on idle time,
                    // ends this case.
                    for (var i = 0; i < 100; i++) { await s.WriteAsync(new byte[1], t); await s.FlushAsync(t); await Task.Delay(50, t); }
                    break;
                case "declaredTooLarge": await LoopbackServer.Reply(s, 200, new byte[5000], t); break;
                case "undeclaredTooLarge":
                    // Without a Content-Length the body runs until the connection closes, so the
                    // excess over 4096 bytes can only be noticed while reading.
                    await s.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), t);
                    await s.WriteAsync(new byte[5000], t);
                    break;
                case "closeBeforeReply": break;
                // Promises 100 bytes and sends 3, so a short body must be an error and not a
                // success with "abc".
                case "closeMidBody": await s.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nabc"u8.ToArray(), t); break;
            }
        });

        var clock = Stopwatch.StartNew();
        var r = Wait(HttpRequest.Post(server.BaseUrl + mode, "x"u8.ToArray(), Short, maxResponseBytes: 4096).Start());
        // The ceiling is 2.4 s, below the 5 s of the drip and the 20 s of the stall, so neither
        // can pass by simply running to its end.
        Assert.True(clock.Elapsed < Short + TimeSpan.FromSeconds(2), $"took {clock.Elapsed}");
        Assert.NotNull(r.Error);
        Assert.StartsWith(expected, r.Error);
        // Holds even where part of a body had arrived, as with the drip: a failed request exposes
        // no partial data.
        Assert.Null(r.Data);
        if (mode == "status500") Assert.Equal(500, r.StatusCode);
    }

    [Fact]
    public void A_reply_exactly_at_the_cap_is_accepted()
    {
        using var server = new LoopbackServer(async (req, s, t) =>
        {
            await s.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), t);
            // Equal to the cap, so the limit is inclusive; 4096 bytes pass where the 5000 of the
            // failure cases do not.
            await s.WriteAsync(new byte[4096], t);
        });
        var r = Wait(HttpRequest.Get(server.BaseUrl, Short * 10, maxResponseBytes: 4096).Start());
        Assert.Null(r.Error);
        Assert.Equal(4096, r.Data!.Length);
    }

    [Fact]
    public void No_server_and_bad_addresses_are_errors_not_exceptions()
    {
        int port;
        // The probe server only supplies a port number. It is disposed at once, which leaves a
        // port where nothing listens.
        using (var probe = new LoopbackServer((_, _, _) => Task.CompletedTask)) port = new Uri(probe.BaseUrl).Port;
        var refused = Wait(HttpRequest.Get($"http://127.0.0.1:{port}/", Short * 5).Start());
        Assert.StartsWith("network error", refused.Error);

        var bad = HttpRequest.Get("not a url", Short).Start();
        // Checked without Wait: a malformed address ends the request within Start.
        Assert.True(bad.IsDone);
        Assert.StartsWith(HttpRequest.BadAddressError, bad.Error);
    }

    [Fact]
    public void Abandoning_a_pending_request_cancels_it_and_polling_does_not_allocate()
    {
        var served = 0;
        using var server = new LoopbackServer(async (req, s, t) => { Interlocked.Increment(ref served); await Task.Delay(TimeSpan.FromSeconds(20), t); });
        var r = HttpRequest.Get(server.BaseUrl, TimeSpan.FromSeconds(20)).Start();
        // Waits until the handler runs, so that the request is truly in flight when it is polled
        // and abandoned. The counter is written on another thread, hence the Volatile read.
        var clock = Stopwatch.StartNew();
        while (Volatile.Read(ref served) == 0 && clock.Elapsed.TotalSeconds < 5) Thread.Sleep(5);

        // Counts this thread's allocations only, so the request's work on other threads does not
        // disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var done = false;
        for (var i = 0; i < 10000; i++) done |= r.IsDone;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(done);

        r.Dispose();
        Assert.True(r.IsDone);
        Assert.Equal(HttpRequest.CancelledError, r.Error);
        // Leaves time for the cancelled work to wind down; its late ending must not replace the
        // error already set.
        Thread.Sleep(100);
        Assert.Equal(HttpRequest.CancelledError, r.Error);
        // A second Dispose must be accepted without an exception.
        r.Dispose();
    }
}
