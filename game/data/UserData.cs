using ZQBasic.Common;

/// <summary>The process-wide holder of the player record.</summary>
public class UserData : Singletion<UserData>
{
    public PlayerData playerLocalData;

    public UserData() => playerLocalData = new PlayerData("PlayerData");

    /// <summary>Drops the record so the next use reads the store again (a restart on another store, in tests).</summary>
    internal static void Forget()
    {
        m_instance = null;
        PlayerData.shelfStorage = null;
    }

    /// <summary>The move-speed row of the stored upgrade level; null (with the table's error line) when it has none.</summary>
    public XmlConfigData.MoveSpeed? GetPlayerMoveSpeed() =>
        GameConfigMgr.Instance.moveSpeedConfig.GetSpeedData(playerLocalData.propertyLevel.moveSpeed.Value);

    public XmlConfigData.GetMoneySpeed? GetPlayerGetMoneySpeed() =>
        GameConfigMgr.Instance.getMoneySpeedConfig.GetSpeedData(playerLocalData.propertyLevel.getMoneySpeed.Value);
}
