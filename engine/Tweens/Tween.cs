using System.Numerics;

namespace Engine;

/// <summary>
/// Makes tweens in the current world. A tween runs on game time from the next tween pass,
/// reads its start value when it starts (after its delay), eases towards its end value over
/// its duration and can loop, call back on completion and be killed (see <see cref="Tweener"/>).
/// </summary>
public static class Tween
{
    /// <summary>The ease of a tween that sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>
    /// A float by getter and setter, owned by nothing: it runs until it ends or is killed. A value
    /// that belongs to an object is tweened through its owner, <c>owner.TweenValue(getter, setter, …)</c>,
    /// so the tween ends quietly when the owner is destroyed.
    /// </summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Float(null, getter, setter, end, duration);

    /// <summary>A vector by getter and setter, owned by nothing (see the float form).</summary>
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Vector(null, getter, setter, end, duration);

    /// <summary>A colour (RGBA) by getter and setter, owned by nothing (see the float form).</summary>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Colour(null, getter, setter, end, duration);

    internal static Tweener Float(EngineObject? owner, Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var (sys, s) = Make(TweenKind.Float, null, owner, new Vector4(end, 0, 0, 0), duration);
        s.FloatGet = getter;
        s.FloatSet = setter;
        return new Tweener(sys, s);
    }

    internal static Tweener Vector(EngineObject? owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var (sys, s) = Make(TweenKind.Vector3, null, owner, new Vector4(end, 0), duration);
        s.VectorGet = getter;
        s.VectorSet = setter;
        return new Tweener(sys, s);
    }

    internal static Tweener Colour(EngineObject? owner, Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var (sys, s) = Make(TweenKind.Color, null, owner, end.ToVector4(), duration);
        s.ColorGet = getter;
        s.ColorSet = setter;
        return new Tweener(sys, s);
    }

    /// <summary>
    /// A float on a target object, through a getter and setter that take the target. With static
    /// lambdas nothing is allocated. An engine object target also links the tween to its life.
    /// </summary>
    public static Tweener To<T>(T target, Func<T, float> getter, Action<T, float> setter, float end, float duration) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var (sys, s) = Make(TweenKind.FloatOnTarget, target, target as EngineObject, new Vector4(end, 0, 0, 0), duration);
        s.TargetGet = getter;
        s.TargetSet = setter;
        s.Access = FloatAccess<T>.Instance;
        return new Tweener(sys, s);
    }

    /// <summary>An alpha (fade) tween on any owner through its getter and setter; it ends quietly with the owner.</summary>
    public static Tweener Alpha(EngineObject owner, Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Float(owner, getter, setter, end, duration);
    }

    /// <summary>Fades an <see cref="IHasAlpha"/> (linked to its life when it is an engine object).</summary>
    public static Tweener Fade(IHasAlpha target, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var (sys, s) = Make(TweenKind.Alpha, target, target as EngineObject, new Vector4(end, 0, 0, 0), duration);
        return new Tweener(sys, s);
    }

    internal static Tweener OnTransform(Transform t, TweenKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(t);
        var (sys, s) = Make(kind, t, t, end, duration);
        return new Tweener(sys, s);
    }

    /// <summary>Kills every tween that writes into or is linked to <paramref name="target"/>.</summary>
    public static int Kill(object target, bool complete = false) =>
        World.Current.FindSystem<TweenSystem>()?.KillTweensOf(target, complete) ?? 0;

    public static void KillAll(bool complete = false) => World.Current.FindSystem<TweenSystem>()?.KillAll(complete);

    private static (TweenSystem, TweenState) Make(TweenKind kind, object? target, EngineObject? link, Vector4 end, float duration)
    {
        var sys = World.Current.GetSystem<TweenSystem>();
        var s = sys.Rent();
        s.Kind = kind;
        s.Target = target;
        s.Link = link;
        s.End = end;
        s.Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        return (sys, s);
    }
}
