/*
 * Names the back end ICMgr creates when an enabled Firebase asset is loaded.
 */
using InformationCollection;

namespace IC.FireBase;

public sealed class FireBaseAnalyticsConfig : ICConfigBase
{
    public override string IcMgrPath => "IC.FireBase.FireBaseAnalyticsMgr";
}
