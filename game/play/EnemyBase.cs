using Engine;

/// <summary>
/// Common base of the family members the level registry knows by id. The roles derive from it
/// and decide what seeing the child does; in the base, discovering and changing state do nothing.
/// </summary>
public class EnemyBase : Component
{
    public int enemyID;
    public EnemyState curState;
    public EnemyType enemyType;

    /// <summary>The vision cone saw the walking child.</summary>
    public virtual void OnDiscover() { }

    /// <summary>Enters <paramref name="enemyState"/>; <paramref name="isGostate"/> re-enters it even when it is current.</summary>
    public virtual void GoState(EnemyState enemyState, bool isGostate) { }
}
