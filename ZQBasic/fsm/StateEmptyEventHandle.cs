namespace ZQBasic.FSM;

/// <summary>Update listeners.</summary>
public delegate void StateEmptyEventHandle();
