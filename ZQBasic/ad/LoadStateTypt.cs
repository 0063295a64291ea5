namespace ZQBasic.AD;

/// <summary>Whether a unit holds a loaded ad.</summary>
public enum LoadStateTypt
{
    NoFile = 0,
    Loading = 1,
    LoadOver = 2,
}
