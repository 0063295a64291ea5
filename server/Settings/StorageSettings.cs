namespace HushGo.Server.Settings;

/// <summary>The "Storage" section of <see cref="ServerSettings"/>: which database holds the leaderboard and how submits are written.</summary>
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

    /// <summary>Batches written side by side on a database server; 0: the store's own choice. SQLite always has one writer.</summary>
    public int Writers { get; set; }
}
