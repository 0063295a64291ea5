namespace Engine;

/// <summary>
/// Runs the world's tweens once per frame, after the frame steps and step routines. Finished
/// records go back to a pool, so steady tweening allocates nothing. A tween made during this pass
/// (in a completion callback) takes its first step next frame.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    private readonly List<TweenState> _active = [];
    private readonly Stack<TweenState> _pool = new();
    private bool _running;

    /// <summary>Tweens playing or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var s in _active) if (!s.Dead) n++;
            return n;
        }
    }

    internal TweenState Rent()
    {
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        s.InList = true;
        _active.Add(s);
        return s;
    }

    protected internal override void Update()
    {
        var clock = World.Clock;
        _running = true;
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var s = _active[i];
            if (s.Dead) continue;
            bool going;
            try { going = s.Advance(s.RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime); }
            catch (Exception e)
            {
                Log.Error($"A tween failed and was stopped: {e}");
                s.Dead = true;
                continue;
            }
            if (going) continue;
            s.Dead = true;
            if (!s.TargetGone) Notify(s);
        }
        _running = false;
        Compact();
    }

    internal static void Kill(TweenState s, bool complete)
    {
        if (s.Dead) return;
        s.Dead = true;
        if (!complete || s.TargetGone) return;
        try { s.Finish(); }
        catch (Exception e) { Log.Error($"A tween failed while completing: {e}"); return; }
        Notify(s);
    }

    /// <summary>Kills every tween on <paramref name="target"/> (its written object or its link); returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var killed = 0;
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var s = _active[i];
            if (s.Dead || (!ReferenceEquals(s.Target, target) && !ReferenceEquals(s.Link, target))) continue;
            Kill(s, complete);
            killed++;
        }
        if (!_running) Compact();
        return killed;
    }

    /// <summary>Kills every tween of this world.</summary>
    public void KillAll(bool complete = false)
    {
        var n = _active.Count;
        for (var i = 0; i < n; i++) Kill(_active[i], complete);
        if (!_running) Compact();
    }

    private static void Notify(TweenState s)
    {
        var cb = s.OnComplete;
        if (cb is null) return;
        try { cb(); }
        catch (Exception e) { Log.Error($"A tween's completion callback failed: {e}"); }
    }

    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (!s.Dead) { _active[w++] = s; continue; }
            s.InList = false;
            s.Reset();
            s.Id++;
            _pool.Push(s);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    protected internal override void Shutdown()
    {
        _active.Clear();
        _pool.Clear();
    }
}
