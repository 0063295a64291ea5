using ZQBasic.AD.Fake;

namespace ZQBasic.AD;

/// <summary>
/// The shipped ad classes by their formed names ("ZQBasic.AD.ADMgr_{network}",
/// "ZQBasic.AD.{unit class}_{network}"). Managers and units are created only from here, never
/// by looking a name from data up among the loaded types.
/// </summary>
public static class ADRegistry
{
    private static readonly object s_lock = new();

    private static readonly Dictionary<string, Func<ADMgr>> s_managers = new(StringComparer.Ordinal)
    {
        [FakeADMgr.ManagerName] = static () => new FakeADMgr(),
    };

    private static readonly Dictionary<string, Func<ADBase>> s_units = new(StringComparer.Ordinal)
    {
        [FakeADMgr.UnitName(ADType.RewardedVideo)] = static () => new FakeRewardedVideo(),
        [FakeADMgr.UnitName(ADType.InterstitialVideo)] = static () => new FakeInterstitialVideo(),
        [FakeADMgr.UnitName(ADType.Interstitial)] = static () => new FakeInterstitial(),
        [FakeADMgr.UnitName(ADType.Native)] = static () => new FakeNative(),
        [FakeADMgr.UnitName(ADType.Banner)] = static () => new FakeBanner(),
    };

    /// <summary>Makes another network's manager creatable (an adapter added in code).</summary>
    public static void RegisterManager(ADMgrType network, Func<ADMgr> factory)
    {
        lock (s_lock) s_managers[ADMgr.ManagerClassName(network)] = factory;
    }

    /// <summary>Makes another unit class creatable for a network and kind.</summary>
    public static void RegisterUnit(ADMgrType network, ADType kind, Func<ADBase> factory)
    {
        lock (s_lock) s_units[ADMgr.UnitClassName(kind, network)] = factory;
    }

    public static Func<ADMgr>? FindManager(string className)
    {
        lock (s_lock) return s_managers.TryGetValue(className, out var f) ? f : null;
    }

    public static Func<ADBase>? FindUnit(string className)
    {
        lock (s_lock) return s_units.TryGetValue(className, out var f) ? f : null;
    }
}
