using ZQGame.Base;

/// <summary>A ranking: one row per ranked player, and the asking player's own entry.</summary>
public class GameRankList : JsonMessage
{
    public GameRankListInfo[] list = [];
    public int UserRank;
    public string? UserNickName;
    public float UserNum;
    public int UserCountryID;
    public int RankType;
}
