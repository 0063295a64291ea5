namespace Engine;

/// <summary>
/// What a navigation event carries: the direction of a move and the device it came from. One
/// instance is reused from event to event.
/// </summary>
public sealed class NavigationEventData
{
    public MoveDirection MoveDirection { get; internal set; }

    /// <summary>The keyboard or the gamepad; None for a change made from code.</summary>
    public InputDevice Device { get; internal set; }

    /// <summary>A handler that set this took the event; navigation then stops there.</summary>
    public bool Used { get; set; }

    internal NavigationEventData Reset(MoveDirection direction, InputDevice device)
    {
        MoveDirection = direction;
        Device = device;
        Used = false;
        return this;
    }
}
