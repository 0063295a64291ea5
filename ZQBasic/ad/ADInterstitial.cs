namespace ZQBasic.AD;

/// <summary>A full-screen still ad: its close is its success.</summary>
public abstract class ADInterstitial : ADBase
{
    protected override void OnClose()
    {
        base.OnClose();
        __SendResult(null);
    }
}
