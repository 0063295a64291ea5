namespace HushGo.Server.Protocol.Messages;

/// <summary>20006: asks for a ranking; answered with <see cref="GameRankList"/>.</summary>
/// <remarks>Member names are the game's, exactly (rankType here, RankType in the other messages): JSON matching is case-sensitive, so a misspelt member reads as missing.</remarks>
public sealed class PlayerRankDataQuest
{
    public int KindID;
    public string? Machine;
    public int rankType;
}
