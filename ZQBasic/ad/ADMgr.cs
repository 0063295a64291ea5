using System.Globalization;
using Engine;

namespace ZQBasic.AD;

/// <summary>
/// One ad network: its configuration, its live units and their frame steps. The network
/// adapters derive from it; the hub creates them by network through <see cref="ADRegistry"/>.
/// </summary>
public abstract class ADMgr
{
    public const string ADCLASSNAMEFORMAT = "ZQBasic.AD.{0}_{1}";
    private static readonly System.Text.CompositeFormat s_classNameFormat = System.Text.CompositeFormat.Parse(ADCLASSNAMEFORMAT);

    private const string ManagerPrefix = "ZQBasic.AD.ADMgr_";
    private const string ConfigSuffix = "Config_Android";

    private static readonly string[] s_unitClassNames =
        ["", nameof(ADRewardedVideo), nameof(ADInterstitialVideo), nameof(ADInterstitial), nameof(ADNative), nameof(ADBanner)];

    /// <summary>(network, kind, unit id, state): 0 load started, 1 loaded, 2 play started, 3 play succeeded.</summary>
    public Action<ADMgrType, ADType, string, int>? OnStatistic;

    public ADMgrType m_type;

    public List<ADBase> adItems = [];

    public ADConfig? adconfig;

    /// <summary>Unit id to kind, built on first use and never rebuilt.</summary>
    public Dictionary<string, ADType>? TypeDic;

    /// <summary>Unit class factory per kind; a failed lookup is remembered as null.</summary>
    public readonly Dictionary<ADType, Func<ADBase>?> ADTypeCache = [];

    public static string ManagerClassName(ADMgrType type) => ManagerPrefix + type;

    public static string UnitClassName(ADType kind, ADMgrType network)
    {
        var k = (int)kind;
        var cls = k > 0 && k < s_unitClassNames.Length ? s_unitClassNames[k] : kind.ToString();
        return string.Format(CultureInfo.InvariantCulture, s_classNameFormat, cls, network);
    }

    /// <summary>The manager of a network, or null when no manager class ships for it.</summary>
    public static ADMgr? Creat(ADMgrType type = ADMgrType.ADMOB)
    {
        var factory = ADRegistry.FindManager(ManagerClassName(type));
        if (factory is null) return null;
        // Results from adapter threads need the context, made here on the main thread.
        _ = MSynchronizationContext.Instance;
        var mgr = factory();
        mgr.m_type = type;
        mgr.OnInit();
        return mgr;
    }

    /// <summary>Creates the unit list and loads the configuration. An override calls this first.</summary>
    protected virtual void OnInit()
    {
        adItems = [];
        var name = m_type + ConfigSuffix;
        // The entries' "used" marks belong to this manager, not to the cached shared asset.
        adconfig = Resources.Exists(name, typeof(DataAsset)) && Resources.Load<DataAsset>(name) is ADConfig cfg
            ? (ADConfig)cfg.CloneAsset()
            : null;
    }

    public ADType GetADType(string id)
    {
        if (adconfig is null) return ADType.None;
        if (TypeDic is null)
        {
            TypeDic = new Dictionary<string, ADType>(StringComparer.Ordinal);
            for (var t = ADType.None; t <= ADType.Banner; t++)
            {
                var list = adconfig.GetADInfo(t);
                if (list is null) continue;
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i]?.adUnitId is { } unitId) TypeDic[unitId] = t;
                }
            }
        }
        return TypeDic.TryGetValue(id ?? "", out var type) ? type : ADType.None;
    }

    /// <summary>Creates, registers and starts loading a unit on a free entry; null when none is free or no unit class ships.</summary>
    public ADBase? CreatAD(ADType type, string? id = null)
    {
        var list = adconfig?.GetADInfo(type);
        if (list is null) return null;
        ADConfig.ADStruct? entry = null;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is null || e.used) continue;
            if (!string.IsNullOrEmpty(id) && e.adUnitId != id) continue;
            entry = e;
            break;
        }
        if (entry is null) return null;
        var unit = OnCreatAD(type);
        if (unit is null) return null;
        // One entry feeds one live unit; removal frees it again.
        entry.used = true;
        unit.m_mgr = this;
        unit.m_cfg = entry;
        unit.__OnLoad();
        adItems.Add(unit);
        return unit;
    }

    private ADBase? OnCreatAD(ADType type)
    {
        if (!ADTypeCache.TryGetValue(type, out var factory))
        {
            factory = ADRegistry.FindUnit(UnitClassName(type, m_type));
            ADTypeCache[type] = factory;
        }
        if (factory is null) return null;
        var unit = factory();
        unit.Init(type);
        return unit;
    }

    public void OnUpdate()
    {
        MSynchronizationContext.Instance.Update();
        var i = 0;
        while (i < adItems.Count)
        {
            var unit = adItems[i];
            if (unit.__clear)
            {
                unit.__OnUnLoad();
                adItems.RemoveAt(i);
                continue;
            }
            try { unit.__OnUpdate(); }
            catch (Exception e) { Log.Exception(e, "An ad unit's frame step failed"); }
            i++;
        }
    }

    /// <summary>Drops every unit at once; their entries are free again.</summary>
    public virtual void Clear()
    {
        for (var i = 0; i < adItems.Count; i++)
        {
            adItems[i].__clear = true;
            adItems[i].m_cfg.used = false;
        }
        adItems.Clear();
    }

    public void SendStatistic(int state, ADType adtype, string id) => OnStatistic?.Invoke(m_type, adtype, id, state);

    public virtual void OnApplicationPause(bool isPaused) { }
}
