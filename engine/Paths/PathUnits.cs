namespace Engine;

/// <summary>How a cart's position along its path is measured.</summary>
public enum PathUnits
{
    /// <summary>World units along the route.</summary>
    Distance,

    /// <summary>0 at the start, 1 at the end of the route.</summary>
    Normalized,
}
