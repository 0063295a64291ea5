namespace HushGo.Server.Storage;

/// <summary>
/// The leaderboard schema, one list of statements per version, oldest first. The statements are
/// plain SQL that SQLite and PostgreSQL both run. A database records the versions applied in
/// schema_version; a server applies the ones it lacks and refuses a database newer than itself.
/// </summary>
public static class Schema
{
    public static readonly string[][] Migrations =
    [
        // 1: players (name and country per machine) and their best values per rank type.
        [
            "CREATE TABLE players (kind INTEGER NOT NULL, machine TEXT NOT NULL, nickname TEXT NOT NULL, country INTEGER NOT NULL, updated BIGINT NOT NULL, PRIMARY KEY (kind, machine))",
            "CREATE TABLE scores (kind INTEGER NOT NULL, machine TEXT NOT NULL, rank_type INTEGER NOT NULL, best REAL NOT NULL, achieved BIGINT NOT NULL, PRIMARY KEY (kind, machine, rank_type))",
            // Ranks are counted and listed along this index: value, then who got there first.
            "CREATE INDEX scores_by_value ON scores (kind, rank_type, best, achieved, machine)",
        ],
    ];

    public static int Latest => Migrations.Length;
}
