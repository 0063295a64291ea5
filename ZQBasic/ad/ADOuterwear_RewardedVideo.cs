namespace ZQBasic.AD;

/// <summary>Placement of a rewarded video; the ad ends when the network reports its close.</summary>
public sealed class ADOuterwear_RewardedVideo : ADOuterwear
{
}
