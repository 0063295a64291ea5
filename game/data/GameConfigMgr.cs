using Engine;
using ZQBasic.Common;

/// <summary>The tuning tables of the running game, answered by level.</summary>
public class GameConfigMgr : Singletion<GameConfigMgr>
{
    // Empty until InitConfig runs, so a lookup before then (or after a failed load) logs and answers nothing.
    public XmlConfigData.MoveSpeedConfig moveSpeedConfig = new();
    public XmlConfigData.GetMoneySpeedConfig getMoneySpeedConfig = new();

    /// <summary>
    /// Loads both tables. A missing or broken file must not stop start-up: it is logged and its
    /// table stays empty, so every lookup in it reports the missing level.
    /// </summary>
    /// <summary>Drops the tables so the next use loads them again (tests).</summary>
    internal static void Forget() => m_instance = null;

    /// <summary>The tables' types, whose XML readers a start-up may prepare off the main thread.</summary>
    public static readonly Type[] TableTypes = [typeof(XmlConfigData.MoveSpeedConfig), typeof(XmlConfigData.GetMoneySpeedConfig)];

    public void InitConfig(ConfigMgr cfg)
    {
        moveSpeedConfig = Load<XmlConfigData.MoveSpeedConfig>(cfg) ?? new();
        moveSpeedConfig.InitData();
        getMoneySpeedConfig = Load<XmlConfigData.GetMoneySpeedConfig>(cfg) ?? new();
        getMoneySpeedConfig.InitData();
    }

    private static T? Load<T>(ConfigMgr cfg) where T : class
    {
        try
        {
            return cfg.Get<T>();
        }
        catch (Exception e)
        {
            Log.Error($"The tuning table {typeof(T).Name} cannot be loaded; it stays empty: {e.Message}{(e.InnerException is null ? "" : " (" + e.InnerException.Message + ")")}");
            return null;
        }
    }
}
