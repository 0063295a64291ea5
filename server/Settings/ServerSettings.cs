namespace HushGo.Server.Settings;

/// <summary>
/// The server's settings, bound from appsettings.json and the environment (the ASP.NET Core
/// way: "Storage:Provider" in the file, <c>Storage__Provider</c> in the environment).
/// Relative paths are taken from the folder the server runs from.
/// </summary>
public sealed class ServerSettings
{
    public ProtocolSettings Protocol { get; set; } = new();
    public StorageSettings Storage { get; set; } = new();
    public LimitSettings Limits { get; set; } = new();
    public LeaderboardSettings Leaderboard { get; set; } = new();
    public ContentSettings Content { get; set; } = new();

    /// <summary>Addresses of reverse proxies or load balancers whose X-Forwarded-For is believed (rate limits then count the real client).</summary>
    public List<string> TrustedProxies { get; set; } = [];
}
