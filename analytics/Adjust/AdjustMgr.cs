/*
 * Passes analytics calls on to AdjustClient: Init resolves the app token and starts the client,
 * then plain events and purchases go through its static TrackEvent. Init must run first, because
 * an event tracked before the start is recorded as dropped.
 */
using InformationCollection;
using InformationCollection.Clients;

namespace IC.Adjust;

/// <summary>Adjust back end: plain events are tracked as event tokens, purchases with revenue.</summary>
public sealed class AdjustMgr : ICMgrBase
{
    public override IcSdkEnum GetIcSdkEnum() => IcSdkEnum.Adjust;

    public override void Init(ICConfigBase iCConfigBase)
    {
        // Any other configuration type throws InvalidCastException here, before the client is
        // started.
        var config = (AdjustConfig)iCConfigBase;
        var token = AdjustTokenSetting.Resolve(config.appToken, out var source);
        AdjustClient.Instance.StartClient(new AdjustStartSettings
        {
            AppToken = token,
            AppTokenSource = source,
            LogLevel = config.adjustLogLevel,
            Environment = config.adjustEnvironment,
            AllowSuppressLogLevel = config.adjustLogLevel == AdjustLogLevel.Suppress,
            EventBufferingEnabled = false,
            SendInBackground = true,
            LaunchDeferredDeeplink = true,
        });
    }

    public override void SendEvent(string key) => AdjustClient.TrackEvent(new AdjustEvent(key));

    /// <summary>
    /// Events with values are ignored, so they leave no line in the record.
    /// </summary>
    public override void SendEvent(string key, string value) { }

    public override void SendEvent(string eventName, Dictionary<string, string> dict) { }

    public override void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum)
    {
        var e = new AdjustEvent(commodityName);
        // The float widens to double, so a price of 0.99f is recorded as 0.9900000095367432.
        e.SetRevenue(price, currencyEnum.ToString());
        AdjustClient.TrackEvent(e);
    }

    public override void Close() { }
}
