namespace ZQBasic.AD;

/// <summary>Starts rule-file downloads for the hub, which polls them once per frame.</summary>
public interface IADRuleDownloader
{
    /// <summary>Starts a GET of <paramref name="url"/>; a body longer than <paramref name="maxBytes"/> is a failure.</summary>
    IADRuleRequest Get(string url, TimeSpan timeout, int maxBytes);
}

/// <summary>One download. Disposing it abandons it.</summary>
public interface IADRuleRequest : IDisposable
{
    bool IsDone { get; }

    /// <summary>Transport error or HTTP error status; null on success.</summary>
    string? Error { get; }

    /// <summary>The response body on success.</summary>
    byte[]? Body { get; }
}
