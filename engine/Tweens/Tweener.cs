namespace Engine;

/// <summary>
/// A handle to a tween, used to configure it fluently and to stop it. A handle outlives its tween
/// safely: once the tween has finished or was killed, every call on the handle does nothing, even
/// after the pooled record was reused. The default handle is "no tween".
/// </summary>
public readonly struct Tweener : IEquatable<Tweener>
{
    private readonly TweenState? _state;
    private readonly int _id;
    private readonly TweenSystem? _system;

    internal Tweener(TweenSystem system, TweenState state)
    {
        _system = system;
        _state = state;
        _id = state.Id;
    }

    private TweenState? Live => _state is not null && _state.Id == _id && !_state.Dead ? _state : null;

    /// <summary>True while the tween plays or waits for its delay.</summary>
    public bool IsActive => Live is not null;

    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Seconds played in the current cycle (0 during the delay).</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Completed cycles so far.</summary>
    public int CompletedLoops => Live?.LoopsDone ?? 0;

    public Tweener SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Waits this long before starting; the start value is read when the wait ends.</summary>
    public Tweener SetDelay(float seconds)
    {
        if (Live is { } s && !s.Started)
        {
            s.Delay = Math.Max(0f, seconds);
            s.DelayLeft = s.Delay;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles in all (−1: forever).</summary>
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.LoopType = type;
        }
        return this;
    }

    /// <summary>Called once when the tween completes (not when it is killed without completing, nor when its target is destroyed).</summary>
    public Tweener OnComplete(Action? callback)
    {
        if (Live is { } s) s.OnComplete = callback;
        return this;
    }

    /// <summary>True: advances by real (unscaled) time, so it runs while the game is paused.</summary>
    public Tweener SetUpdate(bool realTime)
    {
        if (Live is { } s) s.RealTime = realTime;
        return this;
    }

    /// <summary>Ties the tween to an object: it ends quietly when the object is destroyed.</summary>
    public Tweener SetLink(EngineObject? owner)
    {
        if (Live is { } s) s.Link = owner;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end value and runs its completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s) TweenSystem.Kill(s, complete);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(true);

    public bool Equals(Tweener other) => ReferenceEquals(_state, other._state) && _id == other._id;

    public override bool Equals(object? obj) => obj is Tweener t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(_state, _id);

    public static bool operator ==(Tweener a, Tweener b) => a.Equals(b);

    public static bool operator !=(Tweener a, Tweener b) => !a.Equals(b);
}
