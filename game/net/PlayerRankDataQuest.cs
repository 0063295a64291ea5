using ZQBasic.Common;
using ZQGame.Base;

/// <summary>Asks for a ranking list; answered with a <see cref="GameRankList"/>.</summary>
[MessageID(MessageID.MainID_Game, MessageID.SubID_RankQuest)]
public class PlayerRankDataQuest : JsonMessage
{
    public int KindID;
    public string Machine;
    // Lower-case on the wire, unlike the other messages.
    public int rankType;

    public PlayerRankDataQuest(RankType type)
    {
        KindID = GameConst.GameKind;
        Machine = CommonTool.GetMachineID();
        rankType = (int)type;
    }
}
