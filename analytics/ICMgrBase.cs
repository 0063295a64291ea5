namespace InformationCollection;

/// <summary>One analytics back end, wrapping one outside service.</summary>
public abstract class ICMgrBase
{
    /// <summary>The single flag of this back end.</summary>
    public abstract IcSdkEnum GetIcSdkEnum();

    /// <summary>Called once, right after creation, with the configuration that named this back end.</summary>
    public abstract void Init(ICConfigBase iCConfigBase);

    public abstract void SendEvent(string key);

    public abstract void SendEvent(string key, string value);

    public abstract void SendEvent(string eventName, Dictionary<string, string> dict);

    public virtual void BuyEvent(string commodityName, float price, CurrencyEnum currencyEnum) { }

    public virtual void OnUpdate() { }

    public virtual void Close() { }

    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    public virtual void OnApplicationPause(bool pauseStatus) { }
}
