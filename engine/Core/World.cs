namespace Engine;

/// <summary>
/// The one scene that runs: its objects, the per-step component lists, clocks, input, step
/// routines and systems, and the frame loop. There is one current world per process
/// (<see cref="Current"/>); tests make a fresh one per test.
/// </summary>
public sealed partial class World
{
    private static World? s_current;

    internal readonly List<Transform> RootTransforms = [];
    private readonly StepList _update = new(0);
    private readonly StepList _lateUpdate = new(1);
    private readonly StepList _fixedUpdate = new(2);
    private readonly StepList _gui = new(3);
    private List<Component> _pendingStart = [];
    private List<Component> _startSwap = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject obj, float at)> _delayedDestroys = [];
    private readonly Dictionary<Type, WorldSystem> _systemsByType = [];
    private WorldSystem[] _systems = [];

    private static readonly Action<Component> s_update = c => c.Update();
    private static readonly Action<Component> s_lateUpdate = c => c.LateUpdate();
    private static readonly Action<Component> s_fixedUpdate = c => c.FixedUpdate();
    private static readonly Action<Component> s_gui = c => c.OnGUI();

    public World()
    {
        Routines = new RoutineScheduler(this);
        Gui.World = this;
    }

    /// <summary>
    /// The running world, which a host made (<see cref="CreateNew"/>, <see cref="HeadlessHost.Create"/>,
    /// the program). There is none before that and after its shutdown: an object made then would
    /// join no world, so asking is a programming error.
    /// </summary>
    public static World Current
    {
        get => s_current ?? throw new InvalidOperationException("No world is running: a host makes one first (World.CreateNew or HeadlessHost.Create).");
        private set => s_current = value;
    }

    public static bool HasCurrent => s_current is not null;

    /// <summary>Replaces the current world with a new, empty one.</summary>
    public static World CreateNew()
    {
        s_current?.Shutdown();
        Current = new World();
        return Current;
    }

    public WorldClock Clock { get; } = new();

    /// <summary>Goes up whenever an object of this world changes layer, so caches of layers know to look again.</summary>
    internal int LayerChanges { get; set; }

    private int _seed = DefaultSeed;
    private Random? _random;

    /// <summary>The seed a world starts with unless its host sets another (tests are repeatable).</summary>
    public const int DefaultSeed = 1;

    /// <summary>The run seed: every random number of the simulation comes from it (<see cref="RunRandom"/>). Setting it restarts the stream.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _random = null;
        }
    }

    /// <summary>The world's one random stream, seeded by <see cref="Seed"/>.</summary>
    public Random Random => _random ??= new Random(_seed);

    public InputState Input { get; } = new();

    public RoutineScheduler Routines { get; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Whether the game wants its window to cover the screen (borderless); the desktop host follows it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Draws the frame; the headless host leaves it empty.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool QuitRequested { get; set; }

    /// <summary>A recorder or a replayer of this world's input (docs/replay.md); null in a plain run.</summary>
    public IFrameFeed? FrameFeed { get; set; }

    /// <summary>When set, every frame advances by this many seconds whatever the host measured (repeatable window runs).</summary>
    public float? FixedFrameSeconds { get; set; }

    public bool IsShutDown { get; private set; }

    public IReadOnlyList<Transform> Roots => RootTransforms;

    /// <summary>Number of components that run the frame step (for diagnostics and benchmarks).</summary>
    public int UpdateCount => _update.Count;

    // ----- systems -----

    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { World = this };
        _systemsByType[typeof(T)] = sys;
        var list = new List<WorldSystem>(_systems) { sys };
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        _systems = [.. list];
        sys.OnCreated();
        return sys;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
