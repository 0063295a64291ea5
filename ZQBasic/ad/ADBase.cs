using Engine;

namespace ZQBasic.AD;

/// <summary>
/// One ad unit of a network. The unit's life (loading, time-out, playing, results, reload after
/// a close) is fixed here; an adapter only loads and shows, and reports back through the
/// protected steps, on the main thread.
/// </summary>
public abstract class ADBase
{
    /// <summary>Seconds of real time after which an unfinished load is abandoned.</summary>
    public const float LoadOutTime = 600f;

    private static readonly SendOrPostCallback s_deliver = static s => ((PendingResult)s!).Deliver();

    public DalayDo? dalaydo;

    /// <summary>The play result; empty or null means success.</summary>
    public Action<string?>? OnResult;

    /// <summary>The load result; empty or null means success.</summary>
    public Action<ADBase, string?>? OnLoadOverCall;

    public ADMgr m_mgr = null!;
    public ADConfig.ADStruct m_cfg = null!;
    public LoadStateTypt loadstate;
    public PlayStateTypt playstate;

    /// <summary>Real time since start-up at which the current load times out.</summary>
    public float loadTimer;

    public bool __clear;

    private Action? _load;

    public bool CanPlay => loadstate == LoadStateTypt.LoadOver;

    public bool IsPlaying => playstate == PlayStateTypt.Playing;

    public string Id => m_cfg.adUnitId;

    public ADType ADType { get; private set; }

    public void Init(ADType type) => ADType = type;

    /// <summary>Set-up right after creation: starts the first load.</summary>
    protected internal virtual void __OnLoad()
    {
        dalaydo = new DalayDo();
        __OnLoadBefore();
        Load();
    }

    /// <summary>Adapter hook before the first load.</summary>
    protected virtual void __OnLoadBefore() { }

    protected internal virtual void __OnUpdate()
    {
        dalaydo?.OnUpdata();
        // A timed-out load reports nothing; the next Load starts a new one.
        if (loadstate == LoadStateTypt.Loading && Time.RealtimeSinceStartup > loadTimer) loadstate = LoadStateTypt.NoFile;
    }

    /// <summary>Removal by the manager: the entry is free for another unit again.</summary>
    protected internal virtual void __OnUnLoad() => m_cfg.used = false;

    /// <summary>The adapter starts loading unit <see cref="Id"/> and later calls <see cref="OnLoadOver"/>.</summary>
    protected abstract void __LoadInner();

    /// <summary>The adapter shows the loaded unit and later calls OnShow, OnShowFail or OnClose.</summary>
    protected abstract void __PlayInner();

    public void Load()
    {
        switch (loadstate)
        {
            case LoadStateTypt.NoFile:
                loadstate = LoadStateTypt.Loading;
                __LoadInner();
                SendStatistic(0);
                loadTimer = Time.RealtimeSinceStartup + LoadOutTime;
                break;
            case LoadStateTypt.LoadOver:
                OnLoadOverCall?.Invoke(this, null);
                break;
        }
    }

    /// <summary>Shows the loaded ad; without one, does nothing and reports nothing.</summary>
    public void Play()
    {
        if (loadstate != LoadStateTypt.LoadOver) return;
        loadstate = LoadStateTypt.NoFile;
        playstate = PlayStateTypt.Playing;
        __PlayInner();
        SendStatistic(2);
    }

    /// <summary>Marks the unit for removal at its manager's next frame step.</summary>
    public void Unload() => __clear = true;

    protected virtual void OnLoadOver(string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            loadstate = LoadStateTypt.LoadOver;
            SendStatistic(1);
        }
        else
        {
            loadstate = LoadStateTypt.NoFile;
        }
        if (IsPlaying) return;
        OnLoadOverCall?.Invoke(this, error);
    }

    /// <summary>The ad was closed: the next one starts loading 0.5 s of game time later.</summary>
    protected virtual void OnClose()
    {
        playstate = PlayStateTypt.NoPlay;
        dalaydo?.DoSecond(0.5f, _load ??= Load);
    }

    protected virtual void OnShow() { }

    protected virtual void OnShowFail(string? error = null)
    {
        playstate = PlayStateTypt.NoPlay;
        __SendResult(string.IsNullOrEmpty(error) ? "ShowFail" : error);
    }

    /// <summary>Hands the play result to the owner on the main thread.</summary>
    protected void __SendResult(string? error)
    {
        if (string.IsNullOrEmpty(error)) SendStatistic(3);
        MSynchronizationContext.Instance.Post(s_deliver, new PendingResult(this, error));
    }

    private void SendStatistic(int state) => m_mgr.SendStatistic(state, ADType, Id);

    private sealed class PendingResult(ADBase unit, string? error)
    {
        public void Deliver() => unit.OnResult?.Invoke(error);
    }
}
