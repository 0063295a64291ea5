namespace ZQBasic.AD.Fake;

/// <summary>Fake native: stays on screen until the game closes it.</summary>
public sealed class FakeNative : ADNative
{
    private readonly FakeADJobs _jobs = new();

    /// <summary>How many times an ad of this unit was shown (rotation included).</summary>
    public int shownCount;

    protected override void __LoadInner() => _jobs.Load(m_cfg, OnLoadOver);

    protected override void __PlayInner() => _jobs.Show(m_cfg, Shown, OnShowFail, null);

    protected internal override void __OnUpdate()
    {
        base.__OnUpdate();
        _jobs.Update();
    }

    private void Shown()
    {
        shownCount++;
        OnShow();
    }
}
