/*
 * Sends scores over raw sockets, with one blocking thread per slot behind the Task that RunAsync
 * returns. Requests are built once per server and machine, then copied and stamped for each
 * submit. A slot's connection outlives its run: it waits in _open, so a later run of the same slot
 * continues on it.
 */
using System.Diagnostics;
using System.Net;

namespace LoadTest;

/// <summary>Each slot a thread of its own on a raw keep-alive connection (RawHttpConnection).</summary>
internal sealed class SocketSubmitter(IReadOnlyList<Uri> urls, ScoreBodies bodies, TimeSpan timeout) : ISubmitter
{
    /// <summary>
    /// Indexed by server, then machine, then byte.
    /// </summary>
    private readonly byte[][][] _requests = urls.Select(u => bodies.Bodies.Select(b => RawHttpConnection.Request(u, b)).ToArray()).ToArray();
    private readonly IPEndPoint[] _servers = urls.Select(u => new IPEndPoint(IPAddress.Parse(u.Host), u.Port)).ToArray();
    /// <summary>
    /// Idle connections by slot. A running thread takes its own out, so the lock guards the
    /// dictionary and not the sockets.
    /// </summary>
    private readonly Dictionary<int, RawHttpConnection> _open = [];

    public Task<long> RunAsync(int slot, int slots, long stopAt, List<long>? latencies)
    {
        var done = new TaskCompletionSource<long>();
        var thread = new Thread(() =>
        {
            var server = slot % _servers.Length;
            RawHttpConnection? connection;
            lock (_open) _open.Remove(slot, out connection);
            var failures = 0L;
            var random = new Random(slot);
            // Sized for the longest request, as lengths vary with the machine's number; StampValue
            // counts back from the end, so it gets a span cut to the template's length.
            var request = new byte[_requests[server].Max(r => r.Length)];
            for (var n = slot; Stopwatch.GetTimestamp() < stopAt; n += slots)
            {
                var template = _requests[server][n % _requests[server].Length];
                var sending = request.AsSpan(0, template.Length);
                template.CopyTo(sending);
                bodies.StampValue(sending, random);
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
                    // After an exception the stream's position is unknown, so the next submit
                    // reconnects.
                    connection?.Dispose();
                    connection = null;
                }
                failures++;
            }
            if (connection is not null)
                lock (_open) _open[slot] = connection;
            // Set after the connection is stored, so a run started on completion finds it.
            done.SetResult(failures);
        })
        { IsBackground = true, Name = "slot " + slot };
        thread.Start();
        return done.Task;
    }

    public void Dispose()
    {
        foreach (var c in _open.Values) c.Dispose();
    }
}
