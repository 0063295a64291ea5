using InformationCollection;

namespace IC.Adjust;

/// <summary>
/// Configuration of the Adjust back end. <see cref="appToken"/> is only the fallback: the token
/// normally comes from a setting (see <see cref="AdjustTokenSetting"/>) and is never logged.
/// </summary>
public sealed class AdjustConfig : ICConfigBase
{
    public string appToken = "";
    public AdjustLogLevel adjustLogLevel = AdjustLogLevel.Info;
    public AdjustEnvironment adjustEnvironment = AdjustEnvironment.Sandbox;

    public override string IcMgrPath => "IC.Adjust.AdjustMgr";

    public override string ToString() => $"AdjustConfig(enabled={isEnabled}, token {(appToken.Length > 0 ? "set" : "empty")})";
}
