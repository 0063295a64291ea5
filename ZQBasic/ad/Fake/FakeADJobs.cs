using Engine;

namespace ZQBasic.AD.Fake;

/// <summary>A fake unit's pending network events, each due at a real time; due ones go to the network thread.</summary>
internal sealed class FakeADJobs
{
    private readonly List<(float due, Action report)> _jobs = [];

    public static FakeADEntry Entry(ADConfig.ADStruct cfg) => cfg as FakeADEntry ?? s_defaults;

    private static readonly FakeADEntry s_defaults = new();

    public void After(float seconds, Action report) => _jobs.Add((Time.RealtimeSinceStartup + seconds, report));

    public void Load(ADConfig.ADStruct cfg, Action<string?> loaded)
    {
        var e = Entry(cfg);
        After(e.loadSeconds, () => loaded(e.loadError.Length == 0 ? null : e.loadError));
    }

    /// <summary>Shows the ad; <paramref name="closed"/> is null for ads that stay until the game closes them.</summary>
    public void Show(ADConfig.ADStruct cfg, Action shown, Action<string?> failed, Action? closed)
    {
        var e = Entry(cfg);
        if (e.failShow)
        {
            After(e.showSeconds, () => failed(e.showError.Length == 0 ? null : e.showError));
            return;
        }
        After(e.showSeconds, shown);
        if (closed is not null) After(e.showSeconds + e.playSeconds, closed);
    }

    /// <summary>
    /// An interstitial: shown over the whole window with a countdown of the entry's play time,
    /// then a close button. The simulated viewer (<see cref="FakeADEntry.autoClose"/>) closes it
    /// when the countdown ends; <paramref name="closed"/> runs once, while the unit still plays.
    /// </summary>
    public void ShowInterstitial(ADConfig.ADStruct cfg, string title, Action shown, Action<string?> failed, Action closed, Func<bool> playing)
    {
        var e = Entry(cfg);
        Show(cfg, () =>
        {
            shown();
            var ad = new OnScreen(closed, playing);
            ad.View = FakeADScreen.Interstitial(title, e.playSeconds, () => FakeADNetwork.Report(ad.Close));
            if (e.autoClose) After(e.playSeconds, ad.Close);
        }, failed, null);
    }

    /// <summary>
    /// A rewarded video: shown over the whole window with a progress bar of the entry's play time
    /// and a close button. When the bar runs to its end the reward is granted (if the entry grants
    /// it) and the simulated viewer closes it; a close before that earns nothing.
    /// </summary>
    public void ShowRewarded(ADConfig.ADStruct cfg, Action shown, Action<string?> failed, Action<bool> earned, Action closed, Func<bool> playing)
    {
        var e = Entry(cfg);
        Show(cfg, () =>
        {
            shown();
            var ad = new OnScreen(closed, playing);
            void Finished()
            {
                if (ad.View is null) return;
                earned(e.rewarded);
                if (e.autoClose) ad.Close();
            }
            ad.View = FakeADScreen.Rewarded(e.playSeconds, () => FakeADNetwork.Report(Finished), () => FakeADNetwork.Report(ad.Close));
        }, failed, null);
    }

    /// <summary>A full-window test ad: closing it (button or simulated viewer, whichever is first) takes it off once.</summary>
    private sealed class OnScreen(Action closed, Func<bool> playing)
    {
        public FakeADView? View;

        public void Close()
        {
            if (View is null) return;
            Hide(View);
            View = null;
            if (playing()) closed();
        }
    }

    /// <summary>Takes a test ad off the screen.</summary>
    public static void Hide(FakeADView? view)
    {
        if (view is not null && EngineObject.Alive(view)) EngineObject.Destroy(view.GameObject);
    }

    public void Update()
    {
        var now = Time.RealtimeSinceStartup;
        var i = 0;
        while (i < _jobs.Count)
        {
            if (now < _jobs[i].due)
            {
                i++;
                continue;
            }
            var report = _jobs[i].report;
            _jobs.RemoveAt(i);
            FakeADNetwork.Report(report);
        }
    }
}
