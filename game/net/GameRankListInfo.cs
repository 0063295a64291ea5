/// <summary>One ranked player in a <see cref="GameRankList"/>.</summary>
public class GameRankListInfo
{
    public int Rank;
    public string? NickName;
    public float Num;
    public int CountryID;
    public string? Machine;
}
