namespace ZQBasic.AD.Fake;

/// <summary>Fake rewarded video: earns the reward as its entry says, then closes.</summary>
public sealed class FakeRewardedVideo : ADRewardedVideo
{
    private readonly FakeADJobs _jobs = new();

    protected override void __LoadInner() => _jobs.Load(m_cfg, OnLoadOver);

    protected override void __PlayInner() => _jobs.Show(m_cfg, OnShow, OnShowFail, Finish);

    protected internal override void __OnUpdate()
    {
        base.__OnUpdate();
        _jobs.Update();
    }

    private void Finish()
    {
        PlayResult(FakeADJobs.Entry(m_cfg).rewarded);
        OnClose();
    }
}
