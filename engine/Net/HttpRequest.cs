namespace Engine;

/// <summary>
/// One HTTP request (GET, or POST with a raw byte body) that runs off the main thread and is
/// polled from it. It ends with either <see cref="Error"/> (a text) or <see cref="Data"/> (the
/// response body); nothing is ever thrown at the caller and no callback is ever made.
/// Each request has its own time-out covering connect, headers and body, and a cap on the body
/// size: a bigger reply is refused, not truncated.
/// </summary>
public sealed class HttpRequest : IDisposable
{
    public const string TimeoutError = "request timed out";
    public const string TooLargeError = "response too large";
    public const string CancelledError = "request cancelled";
    public const string BadAddressError = "bad address";
    public const int DefaultMaxResponseBytes = 1 << 20;

    // One shared client: its connection pool is reused by every request. The per-request token
    // is what bounds a request, so the client's own time-out is off.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AllowAutoRedirect = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly HttpMethod _method;
    private readonly byte[]? _body;
    private readonly CancellationTokenSource _cts = new();
    private volatile bool _done;
    private volatile bool _abandoned;
    private int _started;

    private HttpRequest(HttpMethod method, string url, byte[]? body, TimeSpan timeout, int maxResponseBytes)
    {
        _method = method;
        Url = url;
        _body = body;
        Timeout = timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(30);
        MaxResponseBytes = maxResponseBytes > 0 ? maxResponseBytes : DefaultMaxResponseBytes;
    }

    public static HttpRequest Get(string url, TimeSpan timeout, int maxResponseBytes = DefaultMaxResponseBytes) =>
        new(HttpMethod.Get, url, null, timeout, maxResponseBytes);

    /// <summary>A POST whose body is sent as it is; a null body is sent empty. No headers are added.</summary>
    public static HttpRequest Post(string url, byte[]? body, TimeSpan timeout, int maxResponseBytes = DefaultMaxResponseBytes) =>
        new(HttpMethod.Post, url, body ?? [], timeout, maxResponseBytes);

    public string Url { get; }
    public string Method => _method.Method;
    public TimeSpan Timeout { get; }
    public int MaxResponseBytes { get; }

    /// <summary>True once the request has ended one way or the other; <see cref="Error"/> and <see cref="Data"/> are then final.</summary>
    public bool IsDone => _done;

    /// <summary>Null on success; otherwise a text: a network error, an HTTP error status, a time-out or a refused size.</summary>
    public string? Error { get; private set; }

    /// <summary>The response body on success (possibly empty), else null.</summary>
    public byte[]? Data { get; private set; }

    /// <summary>The HTTP status received, or 0 when none arrived.</summary>
    public int StatusCode { get; private set; }

    public bool Succeeded => _done && Error is null;

    /// <summary>Starts the request in the background; a second call does nothing.</summary>
    public HttpRequest Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return this;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(BadAddressError + ": " + Url, null);
            _cts.Dispose();
            return this;
        }
        _ = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Abandons the request: a pending one is cancelled and its outcome is never reported.</summary>
    public void Dispose()
    {
        if (_abandoned) return;
        _abandoned = true;
        if (!_done) Finish(CancelledError, null);
        try { _cts.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task RunAsync(Uri uri)
    {
        string? error = null;
        byte[]? data = null;
        try
        {
            _cts.CancelAfter(Timeout);
            var token = _cts.Token;
            using var message = new HttpRequestMessage(_method, uri);
            if (_body is not null) message.Content = new ByteArrayContent(_body);
            using var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                error = $"HTTP error {StatusCode} {response.ReasonPhrase}".TrimEnd();
            }
            else if (response.Content.Headers.ContentLength > MaxResponseBytes)
            {
                error = TooLargeError;
            }
            else
            {
                data = await ReadCappedAsync(response.Content, response.Content.Headers.ContentLength, token).ConfigureAwait(false);
                if (data is null) error = TooLargeError;
            }
        }
        catch (Exception e)
        {
            error = _cts.IsCancellationRequested ? TimeoutError : "network error: " + Describe(e);
            data = null;
        }
        finally
        {
            _cts.Dispose();
        }
        if (!_abandoned) Finish(error, data);
    }

    /// <summary>Reads the body, giving up (null) as soon as it passes the cap.</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpContent content, long? declared, CancellationToken token)
    {
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var buffer = new byte[declared is > 0 ? (int)declared.Value : Math.Min(MaxResponseBytes, 16 * 1024)];
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length >= MaxResponseBytes)
                    {
                        // Full at the cap: one more byte means the reply is too large.
                        var probe = new byte[1];
                        return await stream.ReadAsync(probe, token).ConfigureAwait(false) == 0 ? buffer : null;
                    }
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, MaxResponseBytes));
                }
                var n = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
                if (n == 0) break;
                length += n;
            }
            if (declared is { } d && length < d) throw new IOException("the connection closed before the whole body arrived");
            if (length != buffer.Length) Array.Resize(ref buffer, length);
            return buffer;
        }
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException) text += " (" + inner.Message + ")";
        return text;
    }

    private void Finish(string? error, byte[]? data)
    {
        Error = error;
        Data = error is null ? data ?? [] : null;
        _done = true;
    }
}
