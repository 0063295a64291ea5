namespace ZQBasic.Common;

/// <summary>
/// The process-wide machine of logic blocks. Going to a block ends the current one (clearing
/// its cache) and enters the new one; <see cref="Parameter"/> set before <see cref="Goto"/> is
/// read by the entered block and cleared after the switch.
/// </summary>
public static class LogicBlockMgr
{
    private static readonly StateMachine<string> _stateMachine = new();
    private static object? _parameter;

    /// <summary>The block left while its cache still had data, updated until its clearing ends.</summary>
    public static LogicBlockBase? LastCloseBlock { get; private set; }

    public static LogicBlockBase? CurBlock => _stateMachine.CurState as LogicBlockBase;

    public static object? Parameter
    {
        get => _parameter;
        set => _parameter = value;
    }

    public static void AddState(LogicBlockBase state) => _stateMachine.AddState(state);

    public static LogicBlockBase? Goto(string name)
    {
        var cur = CurBlock;
        if (cur is not null && cur.Id == name) return cur;
        if (cur is not null && cur.HaveCache) LastCloseBlock = cur;
        _stateMachine.GoState(name);
        _parameter = null;
        return CurBlock;
    }

    public static void OnUpdate()
    {
        _stateMachine.OnUpdate();
        var last = LastCloseBlock;
        if (last is null) return;
        if (last.clearing) last.OnUpdate();
        else LastCloseBlock = null;
    }

    /// <summary>Drops every block (tests, and a fresh start of the flow).</summary>
    public static void Reset()
    {
        _stateMachine.Clear();
        _parameter = null;
        LastCloseBlock = null;
    }
}
