namespace HushGo.Server.Settings;

/// <summary>The "Limits" section of <see cref="ServerSettings"/>: what a request may be and how often a client may send.</summary>
public sealed class LimitSettings
{
    /// <summary>Largest request body; a bigger one is refused with 413.</summary>
    public int MaxBodyBytes { get; set; } = 4096;

    public int NicknameMaxLength { get; set; } = 16;

    public int CountryMin { get; set; } = 1;

    public int CountryMax { get; set; } = 999;

    /// <summary>Largest score value accepted (an escape time in seconds, or a count of stars).</summary>
    public float MaxValue { get; set; } = 1_000_000f;

    /// <summary>Requests per second a client address may make over time (0: no limit).</summary>
    public int RequestsPerSecondPerClient { get; set; } = 20;

    /// <summary>Requests a client address may make at once before the per-second rate applies.</summary>
    public int BurstPerClient { get; set; } = 60;

    /// <summary>Longest a request may take inside the server.</summary>
    public int RequestTimeoutSeconds { get; set; } = 10;

    /// <summary>Longest a client may take to send the request headers.</summary>
    public int HeadersTimeoutSeconds { get; set; } = 10;
}
