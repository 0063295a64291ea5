namespace Engine;

/// <summary>
/// Sees every frame's input at the top of <see cref="World.Tick"/>, before anything reads it, and
/// the world after the frame: a recorder copies the input out, a replayer writes recorded input in
/// (and the frame time with it), so a host needs no change to be recorded or replayed.
/// </summary>
public interface IFrameFeed
{
    /// <summary>True when the feed supplies the input: the host should then leave input, focus and size alone.</summary>
    bool SuppliesInput { get; }

    /// <summary>Called before the frame with the time the host measured; returns the frame time to use.</summary>
    float BeforeFrame(World world, float unscaledDelta);

    /// <summary>Called when the frame has run completely.</summary>
    void AfterFrame(World world);

    /// <summary>Called once when the run ends, before the world is torn down.</summary>
    void RunEnded(World world);
}
