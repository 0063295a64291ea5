namespace ZQBasic.AD;

/// <summary>Whether a unit's ad is on screen.</summary>
public enum PlayStateTypt
{
    NoPlay = 0,
    Playing = 1,
}
