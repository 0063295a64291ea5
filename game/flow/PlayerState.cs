/// <summary>State of the child.</summary>
public enum PlayerState
{
    Readly = 0,
    Walk = 1,
    Defeate = 2,
    Victory = 3,
    Hide = 4,
}
