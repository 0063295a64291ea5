using ZQBasic.Common;

namespace ZQGame.Base;

/// <summary>A base for messages that name the game and the device.</summary>
public abstract class DataBase : JsonMessage
{
    public int KindID;
    public int TypeID;
    public string Machine;

    protected DataBase()
    {
        KindID = 1;
        TypeID = 1;
        Machine = CommonTool.GetMachineID();
    }
}
