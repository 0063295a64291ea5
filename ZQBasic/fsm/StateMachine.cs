/*
 * Runs states by hooking their delegates onto the shared StateUpdate driver. MachineStart enters
 * the starting state and registers the two guard checks, which call SwitchState when a condition
 * holds. SwitchState moves the driver's subscription from the old state to the new one. A tick's
 * listeners are fixed when it begins, so a switch made during it changes which updates run only
 * from the next tick.
 */
using Engine;

namespace ZQBasic.FSM;

/// <summary>
/// An event-driven machine of states with guarded transitions, itself a state so machines nest.
/// After <see cref="MachineStart"/> the scene's <see cref="StateUpdate"/> driver ticks it: the
/// guards first, then the current state's update.
/// </summary>
public class StateMachine : State, IStateMachine
{
    private IState? _current;
    private IState? _default;
    private readonly List<IState> allStates = [];
    private readonly List<ITransition> anyStateTransitions = [];

    public StateMachine(string name) : base(name) { }

    public IState? Current { get => _current; set => _current = value; }
    public IState? Default { get => _default; set => _default = value; }
    public List<IState> AllStates => allStates;
    public List<ITransition> AnyStateTransitions => anyStateTransitions;

    public void AddState(IState? s)
    {
        if (s is null || allStates.Contains(s)) return;
        // Replaces a Default assigned earlier, so choose a different default after the first add.
        if (allStates.Count == 0) _default = s;
        s.Parent = this;
        allStates.Add(s);
    }

    public void RemoveState(IState? s)
    {
        if (s is null || s == _current || !allStates.Contains(s)) return;
        s.Parent = null;
        allStates.Remove(s);
    }

    public IState? FindStateWithName(string name)
    {
        foreach (var s in allStates)
        {
            if (s.StateName == name) return s;
        }
        Log.Warning(string.Format("未找到{0}名称的状态", name));
        return null;
    }

    public void AddAnyStateTransition(ITransition? t)
    {
        if (t is null || anyStateTransitions.Contains(t)) return;
        anyStateTransitions.Add(t);
    }

    public void RemoveAnyStateTransition(ITransition? t)
    {
        if (t is not null) anyStateTransitions.Remove(t);
    }

    public void MachineStart()
    {
        var driver = StateUpdate.Ensure();
        OnStateEnter?.Invoke(null);
        // A Current assigned before the start wins over the default.
        _current ??= _default;
        OnStateUpdate += CheckCurrentTransition;
        OnStateUpdate += CheckAnyStateTransition;
        // Delegates are immutable, so the driver gets the listeners present now: both checks must
        // be appended first, and later additions to OnStateUpdate do not reach it.
        driver.updateEvent += OnStateUpdate;
        _current?.OnStateEnter?.Invoke(null);
        if (_current?.OnStateUpdate is { } update) driver.updateEvent += update;
    }

    public void CheckCurrentTransition()
    {
        if (_current is null) return;
        var list = _current.StateTransitions;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // A null condition counts as false, and the first that holds ends the scan, so one
            // call switches at most once.
            if (t.Condition is { } c && c())
            {
                SwitchState(t);
                return;
            }
        }
    }

    public void CheckAnyStateTransition()
    {
        for (var i = 0; i < anyStateTransitions.Count; i++)
        {
            var t = anyStateTransitions[i];
            // Re-entering the current state every tick would stack its update listener.
            if (t.To is null || t.To == _current) continue;
            if (t.Condition is { } c && c())
            {
                SwitchState(t);
                return;
            }
        }
    }

    /// <summary>Takes <paramref name="t"/>; a transition without a from leaves the current state.</summary>
    public void SwitchState(ITransition t)
    {
        var from = t.From ?? _current;
        var to = t.To;
        var driver = StateUpdate.Instance;
        // Removal matches by delegate equality, so a state's OnStateUpdate must be the same here
        // as when it was registered.
        if (from?.OnStateUpdate is { } oldUpdate && driver is not null) driver.updateEvent -= oldUpdate;
        from?.OnStateExit?.Invoke(to);
        // Set between exit and enter, so enter listeners already read the new state from Current.
        _current = to;
        to?.OnStateEnter?.Invoke(from);
        if (to?.OnStateUpdate is { } newUpdate && driver is not null) driver.updateEvent += newUpdate;
    }
}
