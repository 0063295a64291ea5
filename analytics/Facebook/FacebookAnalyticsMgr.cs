/*
 * Turns each dispatcher call into a closure over FacebookClient and passes it through
 * SendDetection, which holds the closures in one list. Init and each return from the background go
 * to StartClient, which starts the client or reports an activation. When the client finishes
 * initialising, nothing flushes the list; waiting events leave with the next event sent.
 */
using InformationCollection;
using InformationCollection.Clients;

namespace IC.Analytics;

/// <summary>
/// Facebook app-events back end. Every call is queued; the whole queue is delivered, oldest
/// first, by the first call made once the client reports itself initialised.
/// </summary>
public sealed class FacebookAnalyticsMgr : ICMgrBase
{
    public const string PackageNameParameter = "mygame_packagename";

    private readonly List<Action> delayActions = [];

    /// <summary>Deliveries waiting for the client.</summary>
    public int PendingCount => delayActions.Count;

    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.FacebookAnalytics;

    public override void Init(ICConfigBase iCConfigBase) => StartClient();

    public override void SendEvent(string key) =>
        SendDetection(() => FacebookClient.LogAppEvent(key, null, null));

    public override void SendEvent(string key, string value)
    {
        var parameters = new Dictionary<string, object>(1) { [key] = value };
        SendDetection(() => FacebookClient.LogAppEvent(key, null, parameters));
    }

    public override void SendEvent(string eventName, Dictionary<string, string> dict)
    {
        // Copied now because delivery may come later; changes the caller makes to dict afterwards
        // do not reach the queued event.
        var parameters = new Dictionary<string, object>(dict.Count);
        foreach (var (k, v) in dict) parameters[k] = v;
        SendDetection(() => FacebookClient.LogAppEvent(eventName, null, parameters));
    }

    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum)
    {
        var currency = currencyEnum.ToString();
        var parameters = new Dictionary<string, object>(1) { [PackageNameParameter] = commodityName };
        SendDetection(() => FacebookClient.LogPurchase(price, currency, parameters));
    }

    public override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) StartClient();
    }

    private static void StartClient()
    {
        // Each call made before the client is ready adds its own callback, so ActivateApp runs
        // once per such call.
        if (FacebookClient.IsInitialized) FacebookClient.ActivateApp();
        else FacebookClient.Init(static () => FacebookClient.ActivateApp());
    }

    private void SendDetection(Action delivery)
    {
        // Added before the check so that it leaves behind older events: with two waiting and the
        // client now ready, n is 3 and this one goes last.
        delayActions.Add(delivery);
        if (!FacebookClient.IsInitialized) return;
        var n = delayActions.Count;
        for (var i = 0; i < n; i++) delayActions[i]();
        delayActions.RemoveRange(0, n);
    }
}
