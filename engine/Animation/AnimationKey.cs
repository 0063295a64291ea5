using System.Numerics;

namespace Engine;

/// <summary>One key: a time in seconds and a value (vector for transform tracks, "on" for active tracks).</summary>
[Serializable]
public sealed class AnimationKey
{
    public float t;
    public Vector3 v;
    public bool on;
}
