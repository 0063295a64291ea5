namespace HushGo.Server.Settings;

/// <summary>The "Leaderboard" section of <see cref="ServerSettings"/>: rank types and ranking replies.</summary>
public sealed class LeaderboardSettings
{
    /// <summary>Rows in a ranking reply.</summary>
    public int TopRows { get; set; } = 20;

    /// <summary>Rank types where the lower value ranks first (1, the score, is this game's escape time in seconds).</summary>
    public List<int> LowerIsBetter { get; set; } = [1];

    /// <summary>Rank types accepted.</summary>
    public List<int> RankTypes { get; set; } = [1, 2];
}
