namespace ZQBasic.FSM;

/// <summary>A transition's guard.</summary>
public delegate bool StateTransitionConditionEventHandle();
