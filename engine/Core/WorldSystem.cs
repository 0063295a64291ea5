namespace Engine;

/// <summary>
/// A facility that takes part in the frame loop (physics, tweens, navigation, UI events, ...).
/// A world creates one instance of each system on first use (<see cref="World.GetSystem{T}"/>)
/// and calls its phase hooks in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Position within a phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the system joins its world.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Top of the frame: completions of asynchronous work are delivered here.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>After input was sampled: pointer events are dispatched here.</summary>
    protected internal virtual void OnInput() { }

    /// <summary>Each fixed step, after the components' fixed steps (physics runs here).</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After the components' frame steps and step routines (tweens, navigation, carts, animation).</summary>
    protected internal virtual void Update() { }

    /// <summary>After the components' late steps.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Before drawing: layout and draw lists are prepared here.</summary>
    protected internal virtual void PreRender() { }

    /// <summary>After the end-of-frame routines and deferred destruction.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>The world is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}
