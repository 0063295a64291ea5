namespace HushGo.Server.Storage;

/// <summary>One ranked player: rank from 1, best value, when it was set (Unix milliseconds).</summary>
public sealed record RankRow(int Rank, string Machine, string NickName, int Country, float Value, long Achieved);
