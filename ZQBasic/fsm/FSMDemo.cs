using Engine;

namespace ZQBasic.FSM;

/// <summary>
/// Shows the transition machine: two states, "启动状态" (the default) and "暂停状态", switched by
/// a bool parameter that is false while Space is held. The current state is shown on screen.
/// </summary>
public class FSMDemo : Component
{
    public const string ParameterName = "游戏状态控制参数";

    /// <summary>Optional: a renderer coloured after the current state (green running, red paused).</summary>
    public MeshRenderer? indicator;

    private static readonly Color RunningColor = new(0.35f, 0.8f, 0.45f, 1f);
    private static readonly Color PausedColor = new(0.9f, 0.3f, 0.3f, 1f);

    private StateMachine? machine;
    private Material? _paint;

    public StateMachine? Machine => machine;

    protected override void OnEnable()
    {
        machine = new StateMachine("状态机");
        var pause = new State("暂停状态");
        pause.OnStateEnter += _ => { Log.Info("进入游戏暂停状态"); Paint(PausedColor); };
        pause.OnStateUpdate += () => Log.Info("在游戏暂停状态中更新");
        pause.OnStateExit += _ => Log.Info("离开游戏暂停状态");
        var start = new State("启动状态");
        start.OnStateEnter += _ => { Log.Info("进入游戏开始状态"); Paint(RunningColor); };
        start.OnStateUpdate += () => Log.Info("在游戏开始状态中更新");
        start.OnStateExit += _ => Log.Info("离开游戏开始状态");

        var parameters = ParameterManager.Instance;
        parameters.AddBool(ParameterName, true);
        pause.AddTransition(new Transition(pause, start, () => parameters.GetBool(ParameterName) is true));
        start.AddTransition(new Transition(start, pause, () => parameters.GetBool(ParameterName) is false));

        machine.AddState(start);
        machine.AddState(pause);
        machine.MachineStart();
    }

    private void Paint(Color c)
    {
        if (!Alive(indicator)) return;
        // An own material: the scene's one is a shared resource.
        if (_paint is null)
        {
            _paint = new Material();
            indicator.SharedMaterial = _paint;
        }
        _paint.color = c;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) ParameterManager.Instance.SetBool(ParameterName, false);
        if (Input.GetKeyUp(KeyCode.Space)) ParameterManager.Instance.SetBool(ParameterName, true);
    }

    protected override void OnGUI()
    {
        GUI.FontSize = 28;
        GUI.Label(new Rect(40, 40, 900, 44), "状态机 / state machine: " + (machine?.Current?.StateName ?? "-"));
        GUI.FontSize = 20;
        GUI.Label(new Rect(40, 92, 900, 32), "Hold Space to pause (暂停状态), release to start again (启动状态).");
    }
}
