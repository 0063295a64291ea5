namespace ZQBasic.AD.Fake;

/// <summary>One ad unit of the fake network and how it behaves. Times are seconds of real time.</summary>
[Serializable]
public class FakeADEntry : ADConfig.ADStruct
{
    public float loadSeconds = 0.5f;

    /// <summary>When not empty, every load fails with this text.</summary>
    public string loadError = "";

    /// <summary>Time from the play until the ad is on screen.</summary>
    public float showSeconds = 0.1f;

    /// <summary>The ad cannot be shown; <see cref="showError"/> is the text (empty: the default failure).</summary>
    public bool failShow;

    public string showError = "";

    /// <summary>Videos and interstitials: time on screen until the viewer closes it.</summary>
    public float playSeconds = 2f;

    /// <summary>Rewarded videos: the reward is earned before the close.</summary>
    public bool rewarded = true;
}
