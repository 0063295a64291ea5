/*
 * Listens on a loopback socket and hands each parsed request to the handler given to the
 * constructor, which starts the accept loop in the background. Every accepted connection gets its
 * own Serve task, where ReadRequest parses the bytes, the request is recorded, and the handler
 * writes the answer, through Reply or straight to the stream. Connections share the request list,
 * guarded by a lock on itself, and the stop token that Dispose cancels.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>A request as the loopback server read it.</summary>
public sealed record LoopbackRequest(string Method, string Path, byte[] Body);

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port, driven by a handler that writes
/// whatever it likes to the connection: well-formed replies, stalls, partial bodies.
/// One request per connection; the connection closes after the handler returns.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; BaseUrl reads the real one back from the started
    /// listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<LoopbackRequest, Stream, CancellationToken, Task> _handler;
    private readonly List<LoopbackRequest> _requests = [];

    public LoopbackServer(Func<LoopbackRequest, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";

    /// <summary>
    /// Returns a copy taken under the lock, so a test can enumerate it while connections keep
    /// adding; read it again to see later requests.
    /// </summary>
    public IReadOnlyList<LoopbackRequest> Requests { get { lock (_requests) return [.. _requests]; } }

    public static async Task Reply(Stream s, int status, byte[] body, CancellationToken token)
    {
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await s.WriteAsync(body, token);
    }

    public static Task Reply(Stream s, string text, CancellationToken token) => Reply(s, 200, Encoding.UTF8.GetBytes(text), token);

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, which
            // ends the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that stalls does not hold up other connections.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream, _stop.Token);
                if (request is null) return;
                // Recorded before the handler runs, so the request is listed even if the handler
                // stalls or throws.
                lock (_requests) _requests.Add(request);
                await _handler(request, stream, _stop.Token);
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception) { }
        }
    }

    private static async Task<LoopbackRequest?> ReadRequest(Stream s, CancellationToken token)
    {
        var head = new List<byte>();
        // Reading one byte at a time stops exactly after the blank line, leaving the body unread
        // in the stream.
        var one = new byte[1];
        while (head.Count < 16384)
        {
            if (await s.ReadAsync(one, token) == 0) return null;
            head.Add(one[0]);
            var n = head.Count;
            if (n >= 4 && head[n - 4] == '\r' && head[n - 3] == '\n' && head[n - 2] == '\r' && head[n - 1] == '\n') break;
        }
        var lines = Encoding.ASCII.GetString([.. head]).Split("\r\n");
        var first = lines[0].Split(' ');
        var length = 0;
        // The header name with its colon is 15 characters, so "Content-Length: 12" leaves " 12"
        // and gives 12; without the header the body is empty.
        foreach (var line in lines)
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        var body = new byte[length];
        var read = 0;
        // One read may return only part of the body; a peer that closes early yields null, and
        // Serve then closes without a reply.
        while (read < length)
        {
            var n = await s.ReadAsync(body.AsMemory(read), token);
            if (n == 0) return null;
            read += n;
        }
        return new LoopbackRequest(first[0], first.Length > 1 ? first[1] : "", body);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _listener.Dispose();
    }
}
