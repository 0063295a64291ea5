/// <summary>Kind of interactive unit or item; also the index into the level manager's item icons.</summary>
public enum UnitType
{
    None = 0,
    TV = 1,
    Catnip = 2,
    Sausage = 3,
    Gold = 4,
    Key = 5,
    DustClear = 6,
}
