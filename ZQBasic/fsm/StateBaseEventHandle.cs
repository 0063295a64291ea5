namespace ZQBasic.FSM;

/// <summary>Enter and exit listeners: the state left or entered (none when the machine starts).</summary>
public delegate void StateBaseEventHandle(IState? state);
