using Engine;

namespace ZQBasic.AD;

/// <summary>
/// Rule-file downloads on the engine's HTTP facility: http and https only, no redirects (a
/// redirect is an error, so a rule file can never come from anywhere but the address asked for),
/// a time-out over the whole request and a cap on the body, which is refused, not cut, when it
/// is larger.
/// </summary>
public sealed class HttpRuleDownloader : IADRuleDownloader
{
    public IADRuleRequest Get(string url, TimeSpan timeout, int maxBytes) => new Request(HttpRequest.Get(url, timeout, maxBytes).Start());

    private sealed class Request(HttpRequest http) : IADRuleRequest
    {
        public bool IsDone => http.IsDone;

        public string? Error => http.IsDone ? http.Error : null;

        public byte[]? Body => http.Succeeded ? http.Data : null;

        public void Dispose() => http.Dispose();
    }
}
