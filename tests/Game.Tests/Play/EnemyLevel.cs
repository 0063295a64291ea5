/*
 * Builds the scene that enemy tests run in, without loading prefabs. The constructor comes first:
 * it creates the host, empties the static event table and points the HushgoGameMgr singleton at
 * this level's child and scene. Tests then add walls, enemies and beacon nodes, move the child
 * with PlaceChild and step Host. Beacon posts the same kind of message as the television and
 * robot, and UsedProps and Lost let a test read the outcome. Because the event table and the
 * singletons are static, a newly built level takes them over from the previous one.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Play;

/// <summary>
/// A small level built in code: a registry in the playing state, the child on layer 10 with a
/// collider, walls on layer 0, and enemies on layer 8 with a cone, a cart on a looped square
/// route drawn by a line, and a navigation agent.
/// </summary>
internal sealed class EnemyLevel
{
    /// <summary>
    /// Enemy puts this layer in the cone's target mask, so a child on another layer would not be
    /// seen.
    /// </summary>
    public const int ChildLayer = 10;
    public const int EnemyLayer = 8;

    public HeadlessHost Host { get; }
    public GameScene Scene { get; }
    public Player Child { get; }
    /// <summary>
    /// Filled by the handler registered in the constructor, as the integer values of UnitType in
    /// the order they were posted.
    /// </summary>
    public List<int> UsedProps { get; } = [];

    private int _nextId = 1;

    public EnemyLevel(GameState state = GameState.Gameing)
    {
        Host = HeadlessHost.Create();
        // Clearing has to come before the registration below, or the UsedProps handler would be
        // dropped with the old ones.
        EventManager.Clear();
        // A finished game run leaves its main object set; this level has no windows.
        GameMain.Ins = null;
        EventManager.RegisterEvent(DefineVales.Event_OnUseProp_Key, a => UsedProps.Add((int)a.GetMessage<UnitType>("UnitType")));
        var root = new GameObject("Level");
        Scene = root.AddComponent<GameScene>();
        Scene.curGameState = state;
        var child = new GameObject("Player") { Layer = ChildLayer };
        // The child waits 100 units out, far beyond the default view radius of 10 for enemies near
        // the origin, until PlaceChild brings it in.
        child.Transform.Position = new Vector3(0, 0, 100);
        child.AddComponent<CapsuleCollider>();
        Child = child.AddComponent<Player>();
        Child.curState = PlayerState.Walk;
        HushgoGameMgr.Instance.Player = Child;
        HushgoGameMgr.Instance.CurGame = Scene;
    }

    public void PlaceChild(float x, float z) => Child.Transform.Position = new Vector3(x, 0, z);

    /// <summary>
    /// The layer is left at the default 0, which is the cone's obstacle mask, so these walls block
    /// sight.
    /// </summary>
    public static GameObject Wall(Vector3 centre, Vector3 size)
    {
        var w = new GameObject("Wall");
        w.Transform.Position = centre;
        w.AddComponent<BoxCollider>().Size = size;
        return w;
    }

    /// <summary>An enemy of role <typeparamref name="T"/> at <paramref name="at"/> facing +z, its route a square around <paramref name="routeAt"/>.</summary>
    public T Enemy<T>(Vector3 at, EnemyState state = EnemyState.Ready, bool withRoute = true, Vector3? routeAt = null, float viewAngle = 90f, float viewRadius = 10f)
        where T : EnemyBase, new()
    {
        // The enemy and its route are siblings under this parent, so the route stays put when the
        // enemy moves.
        var unit = new GameObject(typeof(T).Name + "Unit");
        var go = new GameObject(typeof(T).Name) { Layer = EnemyLayer };
        go.Transform.SetParent(unit.Transform);
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        go.AddComponent<CapsuleCollider>();
        var nav = go.AddComponent<NavAgent>();
        nav.Enabled = false;
        var cart = go.AddComponent<PathCart>();
        var cone = new GameObject("Cone");
        cone.Transform.SetParent(go.Transform, false);
        var filter = cone.AddComponent<MeshFilter>();
        var coneRenderer = cone.AddComponent<MeshRenderer>();
        var fov = go.AddComponent<FieldOfView>();
        fov.viewRadius = viewRadius;
        fov.viewAngle = viewAngle;
        fov.targetMask = LayerMask.FromLayers(ChildLayer);
        fov.obstacleMask = LayerMask.FromLayers(0);
        fov.edgeResolveIterations = 4;
        fov.edgeDstThreshold = 0.5f;
        fov.viewMeshFilter = filter;
        // The role is added after the components it works with, and its references are filled in
        // before the caller steps the host.
        var e = go.AddComponent<T>();
        e.enemyID = _nextId++;
        e.curState = state;
        e.nav = nav;
        e.dollyCart = cart;
        e.triggerViewMater = coneRenderer;
        var route = new GameObject("Route");
        route.Transform.SetParent(unit.Transform);
        route.Transform.Position = routeAt ?? new Vector3(at.X, 0, at.Z);
        var path = route.AddComponent<SplinePath>();
        // The square has sides of 4 and by default is centred on the enemy, which therefore starts
        // inside its route, 2 units from each side.
        path.SetWaypoints([new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(2, 0, 2), new Vector3(-2, 0, 2)]);
        e.patrolPos = path;
        // Without withRoute only the drawn line is missing; the enemy still has its path.
        if (withRoute) e.lines = route.AddComponent<LineRenderer>();
        return e;
    }

    public static void Beacon(bool isFind, Transform? node, float distance, UnitType unitType)
    {
        var args = new EventMessageArgs();
        args.AddOrReplaceMessage("UnitType", unitType);
        args.AddOrReplaceMessage("IsFind", isFind);
        // An end message carries neither Beacon nor Distance, so node and distance are ignored
        // when isFind is false.
        if (isFind)
        {
            args.AddOrReplaceMessage("Beacon", node);
            args.AddOrReplaceMessage("Distance", distance);
        }
        EventManager.PostEvent(DefineVales.Event_SetBeacon_Key, args, true);
    }

    public static Transform Node(string name, float x, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0, z);
        return go.Transform;
    }

    /// <summary>
    /// Both the level and the child must have reached defeat; one alone does not count as lost.
    /// </summary>
    public bool Lost => Scene.curGameState == GameState.Defeate && Child.curState == PlayerState.Defeate;
}
