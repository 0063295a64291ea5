namespace ZQBasic.AD.Fake;

/// <summary>Fake interstitial video: shown, then closed by the viewer after its play time.</summary>
public sealed class FakeInterstitialVideo : ADInterstitialVideo
{
    private readonly FakeADJobs _jobs = new();

    protected override void __LoadInner() => _jobs.Load(m_cfg, OnLoadOver);

    protected override void __PlayInner() => _jobs.Show(m_cfg, OnShow, OnShowFail, OnClose);

    protected internal override void __OnUpdate()
    {
        base.__OnUpdate();
        _jobs.Update();
    }
}
