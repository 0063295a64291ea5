namespace Engine;

/// <summary>Marks an object (and everything below it) as level geometry that never moves, for <see cref="StaticBatcher"/>.</summary>
public sealed class StaticGeometry : Component
{
}
