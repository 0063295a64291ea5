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
