/*
 * Names the back end ICMgr creates when an enabled Facebook asset is loaded.
 */
using InformationCollection;

namespace IC.Analytics;

public sealed class FacebookAnalyticsConfig : ICConfigBase
{
    public override string IcMgrPath => "IC.Analytics.FacebookAnalyticsMgr";
}
