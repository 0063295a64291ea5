using Engine;
using IC.Adjust;
using IC.Analytics;
using IC.FireBase;
using InformationCollection.Clients;

namespace InformationCollection;

/// <summary>
/// The one entry for analytics: creates a back end for every enabled configuration under
/// "InformationCollection" and forwards each call, synchronously and in creation order, to the
/// back ends the caller's mask selects. Lives on the object "ICMgr", which survives scene loads.
/// </summary>
public sealed class ICMgr : Component
{
    public const string ConfigFolder = "InformationCollection";

    private static ICMgr? _ins;

    // Back ends are found by full class name, but only among the shipped classes listed here.
    private static readonly Dictionary<string, Func<ICMgrBase>> s_backEnds = new(StringComparer.Ordinal)
    {
        ["IC.FireBase.FireBaseAnalyticsMgr"] = static () => new FireBaseAnalyticsMgr(),
        ["IC.Analytics.FacebookAnalyticsMgr"] = static () => new FacebookAnalyticsMgr(),
        ["IC.Adjust.AdjustMgr"] = static () => new AdjustMgr(),
    };

    /// <summary>The back ends in creation order, which is also the order of delivery.</summary>
    public List<ICMgrBase> ICBases = [];

    /// <summary>The single dispatcher, created and initialised on the first call.</summary>
    public static ICMgr Creat()
    {
        if (Alive(_ins)) return _ins;
        var go = new GameObject(nameof(ICMgr)) { DontDestroyOnLoad = true };
        _ins = go.AddComponent<ICMgr>();
        _ins.Init();
        return _ins;
    }

    /// <summary>Makes another back end class creatable by its full name (a new service added in code).</summary>
    public static void RegisterBackEnd(string fullName, Func<ICMgrBase> factory) => s_backEnds[fullName] = factory;

    public void SendEvent(string key, IcSdkEnum icSdkEnum = IcSdkEnum.All) =>
        FiltrationSdk(new FunctionStruct { icSdkEnum = icSdkEnum, key = key }, FunctionStructEnum.SendEvent_KEY);

    public void SendEvent(string key, string value, IcSdkEnum icSdkEnum = IcSdkEnum.All) =>
        FiltrationSdk(new FunctionStruct { icSdkEnum = icSdkEnum, key = key, value = value }, FunctionStructEnum.SendEvent_KEY_VALUE);

    public void SendEvent(string eventName, Dictionary<string, string> dict, IcSdkEnum icSdkEnum = IcSdkEnum.All) =>
        FiltrationSdk(new FunctionStruct { icSdkEnum = icSdkEnum, eventName = eventName, dict = dict }, FunctionStructEnum.SendEvent_DICT);

    public void BuyEvent(string commodityName, float price, IcSdkEnum icSdkEnum = IcSdkEnum.All, CurrencyEnum currencyEnum = CurrencyEnum.USD) =>
        FiltrationSdk(new FunctionStruct { icSdkEnum = icSdkEnum, commodityName = commodityName, price = price, currencyEnum = currencyEnum }, FunctionStructEnum.BuyEvent);

    public void Close()
    {
        for (var i = 0; i < ICBases.Count; i++)
        {
            try { ICBases[i].Close(); }
            catch (Exception e) { Log.Exception(e, "Closing an analytics back end"); }
        }
    }

    private void Init()
    {
        ICBases = [];
        foreach (var config in Resources.LoadAll<ICConfigBase>(ConfigFolder))
        {
            if (!config.isEnabled) continue;
            var backEnd = CreateInstance<ICMgrBase>(config.IcMgrPath);
            if (backEnd is null)
            {
                Log.Warning($"Analytics configuration '{config.Name}' names no known back end '{config.IcMgrPath}'; skipped.");
                continue;
            }
            ICBases.Add(backEnd);
            backEnd.Init(config);
        }
    }

    private static T? CreateInstance<T>(string fullName) where T : ICMgrBase =>
        s_backEnds.TryGetValue(fullName, out var factory) ? factory() as T : null;

    private void FiltrationSdk(FunctionStruct functionStruct, FunctionStructEnum functionStructEnum)
    {
        var mask = functionStruct.icSdkEnum;
        for (var i = 0; i < ICBases.Count; i++)
        {
            var b = ICBases[i];
            var flag = b.GetIcSdkEnum();
            if (mask != IcSdkEnum.All && (mask & flag) != flag) continue;
            // One failing service must not keep the event from the others.
            try
            {
                switch (functionStructEnum)
                {
                    case FunctionStructEnum.SendEvent_KEY: b.SendEvent(functionStruct.key!); break;
                    case FunctionStructEnum.SendEvent_KEY_VALUE: b.SendEvent(functionStruct.key!, functionStruct.value!); break;
                    case FunctionStructEnum.SendEvent_DICT: b.SendEvent(functionStruct.eventName!, functionStruct.dict!); break;
                    case FunctionStructEnum.BuyEvent: b.BuyEvent(functionStruct.commodityName!, functionStruct.price, functionStruct.currencyEnum); break;
                }
            }
            catch (Exception e) { Log.Exception(e, "An analytics back end failed"); }
        }
    }

    protected override void Update()
    {
        for (var i = 0; i < ICBases.Count; i++) ICBases[i].OnUpdate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        for (var i = 0; i < ICBases.Count; i++) ICBases[i].OnApplicationPause(paused);
    }

    protected override void OnApplicationQuit()
    {
        Close();
        ClientRecorder.CloseAll();
    }
}
