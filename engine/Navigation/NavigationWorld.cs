namespace Engine;

/// <summary>
/// The walkable grid of the loaded level and the agents that move on it. Agents move in the
/// systems' update phase, after the components' frame steps and before physics catches up.
/// </summary>
public sealed class NavigationWorld : WorldSystem
{
    private readonly List<NavAgent> _agents = [];
    private bool _warnedNoGrid;

    public override int Order => 100;

    /// <summary>The grid agents plan on; null until a level bakes one (agents then walk straight).</summary>
    public NavigationGrid? Grid { get; set; }

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Bakes and installs the grid for the current level from the physics world's static colliders.</summary>
    public NavigationGrid Bake(Bounds area, float cellSize, int obstacleLayerMask, float agentRadius)
    {
        Grid = NavigationGrid.Bake(World.GetSystem<PhysicsWorld>(), area, cellSize, obstacleLayerMask, agentRadius);
        Log.Info($"Navigation grid baked: {Grid.Width}x{Grid.Depth} cells of {cellSize}, {Grid.WalkableCount} walkable.");
        return Grid;
    }

    /// <summary>Drops the grid (the level it belonged to was taken down).</summary>
    public void Clear() => Grid = null;

    internal void Add(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void Remove(NavAgent a) => _agents.Remove(a);

    internal void WarnNoGrid()
    {
        if (_warnedNoGrid) return;
        _warnedNoGrid = true;
        Log.Warning("No navigation grid is baked; agents walk straight to their destinations.");
    }

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        // An agent's step may switch agents off; walk by index and re-check.
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Step(dt); }
            catch (Exception e) { World.ReportStepException(a, e); }
        }
    }
}
