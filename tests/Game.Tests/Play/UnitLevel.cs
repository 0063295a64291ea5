using System.Numerics;
using Engine;

namespace Game.Tests.Play;

/// <summary>
/// A small level built in code: a level root with its registry in the given state, and the child
/// named "Player" on layer 10 with one sphere collider and a dynamic body, parked away from
/// everything. Tests place volumes and walk the child in and out of them.
/// </summary>
internal sealed class UnitLevel
{
    private static readonly string[] s_beaconArguments = ["UnitType", "IsFind", "Beacon", "Distance"];

    public const int VolumeLayer = 2;

    private UnitLevel(HeadlessHost host, GameScene scene, Player child)
    {
        Host = host;
        Scene = scene;
        Child = child;
    }

    public HeadlessHost Host { get; }

    public GameScene Scene { get; }

    public Player Child { get; }

    public Rigidbody Body => Child.m_Rig!;

    public static readonly Vector3 Away = new(0, 0.5f, -40);

    public static UnitLevel Create(GameState state = GameState.Gameing)
    {
        var host = HeadlessHost.Create();
        EventManager.Clear();
        var root = new GameObject("Level");
        var scene = root.AddComponent<GameScene>();
        scene.ChangeGameState(state);
        var go = new GameObject("Player") { Layer = 10 };
        go.Transform.SetParent(root.Transform);
        go.Transform.Position = Away;
        var model = new GameObject("Model");
        model.Transform.SetParent(go.Transform, false);
        new GameObject("Body").Transform.SetParent(model.Transform, false);
        var body = go.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        var child = go.AddComponent<Player>();
        child.m_Rig = body;
        child.curState = PlayerState.Walk;
        HushgoGameMgr.Instance.Player = child;
        HushgoGameMgr.Instance.CurGame = scene;
        return new UnitLevel(host, scene, child);
    }

    /// <summary>A trigger box with a forwarding component, under <paramref name="parent"/> when given.</summary>
    public static CollisionGoEvent Volume(string name, Vector3 position, float size = 1f, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = VolumeLayer };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size);
        box.IsTrigger = true;
        return go.AddComponent<CollisionGoEvent>();
    }

    /// <summary>A kinematic body on layer 8 with one collider, like an enemy's.</summary>
    public static GameObject EnemyBody(Vector3 position)
    {
        var go = new GameObject("Enemy") { Layer = 8 };
        go.Transform.Position = position;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<SphereCollider>().Radius = 0.4f;
        go.AddComponent<EnemyBase>();
        return go;
    }

    /// <summary>Places the child (no sweep) and runs frames covering at least two fixed steps.</summary>
    public void WalkTo(Vector3 position)
    {
        Body.Teleport(position);
        Host.Step(3);
    }

    public void WalkAway() => WalkTo(Away);

    /// <summary>Walks into the volume and back out.</summary>
    public void Touch(Component volume)
    {
        WalkTo(volume.Transform.Position);
        WalkAway();
    }

    /// <summary>Every post of <paramref name="key"/> from now on, as (name, value) maps.</summary>
    public static List<Dictionary<string, object?>> Record(string key)
    {
        var posts = new List<Dictionary<string, object?>>();
        EventManager.RegisterEvent(key, a =>
        {
            var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var name in s_beaconArguments)
            {
                var v = a.GetMessage(name);
                if (v is not null) copy[name] = v;
            }
            posts.Add(copy);
        });
        return posts;
    }
}
