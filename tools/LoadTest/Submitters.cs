/*
 * Two ways to put the same load on the server, chosen by the caller through one interface. Both
 * walk the prepared bodies in steps of the slot count, stamp a fresh value, time the exchange and
 * count whatever is not a 200 as a failure. The socket version blocks a thread per slot and keeps
 * connections between runs; the HttpClient version awaits on a shared client. Dispose comes after
 * the runs have ended.
 */
using System.Diagnostics;
using System.Net;

namespace LoadTest;

/// <summary>Runs one in-flight slot until a time: sends, waits for the reply, records its latency, sends the next.</summary>
internal interface ISubmitter : IDisposable
{
    /// <summary>Runs slot <paramref name="slot"/> of <paramref name="slots"/> until <paramref name="stopAt"/>; returns its failures.</summary>
    Task<long> RunAsync(int slot, int slots, long stopAt, List<long>? latencies);
}

/// <summary>Each slot a thread of its own on a raw keep-alive connection (RawHttpConnection).</summary>
internal sealed class SocketSubmitter(IReadOnlyList<Uri> urls, ScoreBodies bodies, TimeSpan timeout) : ISubmitter
{
    private readonly byte[][][] _requests = urls.Select(u => bodies.Bodies.Select(b => RawHttpConnection.Request(u, b)).ToArray()).ToArray();
    private readonly IPEndPoint[] _servers = urls.Select(u => new IPEndPoint(IPAddress.Parse(u.Host), u.Port)).ToArray();
    private readonly Dictionary<int, RawHttpConnection> _open = [];

    public Task<long> RunAsync(int slot, int slots, long stopAt, List<long>? latencies)
    {
        // Bridges the blocking thread to an awaitable result, so waiting slots do not tie up pool
        // threads.
        var done = new TaskCompletionSource<long>();
        var thread = new Thread(() =>
        {
            var server = slot % _servers.Length;
            RawHttpConnection? connection;
            // Null on the slot's first run or after a failed exchange; the loop then connects on
            // demand.
            lock (_open) _open.Remove(slot, out connection);
            var failures = 0L;
            var random = new Random(slot);
            var request = new byte[_requests[server].Max(r => r.Length)];
            for (var n = slot; Stopwatch.GetTimestamp() < stopAt; n += slots)
            {
                // Slot 3 of 64 with 100 machines sends 3, 67, then 131 % 100 = 31.
                var template = _requests[server][n % _requests[server].Length];
                var sending = request.AsSpan(0, template.Length);
                template.CopyTo(sending);
                bodies.StampValue(sending, random);
                // Taken after the stamping but before any connect, so a reconnect counts towards
                // that submit's latency.
                var start = Stopwatch.GetTimestamp();
                try
                {
                    connection ??= new RawHttpConnection(_servers[server], timeout);
                    if (connection.Send(request, template.Length) == 200)
                    {
                        latencies?.Add(Stopwatch.GetTimestamp() - start);
                        continue;
                    }
                }
                catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or FormatException)
                {
                    connection?.Dispose();
                    connection = null;
                }
                // Reached by a status other than 200, which keeps the connection, and by a caught
                // exception, which drops it.
                failures++;
            }
            if (connection is not null)
                lock (_open) _open[slot] = connection;
            done.SetResult(failures);
        })
        { IsBackground = true, Name = "slot " + slot };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// Takes no lock and closes just the connections handed back, so the runs must have finished.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _open.Values) c.Dispose();
    }
}

/// <summary>The .NET HttpClient, as an application would send: for comparing what the client itself costs.</summary>
internal sealed class HttpClientSubmitter(IReadOnlyList<Uri> urls, ScoreBodies bodies, int connections, TimeSpan timeout) : ISubmitter
{
    /// <summary>
    /// One connection per slot is allowed, so posts need not queue for one; redirects stay off so
    /// that a 3xx counts as a failure.
    /// </summary>
    private readonly HttpClient _client = new(new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false, AllowAutoRedirect = false })
    {
        Timeout = timeout,
    };

    public async Task<long> RunAsync(int slot, int slots, long stopAt, List<long>? latencies)
    {
        var failures = 0L;
        var random = new Random(slot);
        for (var n = slot; Stopwatch.GetTimestamp() < stopAt; n += slots)
        {
            // The templates are shared between slots and runs, so the stamp goes into a copy.
            var body = (byte[])bodies.Bodies[n % bodies.Bodies.Length].Clone();
            bodies.StampValue(body, random);
            var start = Stopwatch.GetTimestamp();
            try
            {
                using var content = new ByteArrayContent(body);
                // PostAsync completes once the whole reply body is buffered, so the latency covers
                // it.
                using var reply = await _client.PostAsync(urls[slot % urls.Count], content);
                if (reply.StatusCode == HttpStatusCode.OK)
                {
                    latencies?.Add(Stopwatch.GetTimestamp() - start);
                    continue;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            // A timeout arrives as TaskCanceledException and is counted here, like a refused
            // connection or another status.
            failures++;
        }
        return failures;
    }

    public void Dispose() => _client.Dispose();
}
