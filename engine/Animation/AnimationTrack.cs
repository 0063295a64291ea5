namespace Engine;

/// <summary>Keys for one property of one node, named by its path below the player's object ("" is the object itself).</summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public AnimatedProperty property;
    public KeyInterpolation interpolation;
    public List<AnimationKey> keys = [];
}
