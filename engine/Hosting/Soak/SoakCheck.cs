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
