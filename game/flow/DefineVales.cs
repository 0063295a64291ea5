/// <summary>Shared string constants: stored-record key, event bus keys and resource paths.</summary>
public static class DefineVales
{
    /// <summary>
    /// FlowChecks appends "_curLevel" to this to read the stored level, so it must match the
    /// separate literal that UserData passes to PlayerData.
    /// </summary>
    public const string PlayerDataKey = "PlayerData";
    public const string Event_OpenTv_Key = "Event_OpenTv_Key";
    public const string Event_CloseTv_Key = "Event_CloseTv_Key";
    public const string Event_SetBeacon_Key = "Event_SetBeacon_Key";
    public const string Event_OpenPurdah_Key = "Event_OpenPurdah_Key";
    public const string Event_PickUPProp_Key = "Event_PickUPProp_Key";
    public const string Event_OnUseProp_Key = "Event_OnUseProp_Key";
    public const string CopyItem = "CopyItem/PointPath";
    public const string LevelPath = "Level/Level_{0}";
    /// <summary>
    /// Parsed once and reused by LevelPathOf, so level 3 gives "Level/Level_3" without parsing the
    /// pattern again.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_levelPath = System.Text.CompositeFormat.Parse(LevelPath);

    /// <summary>The resource path of level <paramref name="level"/>.</summary>
    public static string LevelPathOf(int level) => string.Format(System.Globalization.CultureInfo.InvariantCulture, s_levelPath, level);
    /// <summary>
    /// A format pattern, not a finished path: {0} must be filled in first.
    /// </summary>
    public const string EffecrPath = "Effect/GameEffect/{0}";
}
