namespace ZQBasic.AD;

/// <summary>Placement of an interstitial video; the ad ends when the network reports its close.</summary>
public sealed class ADOuterwear_InterstitialVideo : ADOuterwear
{
}
