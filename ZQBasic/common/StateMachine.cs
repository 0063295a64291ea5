namespace ZQBasic.Common;

/// <summary>States by id; switches by id and forwards its owner's per-frame update to the current state.</summary>
public class StateMachine<T> where T : notnull
{
    private readonly Dictionary<T, StateBase<T>> stateDic = [];
    private StateBase<T>? curState;

    public T? StateId => curState is null ? default : curState.Id;

    public StateBase<T>? CurState => curState;

    public int Count => stateDic.Count;

    public void AddState(StateBase<T>? state)
    {
        if (state is null) return;
        if (stateDic.ContainsKey(state.Id))
        {
            if (XDebug.Active(LogHelper.SYS)) XDebug.LogError("StateMachine Contains State:" + state.Id, LogHelper.SYS);
            return;
        }
        state.Machine = this;
        stateDic[state.Id] = state;
    }

    public void RemoveState(StateBase<T> state) => RemoveState(state.Id);

    public void RemoveState(T id)
    {
        if (!stateDic.Remove(id)) return;
        if (curState is not null && EqualityComparer<T>.Default.Equals(curState.Id, id)) curState = null;
    }

    public void Clear()
    {
        stateDic.Clear();
        curState = null;
    }

    public void OnUpdate() => curState?.OnUpdate();

    public void GoState(T id)
    {
        if (!stateDic.TryGetValue(id, out var next))
        {
            XDebug.LogError("StateMachine no state:" + id, LogHelper.PXX);
            return;
        }
        // Ids are compared by equality: two different ids that share a hash code are still different states.
        if (curState is not null && EqualityComparer<T>.Default.Equals(curState.Id, id)) return;
        curState?.OnEnd();
        curState = next;
        next.OnEnter();
    }

    public void ResetState() => curState = null;
}
