namespace IC.Adjust;

/// <summary>The Adjust environment events are sent to.</summary>
public enum AdjustEnvironment
{
    Sandbox = 0,
    Production = 1,
}
