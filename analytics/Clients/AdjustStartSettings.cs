namespace InformationCollection.Clients;

/// <summary>Start settings of the Adjust client. The app token is handed to the client but never recorded.</summary>
public sealed class AdjustStartSettings
{
    public string AppToken { get; init; } = "";
    /// <summary>Where the token came from ("environment", "file", "resource" or "none"), recorded instead of the token.</summary>
    public string AppTokenSource { get; init; } = "none";
    public IC.Adjust.AdjustLogLevel LogLevel { get; init; } = IC.Adjust.AdjustLogLevel.Info;
    public IC.Adjust.AdjustEnvironment Environment { get; init; } = IC.Adjust.AdjustEnvironment.Sandbox;
    public bool AllowSuppressLogLevel { get; init; }
    public bool EventBufferingEnabled { get; init; }
    public bool SendInBackground { get; init; } = true;
    public bool LaunchDeferredDeeplink { get; init; } = true;
}
