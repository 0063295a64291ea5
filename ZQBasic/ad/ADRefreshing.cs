using Engine;

namespace ZQBasic.AD;

/// <summary>
/// An ad that stays on screen until closed and is replaced by a freshly loaded one once it has
/// been shown for <see cref="minSwithDur"/> seconds (banners and native ads).
/// </summary>
public abstract class ADRefreshing : ADBase
{
    /// <summary>Shortest time an ad stays on screen before its successor is loaded.</summary>
    public float minSwithDur = 10f;

    /// <summary>Real time at which the successor starts loading.</summary>
    public float swithTimer;

    public void Close() => OnClose();

    protected internal override void __OnUpdate()
    {
        base.__OnUpdate();
        if (IsPlaying && Time.RealtimeSinceStartup > swithTimer)
        {
            swithTimer = float.MaxValue;
            Load();
        }
    }

    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }

    protected override void OnShow()
    {
        base.OnShow();
        __SendResult(null);
    }

    protected override void OnLoadOver(string? error)
    {
        base.OnLoadOver(error);
        if (!IsPlaying || !string.IsNullOrEmpty(error)) return;
        swithTimer = Time.RealtimeSinceStartup + minSwithDur;
        RefreshAD();
    }

    /// <summary>Shows the freshly loaded ad in place of the one on screen.</summary>
    protected virtual void RefreshAD() => Play();
}
