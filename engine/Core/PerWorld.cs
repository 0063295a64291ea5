namespace Engine;

/// <summary>
/// A value that belongs to the world that was running when it was set: once that world has ended,
/// the value reads as unset, so the next world (a new run, the next test) starts without the last
/// one's services. A value set while no world runs belongs to that time, and a world starting
/// does not see it. The one owner of every single-per-run service of the framework and the game.
/// </summary>
public sealed class PerWorld<T> where T : class
{
    private Entry? _entry;

    private sealed record Entry(T Value, World? World);

    /// <summary>The value, or null when none was set or its world has ended.</summary>
    public T? Value
    {
        get => _entry is { } e && ReferenceEquals(e.World, Running) && e.World is not { IsShutDown: true } ? e.Value : null;
        set => _entry = value is null ? null : new Entry(value, Running);
    }

    private static World? Running => World.HasCurrent ? World.Current : null;

    /// <summary>The value, made by <paramref name="make"/> when there is none for the running world.</summary>
    public T GetOrCreate(Func<T> make)
    {
        if (Value is { } v) return v;
        v = make();
        Value = v;
        return v;
    }
}
