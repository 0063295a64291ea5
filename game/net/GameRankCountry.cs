using ZQBasic.Common;
using ZQGame.Base;

/// <summary>Sets the player's country; answered with a <see cref="CountryBack"/>.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendCountryID)]
public class GameRankCountry : JsonMessage
{
    public int KindID;
    public string Machine;
    public int CountryID;

    public GameRankCountry(int country)
    {
        KindID = GameConst.GameKind;
        Machine = CommonTool.GetMachineID();
        CountryID = country;
    }
}
