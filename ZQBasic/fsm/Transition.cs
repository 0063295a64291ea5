namespace ZQBasic.FSM;

/// <summary>A guarded move from one state to another; a from of none means "from wherever the machine is".</summary>
public class Transition : ITransition
{
    private IState? _from;
    private IState? _to;
    private StateTransitionConditionEventHandle? condition;

    public Transition(IState? from, IState? to, StateTransitionConditionEventHandle? con)
    {
        _from = from;
        _to = to;
        condition = con;
    }

    public IState? From { get => _from; set => _from = value; }
    public IState? To { get => _to; set => _to = value; }
    public StateTransitionConditionEventHandle? Condition { get => condition; set => condition = value; }
}
