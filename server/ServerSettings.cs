namespace HushGo.Server;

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

public sealed class ProtocolSettings
{
    /// <summary>The message path; a message goes to this path followed by its combined id.</summary>
    public string MessagePath { get; set; } = "/GameStatic.asmx/GameStaticData";

    /// <summary>The substitution table file, in the game's format.</summary>
    public string TableFile { get; set; } = "ByteTables.json";

    /// <summary>Game kinds served (the game sends 1).</summary>
    public List<int> Kinds { get; set; } = [1];
}

public sealed class StorageSettings
{
    /// <summary>"Sqlite" (one server) or "PostgreSql" (several servers on one database).</summary>
    public string Provider { get; set; } = "Sqlite";

    /// <summary>The SQLite file; empty means HushGoServer/leaderboard.db in the user's data folder.</summary>
    public string SqlitePath { get; set; } = "";

    /// <summary>Npgsql connection string for PostgreSQL.</summary>
    public string PostgreSql { get; set; } = "";

    /// <summary>Longest a database command may run.</summary>
    public int CommandTimeoutSeconds { get; set; } = 5;

    /// <summary>Most score submits written in one transaction.</summary>
    public int WriteBatch { get; set; } = 256;
}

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

public sealed class LeaderboardSettings
{
    /// <summary>Rows in a ranking reply.</summary>
    public int TopRows { get; set; } = 20;

    /// <summary>Rank types where the lower value ranks first (1, the score, is this game's escape time in seconds).</summary>
    public List<int> LowerIsBetter { get; set; } = [1];

    /// <summary>Rank types accepted.</summary>
    public List<int> RankTypes { get; set; } = [1, 2];
}

public sealed class ContentSettings
{
    /// <summary>Folder with Config/ (ad rule files), promo/ (pictures) and promotions.json.</summary>
    public string Folder { get; set; } = "content";

    /// <summary>Path of the promotion list service (POST {"PackageName": …}).</summary>
    public string PromotionPath { get; set; } = "/Promotion/List";

    /// <summary>Base address written into picture addresses; empty: the address the client used.</summary>
    public string PublicBase { get; set; } = "";
}
