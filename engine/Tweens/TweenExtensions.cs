using System.Numerics;

namespace Engine;

/// <summary>Tween shortcuts on transforms, components and faders. Each tween is linked to its target's life.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Tweens a float that <paramref name="owner"/> keeps (a field, a property, a value it
    /// reads each frame) through a getter and setter; the tween ends quietly when the owner is
    /// destroyed: <c>this.TweenValue(() => glow, v => glow = v, 1f, 0.5f)</c>.
    /// </summary>
    public static Tweener TweenValue(this EngineObject owner, Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Tween.Float(owner, getter, setter, end, duration);
    }

    /// <summary>Tweens a vector that <paramref name="owner"/> keeps; it ends with the owner.</summary>
    public static Tweener TweenValue(this EngineObject owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Tween.Vector(owner, getter, setter, end, duration);
    }

    /// <summary>Tweens a colour (RGBA) that <paramref name="owner"/> keeps; it ends with the owner.</summary>
    public static Tweener TweenValue(this EngineObject owner, Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Tween.Colour(owner, getter, setter, end, duration);
    }

    public static Tweener DOScale(this Transform t, float end, float duration) =>
        Tween.OnTransform(t, TweenKind.Scale, new Vector4(end, end, end, 0), duration);

    public static Tweener DOScale(this Transform t, Vector3 end, float duration) =>
        Tween.OnTransform(t, TweenKind.Scale, new Vector4(end, 0), duration);

    public static Tweener DOMove(this Transform t, Vector3 end, float duration) =>
        Tween.OnTransform(t, TweenKind.Position, new Vector4(end, 0), duration);

    public static Tweener DOMoveX(this Transform t, float end, float duration) =>
        Tween.OnTransform(t, TweenKind.PositionX, new Vector4(end, 0, 0, 0), duration);

    public static Tweener DOMoveY(this Transform t, float end, float duration) =>
        Tween.OnTransform(t, TweenKind.PositionY, new Vector4(end, 0, 0, 0), duration);

    public static Tweener DOMoveZ(this Transform t, float end, float duration) =>
        Tween.OnTransform(t, TweenKind.PositionZ, new Vector4(end, 0, 0, 0), duration);

    public static Tweener DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tween.OnTransform(t, TweenKind.LocalPosition, new Vector4(end, 0), duration);

    public static Tweener DOLocalMoveX(this Transform t, float end, float duration) =>
        Tween.OnTransform(t, TweenKind.LocalX, new Vector4(end, 0, 0, 0), duration);

    public static Tweener DOLocalMoveY(this Transform t, float end, float duration) =>
        Tween.OnTransform(t, TweenKind.LocalY, new Vector4(end, 0, 0, 0), duration);

    public static Tweener DOLocalMoveZ(this Transform t, float end, float duration) =>
        Tween.OnTransform(t, TweenKind.LocalZ, new Vector4(end, 0, 0, 0), duration);

    /// <summary>Fades anything with an alpha (images, labels, canvas groups once they implement <see cref="IHasAlpha"/>).</summary>
    public static Tweener DOFade(this IHasAlpha target, float end, float duration) => Tween.Fade(target, end, duration);

    /// <summary>Kills the tweens of this transform (and those linked to it).</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);

    /// <summary>Kills the tweens written into or linked to this component.</summary>
    public static int DOKill(this Component c, bool complete = false) => Tween.Kill(c, complete);
}
