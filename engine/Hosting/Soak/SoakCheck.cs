namespace Engine;

/// <summary>
/// One invariant a soak checks after every frame. A check may keep state across frames (a new
/// one is made for each soak); it only looks: it must not change the world, or a replay of the
/// soak's recording, which runs without the check, would part from it.
/// </summary>
public abstract class SoakCheck
{
    /// <summary>What holds, in a few words ("at most one settlement window").</summary>
    public abstract string Name { get; }

    /// <summary>Null while the invariant holds; otherwise what is wrong.</summary>
    public abstract string? Check(World world);
}

/// <summary>The checks a soak makes: the engine's own and those the game registers at start-up.</summary>
public static class SoakChecks
{
    private static readonly List<Func<SoakCheck>> s_factories = [() => new NothingDestroyedIsStepped()];

    public static void Register(Func<SoakCheck> factory)
    {
        lock (s_factories) s_factories.Add(factory);
    }

    /// <summary>A fresh set of checks for one soak.</summary>
    public static List<SoakCheck> Create()
    {
        lock (s_factories) return [.. s_factories.Select(f => f())];
    }

    private sealed class NothingDestroyedIsStepped : SoakCheck
    {
        public override string Name => "nothing destroyed is still stepped";

        public override string? Check(World world) => world.FindSteppedDestroyed();
    }
}
