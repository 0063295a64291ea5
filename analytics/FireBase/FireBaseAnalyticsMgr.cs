/*
 * Maps dispatcher calls straight onto FirebaseAnalyticsClient, with no queue or state of its own.
 * It keeps the base class's empty BuyEvent, so a purchase sent here records nothing.
 */
using Engine;
using InformationCollection;
using InformationCollection.Clients;

namespace IC.FireBase;

/// <summary>Firebase Analytics back end; a one-value event uses its name as the parameter name too.</summary>
public sealed class FireBaseAnalyticsMgr : ICMgrBase
{
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.FireBaseAnalytics;

    public override void Init(ICConfigBase iCConfigBase) => Log.Info("FireBaseAnalytics初始化");

    public override void SendEvent(string key) => FirebaseAnalyticsClient.LogEvent(key);

    public override void SendEvent(string key, string value) => FirebaseAnalyticsClient.LogEvent(key, key, value);

    public override void SendEvent(string eventName, Dictionary<string, string> dict)
    {
        // Sized to the dictionary, so the loop fills every slot; an empty one sends an event with
        // an empty parameter list.
        var parameters = new FirebaseParameter[dict.Count];
        var i = 0;
        foreach (var (k, v) in dict) parameters[i++] = new FirebaseParameter(k, v);
        FirebaseAnalyticsClient.LogEvent(eventName, parameters);
    }
}
