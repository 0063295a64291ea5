namespace Engine;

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
