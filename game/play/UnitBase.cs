using Engine;

/// <summary>An interactive unit of a level (item, television, robot); the level registry groups units by <see cref="unitType"/>.</summary>
public class UnitBase : Component
{
    public UnitType unitType;

    /// <summary>Something entered the unit's trigger volume.</summary>
    public virtual void OnTriggerEnterMy(Collider obj) { }
}
