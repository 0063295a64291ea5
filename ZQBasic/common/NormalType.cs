namespace ZQBasic.Common;

/// <summary>Which local axis of a grid slot is the normal of the plane items are dragged in.</summary>
public enum NormalType
{
    Formard = 0,
    Up = 1,
    Right = 2,
}
