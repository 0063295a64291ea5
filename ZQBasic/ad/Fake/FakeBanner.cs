namespace ZQBasic.AD.Fake;

/// <summary>Fake banner: drawn on screen (a strip along the bottom of the window) until the game closes it.</summary>
public sealed class FakeBanner : ADBanner
{
    private readonly FakeADJobs _jobs = new();

    /// <summary>How many times an ad of this unit was shown (rotation included).</summary>
    public int shownCount;

    /// <summary>The ad on screen, or null.</summary>
    [NonSerialized] public FakeADView? view;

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
        // A fresh ad takes the place of the one on screen.
        FakeADJobs.Hide(view);
        view = FakeADScreen.Banner(Text());
        OnShow();
    }

    private string Text() => "Banner test ad · " + shownCount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnClose()
    {
        FakeADJobs.Hide(view);
        view = null;
        base.OnClose();
    }

    protected internal override void __OnUnLoad()
    {
        FakeADJobs.Hide(view);
        view = null;
        base.__OnUnLoad();
    }
}
