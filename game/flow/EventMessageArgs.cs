/// <summary>
/// The named arguments of one event: values of any kind, numbers, enumeration values and flags
/// boxed. Disposing drops the map; a disposed bag reads as empty and refuses writes.
/// </summary>
public sealed class EventMessageArgs : IDisposable
{
    internal Dictionary<string, object?>? messages = new(StringComparer.Ordinal);

    public void AddOrReplaceMessage(string key, object? value)
    {
        ObjectDisposedException.ThrowIf(messages is null, this);
        messages[key] = value;
    }

    public void RemoveMessage(string key) => messages?.Remove(key);

    public object? GetMessage(string key) =>
        messages is not null && messages.TryGetValue(key, out var v) ? v : null;

    /// <summary>Default when the key is absent or holds nothing; a value of another type is a cast error.</summary>
    public T? GetMessage<T>(string key)
    {
        var v = GetMessage(key);
        return v is null ? default : (T)v;
    }

    /// <summary>Shares <paramref name="msg"/>'s map: later changes through either bag are seen by both.</summary>
    public void CopyMessage(EventMessageArgs msg) => messages = msg.messages;

    public void Dispose()
    {
        messages?.Clear();
        messages = null;
    }

    private bool CheckMessage(string key) => messages is not null && messages.ContainsKey(key);
}
