namespace HushGo.Server.Storage;

/// <summary>The top rows of a ranking and the asking machine's own row (null when it has no score).</summary>
public sealed record Ranking(IReadOnlyList<RankRow> Top, RankRow? Own, PlayerProfile? OwnProfile);
