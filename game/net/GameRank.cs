/*
 * Builds a score message in one constructor call, stamping the game kind and machine id itself;
 * RankConnect.SendRequest passes the nickname it currently holds.
 */
using ZQBasic.Common;
using ZQGame.Base;

/// <summary>A score submitted under a nickname; no reply is expected.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankSend)]
public class GameRank : JsonMessage
{
    public int KindID;
    public string Machine;
    public string NickName;
    public int RankType;
    public float Num;

    public GameRank(string nickname, RankType ranktype, float value)
    {
        KindID = GameConst.GameKind;
        Machine = CommonTool.GetMachineID();
        NickName = nickname;
        // The enum travels as its number.
        RankType = (int)ranktype;
        Num = value;
    }
}
