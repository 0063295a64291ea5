namespace HushGo.Server.Protocol.Messages;

/// <summary>The reply to 20006: the top rows and the asker's own rank, value, nickname and country.</summary>
/// <remarks>Member names are the game's, exactly: JSON matching is case-sensitive, so a misspelt member reads as missing.</remarks>
public sealed class GameRankList
{
    public List<GameRankListInfo> list = [];
    public int UserRank;
    public string? UserNickName;
    public float UserNum;
    public int UserCountryID;
    public int RankType;
}
