namespace Engine;

/// <summary>
/// The random numbers of the running world, drawn from one stream seeded by the run seed
/// (<see cref="World.Seed"/>), so a run given the same seed and the same input draws the same
/// numbers. Everything in the simulation that wants chance asks here, never
/// <see cref="System.Random.Shared"/> or a clock.
/// </summary>
public static class RunRandom
{
    private static System.Random R => World.Current.Random;

    /// <summary>A whole number from 0 up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Next(int maxExclusive) => R.Next(maxExclusive);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    public static int Range(int minInclusive, int maxExclusive) => R.Next(minInclusive, maxExclusive);

    public static long NextInt64(long maxExclusive) => R.NextInt64(maxExclusive);

    /// <summary>A number from 0 up to, not including, 1.</summary>
    public static float Value => R.NextSingle();

    public static double NextDouble() => R.NextDouble();

    /// <summary>A seed for a source of its own (a particle emitter), drawn from the run's stream.</summary>
    public static int NextSeed() => R.Next(1, int.MaxValue);
}
