/// <summary>Kind of family member.</summary>
public enum EnemyType
{
    Father = 0,
    Bother = 1,
    Mom = 2,
    Cat = 3,
    Dog = 4,
    DustClear = 5,
}
