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

    /// <summary>Interstitials: the countdown before the close button shows. Rewarded videos: the video's length.</summary>
    public float playSeconds = 2f;

    /// <summary>Rewarded videos: the network grants the reward when the video runs to its end.</summary>
    public bool rewarded = true;

    /// <summary>
    /// A simulated viewer closes interstitials when their countdown ends and rewarded videos when
    /// they end. Off, only the drawn close button closes them (the test screen's entries).
    /// </summary>
    public bool autoClose = true;
}
