namespace ZQBasic.AD;

/// <summary>Kind of ad unit. The number is what the statistics carry.</summary>
public enum ADType
{
    None = 0,
    RewardedVideo = 1,
    InterstitialVideo = 2,
    Interstitial = 3,
    Native = 4,
    Banner = 5,
}
