namespace ZQBasic.AD.Fake;

/// <summary>Fake rewarded video: drawn over the whole window with a progress bar; the reward is earned when it runs to its end.</summary>
public sealed class FakeRewardedVideo : ADRewardedVideo
{
    private readonly FakeADJobs _jobs = new();

    protected override void __LoadInner() => _jobs.Load(m_cfg, OnLoadOver);

    protected override void __PlayInner() => _jobs.ShowRewarded(m_cfg, OnShow, OnShowFail, PlayResult, OnClose, () => IsPlaying);

    protected internal override void __OnUpdate()
    {
        base.__OnUpdate();
        _jobs.Update();
    }
}
