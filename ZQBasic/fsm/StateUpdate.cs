using System.Collections;
using Engine;

namespace ZQBasic.FSM;

/// <summary>
/// The scene's tick driver of transition machines: after each frame is drawn (or every
/// <see cref="stateDeltaTime"/> seconds of game time) it calls every update listener. The
/// listeners of one tick are those registered when the tick begins.
/// </summary>
public class StateUpdate : Component
{
    public static StateUpdate? Instance { get; private set; }

    /// <summary>−1 ticks at the end of every frame; otherwise the seconds of game time between ticks.</summary>
    public float stateDeltaTime = -1f;

    private StateEmptyEventHandle? _update;
    // Rebuilt on every change, so a tick walks an array that later changes cannot touch.
    private StateEmptyEventHandle[] _listeners = [];
    private WaitForSeconds? _wait;

    public event StateEmptyEventHandle? updateEvent
    {
        add
        {
            _update += value;
            Refresh();
        }
        remove
        {
            _update -= value;
            Refresh();
        }
    }

    /// <summary>Listeners of the next tick.</summary>
    public int ListenerCount => _listeners.Length;

    /// <summary>The live driver, or a new one on an object named "StateUpdate" when the scene has none.</summary>
    public static StateUpdate Ensure()
    {
        if (Alive(Instance)) return Instance;
        var found = GameObject.FindObjectOfType<StateUpdate>();
        if (found is not null) return Instance = found;
        return new GameObject(nameof(StateUpdate)).AddComponent<StateUpdate>();
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => StartCoroutine(Tick());

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Forgets the driver (tests start a new world each time).</summary>
    internal static void Forget() => Instance = null;

    private void Refresh()
    {
        var list = _update?.GetInvocationList();
        if (list is null) { _listeners = []; return; }
        var arr = new StateEmptyEventHandle[list.Length];
        for (var i = 0; i < list.Length; i++) arr[i] = (StateEmptyEventHandle)list[i];
        _listeners = arr;
    }

    private IEnumerator Tick()
    {
        while (true)
        {
            if (stateDeltaTime == -1f) yield return WaitForEndOfFrame.Instance;
            else
            {
                if (_wait is null || _wait.Seconds != stateDeltaTime) _wait = new WaitForSeconds(stateDeltaTime);
                yield return _wait;
            }
            RunTick();
        }
    }

    /// <summary>One tick: every listener registered now, each on its own so one failure does not stop the rest.</summary>
    public void RunTick()
    {
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(e, "A state machine update failed"); }
        }
    }
}
