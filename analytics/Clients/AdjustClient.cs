using Engine;

namespace InformationCollection.Clients;

/// <summary>
/// Local stand-in for the Adjust client, on its single scene object "Adjust" (created on first
/// use, kept across scene loads). Every call is recorded to analytics/adjust.jsonl; the app
/// token never is — only whether one was set and where it came from.
/// </summary>
public sealed class AdjustClient : Component
{
    public const string Service = "adjust";
    public const string ObjectName = "Adjust";

    private static AdjustClient? s_instance;

    public bool IsStarted { get; private set; }

    /// <summary>The settings of the last start, token included (for the client only; never written anywhere).</summary>
    internal AdjustStartSettings? Settings { get; private set; }

    public static AdjustClient Instance
    {
        get
        {
            if (Alive(s_instance)) return s_instance;
            var go = GameObject.Find(ObjectName);
            s_instance = go?.GetComponent<AdjustClient>();
            if (Alive(s_instance)) return s_instance;
            go = new GameObject(ObjectName) { DontDestroyOnLoad = true };
            return s_instance = go.AddComponent<AdjustClient>();
        }
    }

    public void StartClient(AdjustStartSettings settings)
    {
        Settings = settings;
        IsStarted = true;
        ClientRecorder.Record(Service, "start", settings, static (w, s) =>
        {
            w.WriteBoolean("appTokenSet", s.AppToken.Length > 0);
            w.WriteString("appTokenSource", s.AppTokenSource);
            w.WriteString("logLevel", s.LogLevel.ToString());
            w.WriteString("environment", s.Environment.ToString());
            w.WriteBoolean("allowSuppressLogLevel", s.AllowSuppressLogLevel);
            w.WriteBoolean("eventBufferingEnabled", s.EventBufferingEnabled);
            w.WriteBoolean("sendInBackground", s.SendInBackground);
            w.WriteBoolean("launchDeferredDeeplink", s.LaunchDeferredDeeplink);
        });
    }

    public static void TrackEvent(AdjustEvent e)
    {
        var started = Alive(s_instance) && s_instance.IsStarted;
        ClientRecorder.Record(Service, "trackEvent", (e, started), static (w, s) =>
        {
            w.WriteString("eventToken", s.e.EventToken);
            if (s.e.Revenue is { } r)
            {
                w.WriteNumber("revenue", r);
                w.WriteString("currency", s.e.Currency);
            }
            // The real client drops events before it is started; say so in the record.
            if (!s.started) w.WriteString("dropped", "client not started");
        });
    }
}
