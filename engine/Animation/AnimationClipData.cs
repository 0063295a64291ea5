namespace Engine;

/// <summary>A named clip: its tracks, its length, whether it loops, and the clip that follows when it ends.</summary>
[Serializable]
public sealed class AnimationClipData
{
    public string name = "";

    /// <summary>Seconds; 0 means the time of the last key.</summary>
    public float length;
    public bool loop;

    /// <summary>Played when this clip ends (once clips only), or empty.</summary>
    public string next = "";
    public List<AnimationTrack> tracks = [];

    public float Duration
    {
        get
        {
            if (length > 0f) return length;
            var max = 0f;
            foreach (var tr in tracks) if (tr.keys.Count > 0) max = Math.Max(max, tr.keys[^1].t);
            return max;
        }
    }
}
