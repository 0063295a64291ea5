/*
 * Stores a state's name, listener delegates and transitions, and runs none of them itself. A
 * StateMachine sets the parent, polls the transitions and invokes the listeners.
 */
namespace ZQBasic.FSM;

/// <summary>A named state with enter, exit and update listeners and its outgoing transitions.</summary>
public class State : IState
{
    private readonly string stateName;
    private IStateMachine? parent;
    private StateBaseEventHandle? onStateEnter;
    private StateBaseEventHandle? onStateExit;
    private StateEmptyEventHandle? onStateUpdate;
    private readonly List<ITransition> transitions = [];

    public State(string name) => stateName = name;

    public string StateName => stateName;
    /// <summary>
    /// A property rather than an event, so the machine can invoke the delegate from outside; a
    /// plain assignment replaces the listeners already added.
    /// </summary>
    public StateBaseEventHandle? OnStateEnter { get => onStateEnter; set => onStateEnter = value; }
    public StateBaseEventHandle? OnStateExit { get => onStateExit; set => onStateExit = value; }
    public StateEmptyEventHandle? OnStateUpdate { get => onStateUpdate; set => onStateUpdate = value; }
    public IStateMachine? Parent { get => parent; set => parent = value; }
    public List<ITransition> StateTransitions => transitions;

    public void AddTransition(ITransition? t)
    {
        // List order is guard priority, as the machine takes the first transition whose condition
        // holds.
        if (t is null || transitions.Contains(t)) return;
        transitions.Add(t);
    }

    public void RemoveTransition(ITransition? t)
    {
        if (t is not null) transitions.Remove(t);
    }

    public override string ToString() => stateName;
}
