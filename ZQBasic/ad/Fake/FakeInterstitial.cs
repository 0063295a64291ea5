namespace ZQBasic.AD.Fake;

/// <summary>Fake interstitial: drawn over the whole window, closed by its close button after a countdown.</summary>
public sealed class FakeInterstitial : ADInterstitial
{
    private readonly FakeADJobs _jobs = new();

    protected override void __LoadInner() => _jobs.Load(m_cfg, OnLoadOver);

    protected override void __PlayInner() => _jobs.ShowInterstitial(m_cfg, "Interstitial test ad", OnShow, OnShowFail, OnClose, () => IsPlaying);

    protected internal override void __OnUpdate()
    {
        base.__OnUpdate();
        _jobs.Update();
    }
}
