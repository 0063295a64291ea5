using System.Net;
using System.Net.Sockets;
using System.Text;

namespace LoadTest;

/// <summary>
/// One keep-alive HTTP/1.1 connection that sends prepared requests and reads the status and
/// Content-Length body of each reply, on blocking calls: the cheapest client this machine can run
/// beside the server, so that the figures are the server's and not the client's.
/// Replies that are chunked or close the connection are not understood: they count as failures.
/// </summary>
internal sealed class RawHttpConnection : IDisposable
{
    private readonly Socket _socket;
    private readonly byte[] _buffer = new byte[4096];
    private int _start;
    private int _end;

    public RawHttpConnection(IPEndPoint server, TimeSpan timeout)
    {
        _socket = new Socket(server.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            ReceiveTimeout = (int)timeout.TotalMilliseconds,
            SendTimeout = (int)timeout.TotalMilliseconds,
        };
        _socket.Connect(server);
    }

    /// <summary>The request line, Host and Content-Length for a POST of that body, then the body.</summary>
    public static byte[] Request(Uri url, byte[] body)
    {
        var head = Encoding.ASCII.GetBytes(
            $"POST {url.PathAndQuery} HTTP/1.1\r\nHost: {url.Authority}\r\nContent-Type: application/octet-stream\r\nContent-Length: {body.Length}\r\n\r\n");
        return [.. head, .. body];
    }

    /// <summary>Sends the first <paramref name="length"/> bytes as one request and returns the reply's status; throws when the reply cannot be read.</summary>
    public int Send(byte[] request, int length)
    {
        var sent = 0;
        while (sent < length) sent += _socket.Send(request, sent, length - sent, SocketFlags.None);
        int headEnd;
        while ((headEnd = HeadEnd()) < 0) Receive();
        var head = _buffer.AsSpan(_start, headEnd - _start);
        var status = ParseStatus(head);
        var bodyLength = ContentLength(head) ?? throw new IOException("a reply without Content-Length");
        _start = headEnd;
        while (_end - _start < bodyLength) Receive();
        _start += bodyLength;
        if (_start == _end) _start = _end = 0;
        return status;
    }

    private void Receive()
    {
        if (_end == _buffer.Length)
        {
            if (_start == 0) throw new IOException("a reply head larger than the buffer");
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        var n = _socket.Receive(_buffer, _end, _buffer.Length - _end, SocketFlags.None);
        if (n == 0) throw new IOException("the server closed the connection");
        _end += n;
    }

    /// <summary>The index just past the blank line that ends the head, or -1.</summary>
    private int HeadEnd()
    {
        var i = _buffer.AsSpan(_start, _end - _start).IndexOf("\r\n\r\n"u8);
        return i < 0 ? -1 : _start + i + 4;
    }

    private static int ParseStatus(ReadOnlySpan<byte> head)
    {
        // "HTTP/1.1 200 OK"
        if (head.Length < 12 || !head.StartsWith("HTTP/1.1 "u8)) throw new IOException("not an HTTP/1.1 reply");
        return (head[9] - '0') * 100 + (head[10] - '0') * 10 + (head[11] - '0');
    }

    private static int? ContentLength(ReadOnlySpan<byte> head)
    {
        foreach (var range in head.Split("\r\n"u8))
        {
            var line = head[range];
            if (line.Length > 15 && Ascii.EqualsIgnoreCase(line[..15], "content-length:"u8))
            {
                var value = line[15..];
                return int.Parse(value[Ascii.Trim(value)], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        return null;
    }

    public void Dispose() => _socket.Dispose();
}
