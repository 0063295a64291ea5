using Engine;

namespace ZQBasic.AD;

/// <summary>
/// A rule: placements in order of preference and the shortest time between two plays. A load
/// pass picks the first placement that loads; a play shows it.
/// </summary>
public sealed class ADRule
{
    public Action<int, string?>? OnPlayResult;
    public Action<int, string?>? OnLoadResult;

    public ADCenter adcenter = null!;
    public int Id;
    public List<ADOuterwear> Ads = [];
    public float PlayDur;

    /// <summary>Real time since start-up before which the rule does not play.</summary>
    public float nextPlayTime;

    public bool isPlaying;

    /// <summary>The current load pass is over.</summary>
    public bool loaded = true;

    public int loadcount;

    /// <summary>The placement the rule will play.</summary>
    public ADOuterwear? cur;

    // The callbacks handed to the units, kept so that Clear removes exactly these.
    private readonly List<Action<ADBase, string?>> _loadCalls = [];
    private readonly List<Action<string?>> _playCalls = [];

    /// <summary>Routes every unit's results to this rule. A unit has one slot each, so the rule set up last wins.</summary>
    public void Init()
    {
        _loadCalls.Clear();
        _playCalls.Clear();
        for (var i = 0; i < Ads.Count; i++)
        {
            var p = Ads[i];
            Action<ADBase, string?> onLoad = (_, error) => OnLoadOverCall(p, error);
            Action<string?> onPlay = error => OnResult(p, error);
            _loadCalls.Add(onLoad);
            _playCalls.Add(onPlay);
            p.ADPlayer.OnLoadOverCall = onLoad;
            p.ADPlayer.OnResult = onPlay;
        }
    }

    public void Load()
    {
        loaded = false;
        cur = null;
        loadcount = 0;
        // A unit that already holds an ad answers inside this loop.
        for (var i = 0; i < Ads.Count; i++) Ads[i].ADPlayer.Load();
    }

    public void OnLoadOverCall(ADOuterwear placement, string? error)
    {
        if (loaded) return;
        loadcount++;
        var failed = !string.IsNullOrEmpty(error);
        if (failed && loadcount < Ads.Count) return;
        loaded = true;
        cur = failed ? null : placement;
        OnLoadResult?.Invoke(Id, error);
    }

    public void Play()
    {
        var now = Time.RealtimeSinceStartup;
        if (now < nextPlayTime)
        {
            OnPlayResult?.Invoke(Id, "ADRule In CD");
            return;
        }
        if (cur is null)
        {
            OnPlayResult?.Invoke(Id, "ADRule no load");
            return;
        }
        isPlaying = true;
        cur.Play();
        // The waiting time counts from the start of a play.
        nextPlayTime = now + PlayDur;
    }

    public void OnResult(ADOuterwear placement, string? error)
    {
        if (cur is null || cur.Id != placement.Id) return;
        if (!isPlaying)
        {
            cur = null;
            return;
        }
        // Banners and natives report success when shown and stay the rule's ad until closed.
        if (!placement.IsPlaying)
        {
            cur = null;
            isPlaying = false;
        }
        OnPlayResult?.Invoke(Id, error);
    }

    public void Close()
    {
        if (cur is null) return;
        cur.Close();
        cur = null;
        isPlaying = false;
    }

    public void Clear()
    {
        for (var i = 0; i < Ads.Count && i < _loadCalls.Count; i++)
        {
            var unit = Ads[i].ADPlayer;
            unit.OnLoadOverCall -= _loadCalls[i];
            unit.OnResult -= _playCalls[i];
        }
        _loadCalls.Clear();
        _playCalls.Clear();
        Ads.Clear();
        isPlaying = false;
        loaded = true;
        loadcount = 0;
    }
}
