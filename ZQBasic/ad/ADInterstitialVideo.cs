namespace ZQBasic.AD;

/// <summary>An interstitial video: its close is its success.</summary>
public abstract class ADInterstitialVideo : ADBase
{
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }
}
