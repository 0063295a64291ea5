using Engine;

namespace InformationCollection.Clients;

/// <summary>
/// Local stand-in for the Facebook client's app events. Initialisation is asynchronous: it
/// completes <see cref="InitDelaySeconds"/> of real time after it starts, on the main thread.
/// Every call is recorded to analytics/facebook.jsonl.
/// </summary>
public static class FacebookClient
{
    public const string Service = "facebook";

    // The client starts once per run: a new world finds it not started.
    private static readonly PerWorld<RunState> s_run = new();

    private sealed class RunState
    {
        public bool Initialized;
        public Action? PendingCallbacks;
        public FacebookClientRunner? Runner;
    }

    private static RunState Run => s_run.GetOrCreate(static () => new RunState());

    /// <summary>How long an initialisation takes.</summary>
    public static float InitDelaySeconds { get; set; } = 0.5f;

    public static bool IsInitialized => s_run.Value?.Initialized ?? false;

    /// <summary>Starts the initialisation (or joins one under way); <paramref name="onInitComplete"/> runs when it completes.</summary>
    public static void Init(Action? onInitComplete)
    {
        ClientRecorder.Record(Service, "init", IsInitialized, static (w, already) => w.WriteBoolean("alreadyInitialized", already));
        if (IsInitialized)
        {
            onInitComplete?.Invoke();
            return;
        }
        var run = Run;
        run.PendingCallbacks += onInitComplete;
        if (!EngineObject.Alive(run.Runner))
        {
            var go = new GameObject(nameof(FacebookClient)) { DontDestroyOnLoad = true };
            run.Runner = go.AddComponent<FacebookClientRunner>();
        }
        run.Runner.Begin(InitDelaySeconds);
    }

    public static void ActivateApp()
    {
        ClientRecorder.Record(Service, "activateApp");
    }

    public static void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object>? parameters)
    {
        ClientRecorder.Record(Service, "logAppEvent", (logEvent, valueToSum, parameters), static (w, s) =>
        {
            w.WriteString("name", s.logEvent);
            if (s.valueToSum is { } v) w.WriteNumber("valueToSum", v);
            else w.WriteNull("valueToSum");
            WriteParameters(w, s.parameters);
        });
    }

    public static void LogPurchase(float amount, string currency, Dictionary<string, object>? parameters)
    {
        ClientRecorder.Record(Service, "logPurchase", (amount, currency, parameters), static (w, s) =>
        {
            w.WriteNumber("amount", s.amount);
            w.WriteString("currency", s.currency);
            WriteParameters(w, s.parameters);
        });
    }

    internal static void CompleteInit()
    {
        var run = Run;
        run.Initialized = true;
        ClientRecorder.Record(Service, "initComplete");
        var callbacks = run.PendingCallbacks;
        run.PendingCallbacks = null;
        callbacks?.Invoke();
    }

    private static void WriteParameters(System.Text.Json.Utf8JsonWriter w, Dictionary<string, object>? parameters)
    {
        if (parameters is null) { w.WriteNull("parameters"); return; }
        w.WriteStartObject("parameters");
        foreach (var (k, v) in parameters) w.WriteString(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture));
        w.WriteEndObject();
    }
}
