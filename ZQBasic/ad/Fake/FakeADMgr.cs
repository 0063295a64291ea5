namespace ZQBasic.AD.Fake;

/// <summary>
/// Manager of the fake ad network, shipped for tests and the ad test screen. It stands in for
/// the network <see cref="ADMgrType.EXTypeAD"/>; its units load and play after short delays
/// and report from the network thread.
/// </summary>
public sealed class FakeADMgr : ADMgr
{
    public const ADMgrType Network = ADMgrType.EXTypeAD;

    public static string ManagerName => ManagerClassName(Network);

    public static string UnitName(ADType kind) => UnitClassName(kind, Network);

    /// <summary>Pause notices received, for the test screen and tests.</summary>
    public int pauseCount;

    public override void OnApplicationPause(bool isPaused) => pauseCount++;
}
