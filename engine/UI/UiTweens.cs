namespace Engine;

/// <summary>Fades of user-interface graphics and groups; each tween ends quietly when its graphic is destroyed.</summary>
public static class UiTweens
{
    /// <summary>Fades an image's or a label's colour alpha.</summary>
    public static Tweener DOFade(this Graphic graphic, float end, float duration) =>
        Tween.To(graphic, static g => g.Color.A, static (g, a) => g.Color = g.Color with { A = a }, end, duration);

    /// <summary>Fades a group's alpha, which multiplies down its subtree.</summary>
    public static Tweener DOFade(this CanvasGroup group, float end, float duration) =>
        Tween.To(group, static g => g.Alpha, static (g, a) => g.Alpha = a, end, duration);
}
