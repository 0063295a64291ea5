using Engine;
using ZQBasic.Common;

/// <summary>The player's stored progress. Every field is read when the record is made and written when it changes.</summary>
public class PlayerData : SStruct
{
    private static readonly PerWorld<ShelfStorage> s_shelfStorage = new();

    /// <summary>The one store shared by all player records of the run.</summary>
    public static ShelfStorage? shelfStorage
    {
        get => s_shelfStorage.Value;
        set => s_shelfStorage.Value = value;
    }

    public SInt heartCount = null!;
    public SetWindowData setWindowData = null!;
    public PropertyLevel propertyLevel = null!;
    [SDef(1)] public SInt curLevel = null!;

    public PlayerData(string key)
    {
        shelfStorage ??= new ShelfStorage();
        Init(shelfStorage, key);
    }

    public int CurLevel
    {
        get => curLevel.Value;
        set => curLevel.Value = value;
    }
}
