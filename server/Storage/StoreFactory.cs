/*
 * Turns the storage settings into one leaderboard store: Create prepares the ranking direction and
 * the command timeout, then picks the store by the provider name in any letter case. An unknown
 * provider or an empty PostgreSQL connection string throws instead of falling back to another
 * store.
 */
using HushGo.Server.Settings;

namespace HushGo.Server.Storage;

/// <summary>Makes the store the settings name.</summary>
public static class StoreFactory
{
    public static ILeaderboardStore Create(ServerSettings settings, IHostEnvironment env)
    {
        // Copied once into a set, because the store asks for the direction of every submitted
        // score. A rank type not listed ranks higher values first.
        var lower = new HashSet<int>(settings.Leaderboard.LowerIsBetter);
        bool LowerIsBetter(int rankType) => lower.Contains(rankType);
        // Zero or a negative setting becomes 1 second; to ADO.NET a timeout of 0 means no limit.
        var timeout = Math.Max(1, settings.Storage.CommandTimeoutSeconds);
        switch (settings.Storage.Provider.ToLowerInvariant())
        {
            case "sqlite":
                var path = settings.Storage.SqlitePath;
                // A blank path goes to the user's local application data; a relative one hangs on
                // the content root, so the working directory does not matter.
                if (string.IsNullOrWhiteSpace(path))
                    path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "HushGoServer", "leaderboard.db");
                else if (!Path.IsPathRooted(path))
                    path = Path.Combine(env.ContentRootPath, path);
                return new SqliteLeaderboardStore(path, LowerIsBetter, timeout);
            case "postgresql":
                if (string.IsNullOrWhiteSpace(settings.Storage.PostgreSql))
                    throw new InvalidOperationException("Storage:Provider is PostgreSql but Storage:PostgreSql (the connection string) is empty.");
                return new PostgresLeaderboardStore(settings.Storage.PostgreSql, LowerIsBetter, timeout);
            default:
                throw new InvalidOperationException($"Storage:Provider '{settings.Storage.Provider}' is not known; use Sqlite or PostgreSql.");
        }
    }
}
