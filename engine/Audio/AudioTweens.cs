namespace Engine;

/// <summary>Volume fades on audio sources.</summary>
public static class AudioTweens
{
    /// <summary>Tweens the source's volume; the tween ends quietly if the source is destroyed.</summary>
    public static Tweener DOFade(this AudioSource source, float end, float duration) =>
        Tween.To(source, static s => s.Volume, static (s, v) => s.Volume = v, end, duration);
}
