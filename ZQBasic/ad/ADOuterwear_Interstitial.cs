namespace ZQBasic.AD;

/// <summary>Placement of an interstitial; the ad ends when the network reports its close.</summary>
public sealed class ADOuterwear_Interstitial : ADOuterwear
{
}
