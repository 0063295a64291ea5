using System.Numerics;

namespace Engine;

/// <summary>
/// One running tween. Records are pooled by the <see cref="TweenSystem"/>: <see cref="Id"/> changes
/// every time a record is reused, so a stale <see cref="Tweener"/> handle can never touch the new tween.
/// Every kind keeps its values in a <see cref="Vector4"/> (a float in X, a vector in XYZ, a colour in RGBA).
/// </summary>
internal sealed class TweenState
{
    public int Id;
    public TweenKind Kind;
    public bool Dead;
    public bool Started;
    public bool RealTime;
    public bool InList;

    public Func<float>? FloatGet;
    public Action<float>? FloatSet;
    public Func<Vector3>? VectorGet;
    public Action<Vector3>? VectorSet;
    public Func<Color>? ColorGet;
    public Action<Color>? ColorSet;
    public Delegate? TargetGet;
    public Delegate? TargetSet;
    public FloatAccess? Access;

    /// <summary>What the tween writes into (a transform, an <see cref="IHasAlpha"/>, a typed target), or null.</summary>
    public object? Target;

    /// <summary>While set, the tween ends quietly once this object is destroyed.</summary>
    public EngineObject? Link;

    public Vector4 Start;
    public Vector4 End;
    public float Duration;
    public float Delay;
    public float DelayLeft;
    public float Elapsed;
    public int Loops = 1;
    public int LoopsDone;
    public LoopType LoopType;
    public Ease Ease = Tween.DefaultEase;
    public Action? OnComplete;

    public void Reset()
    {
        Kind = default;
        Dead = false;
        Started = false;
        RealTime = false;
        FloatGet = null; FloatSet = null;
        VectorGet = null; VectorSet = null;
        ColorGet = null; ColorSet = null;
        TargetGet = null; TargetSet = null; Access = null;
        Target = null;
        Link = null;
        Start = End = default;
        Duration = Delay = DelayLeft = Elapsed = 0f;
        Loops = 1;
        LoopsDone = 0;
        LoopType = LoopType.Restart;
        Ease = Tween.DefaultEase;
        OnComplete = null;
    }

    public bool TargetGone => Link is not null && Link.IsDestroyed;

    /// <summary>Advances by <paramref name="dt"/>; returns false once the tween has finished.</summary>
    public bool Advance(float dt)
    {
        if (TargetGone) return false;
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f) return true;
            dt = -DelayLeft;
            DelayLeft = 0f;
        }
        if (!Started) Begin();
        if (Duration <= 0f) { Finish(); return false; }
        Elapsed += dt;
        while (Elapsed >= Duration && (Loops < 0 || LoopsDone + 1 < Loops))
        {
            Elapsed -= Duration;
            LoopsDone++;
            if (Loops < 0 && LoopsDone == int.MaxValue) LoopsDone = 0;
        }
        if (Loops >= 0 && Elapsed >= Duration)
        {
            Finish();
            return false;
        }
        Apply(Elapsed / Duration, LoopsDone);
        return true;
    }

    /// <summary>Captures the start value: a tween starts from wherever its target is when its delay ends.</summary>
    public void Begin()
    {
        Started = true;
        TweenOwner.CheckOwned(this);
        Start = Read();
    }

    /// <summary>Writes the value at the end of the last cycle (for an endless tween: of the current cycle).</summary>
    public void Finish()
    {
        if (TargetGone) return;
        if (!Started) Begin();
        var last = Loops < 0 ? LoopsDone : Math.Max(Loops, 1) - 1;
        Apply(1f, last);
    }

    private void Apply(float t, int cycle)
    {
        var backwards = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        var k = Easing.Evaluate(Ease, backwards ? 1f - t : t);
        Write(Start + (End - Start) * k);
    }

    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Float: return new Vector4(FloatGet!(), 0, 0, 0);
            case TweenKind.Vector3: return new Vector4(VectorGet!(), 0);
            case TweenKind.Color: return ColorGet!().ToVector4();
            case TweenKind.FloatOnTarget: return new Vector4(Access!.Get(TargetGet!, Target!), 0, 0, 0);
            case TweenKind.Alpha: return new Vector4(((IHasAlpha)Target!).Alpha, 0, 0, 0);
        }
        var tr = (Transform)Target!;
        return Kind switch
        {
            TweenKind.Scale => new Vector4(tr.LocalScale, 0),
            TweenKind.Position => new Vector4(tr.Position, 0),
            TweenKind.LocalPosition => new Vector4(tr.LocalPosition, 0),
            TweenKind.LocalX => new Vector4(tr.LocalPosition.X, 0, 0, 0),
            TweenKind.LocalY => new Vector4(tr.LocalPosition.Y, 0, 0, 0),
            TweenKind.LocalZ => new Vector4(tr.LocalPosition.Z, 0, 0, 0),
            TweenKind.PositionX => new Vector4(tr.Position.X, 0, 0, 0),
            TweenKind.PositionY => new Vector4(tr.Position.Y, 0, 0, 0),
            _ => new Vector4(tr.Position.Z, 0, 0, 0),
        };
    }

    private void Write(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Float: FloatSet!(v.X); return;
            case TweenKind.Vector3: VectorSet!(new Vector3(v.X, v.Y, v.Z)); return;
            case TweenKind.Color: ColorSet!(new Color(v.X, v.Y, v.Z, v.W)); return;
            case TweenKind.FloatOnTarget: Access!.Set(TargetSet!, Target!, v.X); return;
            case TweenKind.Alpha: ((IHasAlpha)Target!).Alpha = v.X; return;
        }
        var tr = (Transform)Target!;
        switch (Kind)
        {
            case TweenKind.Scale: tr.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.Position: tr.Position = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalPosition: tr.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalX: tr.LocalPosition = tr.LocalPosition with { X = v.X }; break;
            case TweenKind.LocalY: tr.LocalPosition = tr.LocalPosition with { Y = v.X }; break;
            case TweenKind.LocalZ: tr.LocalPosition = tr.LocalPosition with { Z = v.X }; break;
            case TweenKind.PositionX: tr.Position = tr.Position with { X = v.X }; break;
            case TweenKind.PositionY: tr.Position = tr.Position with { Y = v.X }; break;
            default: tr.Position = tr.Position with { Z = v.X }; break;
        }
    }
}
