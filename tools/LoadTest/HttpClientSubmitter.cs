/*
 * Posts scores through one HttpClient shared by the slots and counts the posts that do not end in
 * a 200. RunAsync copies a prepared body, stamps a new value into it, posts it and awaits the
 * reply before the next. The slots can overlap because each works on its own copy and its own
 * Random.
 */
using System.Diagnostics;
using System.Net;

namespace LoadTest;

/// <summary>The .NET HttpClient, as an application would send: for comparing what the client itself costs.</summary>
internal sealed class HttpClientSubmitter(IReadOnlyList<Uri> urls, ScoreBodies bodies, int connections, TimeSpan timeout) : ISubmitter
{
    private readonly HttpClient _client = new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false, AllowAutoRedirect = false })
    {
        Timeout = timeout,
    };

    public async Task<long> RunAsync(int slot, int slots, long stopAt, List<long>? latencies)
    {
        var failures = 0L;
        var random = new Random(slot);
        // With 64 slots, slot 3 takes bodies 3, 67, 131 and so on, wrapping at the end of the
        // array.
        for (var n = slot; Stopwatch.GetTimestamp() < stopAt; n += slots)
        {
            var body = (byte[])bodies.Bodies[n % bodies.Bodies.Length].Clone();
            bodies.StampValue(body, random);
            var start = Stopwatch.GetTimestamp();
            try
            {
                using var content = new ByteArrayContent(body);
                using var reply = await _client.PostAsync(urls[slot % urls.Count], content);
                if (reply.StatusCode == HttpStatusCode.OK)
                {
                    // Stopwatch ticks, not milliseconds; a null list (the warm-up) drops the
                    // figure.
                    latencies?.Add(Stopwatch.GetTimestamp() - start);
                    continue;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            failures++;
        }
        return failures;
    }

    public void Dispose() => _client.Dispose();
}
