using Engine;

namespace ZQBasic.FSM;

/// <summary>
/// Shows the transition machine: two states, "启动状态" (the default) and "暂停状态", switched by
/// a bool parameter that is false while Space is held. The current state is shown on screen.
/// </summary>
public class FSMDemo : Component
{
    public const string ParameterName = "游戏状态控制参数";

    private StateMachine? machine;

    public StateMachine? Machine => machine;

    protected override void OnEnable()
    {
        machine = new StateMachine("状态机");
        var pause = new State("暂停状态");
        pause.OnStateEnter += _ => Log.Info("进入游戏暂停状态");
        pause.OnStateUpdate += () => Log.Info("在游戏暂停状态中更新");
        pause.OnStateExit += _ => Log.Info("离开游戏暂停状态");
        var start = new State("启动状态");
        start.OnStateEnter += _ => Log.Info("进入游戏开始状态");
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
