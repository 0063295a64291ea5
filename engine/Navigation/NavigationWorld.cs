namespace Engine;

/// <summary>
/// The walkable grid of the loaded level and the agents that move on it. Agents move in the
/// systems' update phase, after the components' frame steps and before physics catches up.
/// </summary>
public sealed class NavigationWorld : WorldSystem
{
    private readonly List<NavAgent> _agents = [];
    private readonly List<NavObstacle> _obstacles = [];
    private readonly List<Bounds> _changed = [];
    private bool _warnedNoGrid;
    private NavigationGrid? _plannedOn;
    private int _plannedVersion;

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

    internal void Add(NavObstacle o)
    {
        if (!_obstacles.Contains(o)) _obstacles.Add(o);
    }

    internal void Remove(NavObstacle o) => _obstacles.Remove(o);

    /// <summary>Asks for the cells under <paramref name="region"/> to be worked out again on the next update.</summary>
    public void MarkChanged(Bounds region) => _changed.Add(region);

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
        RefreshMovedObstacles();
        var dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var grid = Grid;
        var replan = grid is not null && (grid != _plannedOn || grid.Version != _plannedVersion);
        _plannedOn = grid;
        _plannedVersion = grid?.Version ?? 0;
        // An agent's step may switch agents off; walk by index and re-check.
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.IsActiveAndEnabled) continue;
            try
            {
                if (replan) a.GridChanged();
                a.Step(dt);
            }
            catch (Exception e) { Engine.World.ReportStepException(a, e); }
        }
    }

    /// <summary>Works the grid out again under obstacles that moved (and regions marked changed) since the last frame.</summary>
    private void RefreshMovedObstacles()
    {
        var grid = Grid;
        if (grid is null)
        {
            _changed.Clear();
            return;
        }
        if (_obstacles.Count == 0 && _changed.Count == 0) return;
        var physics = World.GetSystem<PhysicsWorld>();
        physics.SyncTransforms();
        for (var i = 0; i < _obstacles.Count; i++)
        {
            if (_obstacles[i].IsActiveAndEnabled && _obstacles[i].Moved(out var region)) _changed.Add(region);
        }
        for (var i = 0; i < _changed.Count; i++) grid.Refresh(physics, _changed[i]);
        _changed.Clear();
    }
}
