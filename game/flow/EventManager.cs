using Engine;
/// <summary>
/// The bus of named events of the run (a new world starts with none). Listeners run at once, on the posting thread, in the
/// order they registered; a listener is the pair of target and method, so a fresh delegate for
/// the same method of the same object registers, and unregisters, as the same listener.
/// Main thread only.
/// </summary>
public static class EventManager
{
    // A key is present only while at least one listener is registered under it.
    private static readonly PerWorld<Dictionary<string, Action<EventMessageArgs>>> s_listeners = new();

    private static Dictionary<string, Action<EventMessageArgs>> eventTask =>
        s_listeners.GetOrCreate(static () => new Dictionary<string, Action<EventMessageArgs>>(StringComparer.Ordinal));

    public static void RegisterEvent(string eventKey, Action<EventMessageArgs> actionValue)
    {
        if (actionValue is null) return;
        if (eventTask.TryGetValue(eventKey, out var combined))
        {
            foreach (var d in combined.GetInvocationList())
            {
                if (d.Equals(actionValue)) return;
            }
            eventTask[eventKey] = combined + actionValue;
        }
        else
        {
            eventTask[eventKey] = actionValue;
        }
    }

    public static void UnregisterEvent(string eventKey, Action<EventMessageArgs> actionValue)
    {
        if (actionValue is null || !eventTask.TryGetValue(eventKey, out var combined)) return;
        // Removes the last occurrence; a listener that was never registered leaves the list as it was.
        var rest = combined - actionValue;
        if (rest is null) eventTask.Remove(eventKey);
        else eventTask[eventKey] = rest;
    }

    /// <summary>
    /// Calls the key's listeners with <paramref name="args"/>, then disposes the bag when asked.
    /// A listener that throws stops the post and the error reaches the caller (the bag is not disposed then).
    /// </summary>
    public static void PostEvent(string eventKey, EventMessageArgs args, bool dispose)
    {
        if (eventTask.TryGetValue(eventKey, out var combined)) combined(args);
        if (dispose) args?.Dispose();
    }

    /// <summary>Whether any listener is registered under the key.</summary>
    public static bool HasListeners(string eventKey) => eventTask.ContainsKey(eventKey);

    /// <summary>Forgets every listener (tests, and a fresh start of the game's flow).</summary>
    public static void Clear() => eventTask.Clear();
}
