using System.Numerics;

namespace Engine;

/// <summary>Tween shortcuts on transforms, components and faders. Each tween is linked to its target's life.</summary>
public static class TweenExtensions
{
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
