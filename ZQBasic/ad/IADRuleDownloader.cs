namespace ZQBasic.AD;

/// <summary>Starts rule-file downloads for the hub, which polls them once per frame.</summary>
public interface IADRuleDownloader
{
    /// <summary>Starts a GET of <paramref name="url"/>; a body longer than <paramref name="maxBytes"/> is a failure.</summary>
    IADRuleRequest Get(string url, TimeSpan timeout, int maxBytes);
}
