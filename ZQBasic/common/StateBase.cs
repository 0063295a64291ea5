namespace ZQBasic.Common;

/// <summary>A state of a keyed <see cref="StateMachine{T}"/>.</summary>
public class StateBase<T> where T : notnull
{
    public StateBase(T id) => Id = id;

    /// <summary>The owning machine, set when the state is added.</summary>
    public StateMachine<T>? Machine { get; set; }

    public T Id { get; }

    public virtual void OnEnter() { }

    public virtual void OnUpdate() { }

    public virtual void OnEnd() { }
}
