using Engine;

/// <summary>The child the player steers. The level manager finds it by type and sets its state at the end of a level.</summary>
public class Player : Component
{
    public PlayerState curState = PlayerState.Walk;
}
