using System.Numerics;
using Engine;

/// <summary>
/// On a level root: bakes the walkable grid once the level's walls are in place, so enemies lured
/// off their routes walk round walls instead of straight at them.
/// </summary>
public class LevelNavigation : Component
{
    /// <summary>Lowest corner of the navigated box; its Y sits just above the floor so the floor is no obstacle.</summary>
    // Area and cell size give the grid's cell count, baked at once: at most 1000 by 1000 cells.
    [DataRange(-100, 100)] public Vector3 areaMin = new(-10f, 0.05f, -10f);
    [DataRange(-100, 100)] public Vector3 areaMax = new(10f, 2f, 10f);
    [DataRange(0.2, 5)] public float cellSize = 0.25f;
    public int obstacleMask = 1;
    public float agentRadius = 0.35f;

    protected override void Start() => Bake();

    public void Bake()
    {
        var min = Transform.TransformPoint(areaMin);
        var max = Transform.TransformPoint(areaMax);
        World.Current.GetSystem<NavigationWorld>().Bake(new Bounds(Vector3.Min(min, max), Vector3.Max(min, max)), cellSize, obstacleMask, agentRadius);
    }
}
