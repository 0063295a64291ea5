namespace ZQBasic.AD;

/// <summary>Rule-file downloads over http and https, each on its own task with a time-out and a size cap.</summary>
public sealed class HttpRuleDownloader : IADRuleDownloader
{
    private static readonly HttpClient s_client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public IADRuleRequest Get(string url, TimeSpan timeout, int maxBytes)
    {
        var request = new Request();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Finish("not an http or https address: " + url, null);
            return request;
        }
        request.Start(uri, timeout, maxBytes);
        return request;
    }

    /// <summary>The body, or null once it passes the cap: reading stops there, so an oversized body is never held whole.</summary>
    internal static async Task<byte[]?> ReadCappedAsync(Stream stream, int maxBytes, CancellationToken token)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }

    private sealed class Request : IADRuleRequest
    {
        private readonly CancellationTokenSource _cancel = new();
        private volatile bool _done;
        private string? _error;
        private byte[]? _body;

        public bool IsDone => _done;

        public string? Error => _done ? _error : null;

        public byte[]? Body => _done ? _body : null;

        public void Start(Uri uri, TimeSpan timeout, int maxBytes)
        {
            _cancel.CancelAfter(timeout);
            _ = Task.Run(() => RunAsync(uri, maxBytes, _cancel.Token));
        }

        private async Task RunAsync(Uri uri, int maxBytes, CancellationToken token)
        {
            try
            {
                using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    Finish("HTTP " + (int)response.StatusCode, null);
                    return;
                }
                if (response.Content.Headers.ContentLength is long declared && declared > maxBytes)
                {
                    Finish(TooLarge(maxBytes), null);
                    return;
                }
                using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                Finish(null, await ReadCappedAsync(stream, maxBytes, token).ConfigureAwait(false), maxBytes);
            }
            catch (OperationCanceledException)
            {
                Finish("timed out", null);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                Finish(e.Message, null);
            }
        }

        private void Finish(string? error, byte[]? body, int maxBytes)
        {
            if (body is null) Finish(TooLarge(maxBytes), null);
            else Finish(error, body);
        }

        public void Finish(string? error, byte[]? body)
        {
            _error = error;
            _body = body;
            _done = true;
        }

        private static string TooLarge(int maxBytes) => "the body is larger than " + maxBytes + " bytes";

        public void Dispose()
        {
            _cancel.Cancel();
            _cancel.Dispose();
        }
    }
}
