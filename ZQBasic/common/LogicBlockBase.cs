namespace ZQBasic.Common;

/// <summary>One stage of the application's flow, a state of <see cref="LogicBlockMgr"/>, optionally owning an asset cache.</summary>
public class LogicBlockBase : StateBase<string>
{
    protected CacheCenter? cc;
    public bool clearing;

    public LogicBlockBase(string id) : base(id) { }

    public bool HaveCache => cc is not null && cc.HaveData;

    /// <summary>The finished cache entry of <paramref name="key"/> as a <typeparamref name="T"/>; an entry of another type is a cast error.</summary>
    public T? GetRes<T>(string key) where T : CacheBase
    {
        if (cc is null) return null;
        var c = cc.Get(key);
        return c is null ? null : (T)c;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        cc?.OnUpdate();
    }

    public override void OnEnd()
    {
        base.OnEnd();
        if (cc is null) return;
        clearing = true;
        cc.Clear(() => clearing = false);
    }
}
