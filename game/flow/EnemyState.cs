/// <summary>State of an enemy.</summary>
public enum EnemyState
{
    Ready = 0,
    Patrol = 1,
    Chase = 2,
    DoSomeThing = 3,
    GoFind = 4,
}
