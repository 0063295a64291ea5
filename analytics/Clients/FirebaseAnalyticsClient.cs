using System.Text.Json;

namespace InformationCollection.Clients;

/// <summary>Local stand-in for the Firebase Analytics client: every event is recorded to analytics/firebase.jsonl.</summary>
public static class FirebaseAnalyticsClient
{
    public const string Service = "firebase";

    public static void LogEvent(string name) => Record(name, null, null, []);

    public static void LogEvent(string name, string parameterName, string parameterValue) => Record(name, parameterName, parameterValue, null);

    public static void LogEvent(string name, params FirebaseParameter[] parameters) => Record(name, null, null, parameters);

    private static void Record(string name, string? oneName, string? oneValue, FirebaseParameter[]? many) =>
        ClientRecorder.Record(Service, "logEvent", (name, oneName, oneValue, many), static (w, s) =>
        {
            w.WriteString("name", s.name);
            // A list, not an object: the order and any repeated names are kept as sent.
            w.WriteStartArray("parameters");
            if (s.oneName is not null) WriteParameter(w, s.oneName, s.oneValue ?? "");
            if (s.many is not null)
            {
                foreach (var p in s.many) WriteParameter(w, p.Name, p.Value);
            }
            w.WriteEndArray();
        });

    private static void WriteParameter(Utf8JsonWriter w, string name, string value)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("value", value);
        w.WriteEndObject();
    }
}
