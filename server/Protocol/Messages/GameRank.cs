namespace HushGo.Server.Protocol.Messages;

/// <summary>20005: a score submit; no reply.</summary>
/// <remarks>Member names are the game's, exactly: JSON matching is case-sensitive, so a misspelt member reads as missing.</remarks>
public sealed class GameRank
{
    public int KindID;
    public string? Machine;
    public string? NickName;
    public int RankType;
    public float Num;
}
