using ZQBasic.Common;
using ZQGame.Base;

/// <summary>Sets the player's nickname; answered with a <see cref="NickNameBack"/>.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSendNickName)]
public class GameRankNickName : JsonMessage
{
    public int KindID;
    public string Machine;
    public string NickName;

    public GameRankNickName(string nick)
    {
        KindID = GameConst.GameKind;
        Machine = CommonTool.GetMachineID();
        NickName = nick;
    }
}
