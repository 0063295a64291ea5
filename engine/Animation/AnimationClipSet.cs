using System.Numerics;

namespace Engine;

/// <summary>What a track animates on its node.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation, keyed as Euler angles in degrees (interpolated per angle, so a key may turn past 180°).</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>The node's active flag (keys use "on"; it switches at each key).</summary>
    Active,
}

/// <summary>How values between two keys are found.</summary>
public enum KeyInterpolation
{
    /// <summary>Eases out of and into every key (smoothstep): readable, no sudden stops or jumps.</summary>
    Smooth,
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}

/// <summary>One key: a time in seconds and a value (vector for transform tracks, "on" for active tracks).</summary>
[Serializable]
public sealed class AnimationKey
{
    public float t;
    public Vector3 v;
    public bool on;
}

/// <summary>Keys for one property of one node, named by its path below the player's object ("" is the object itself).</summary>
[Serializable]
public sealed class AnimationTrack
{
    public string path = "";
    public AnimatedProperty property;
    public KeyInterpolation interpolation;
    public List<AnimationKey> keys = [];
}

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

/// <summary>
/// The clips an <see cref="AnimationPlayer"/> can play, by name: a data asset
/// (".asset.json" with "$type": "AnimationClipSet"); see docs/animation.md.
/// </summary>
public sealed class AnimationClipSet : DataAsset
{
    public List<AnimationClipData> clips = [];

    private Dictionary<string, int>? _index;

    /// <summary>Index of the named clip, or −1.</summary>
    public int IndexOf(string name)
    {
        if (_index is null || _index.Count != clips.Count) BuildIndex();
        return _index!.TryGetValue(name, out var i) ? i : -1;
    }

    public AnimationClipData? Find(string name)
    {
        var i = IndexOf(name);
        return i < 0 ? null : clips[i];
    }

    protected internal override void OnLoaded()
    {
        BuildIndex();
        foreach (var c in clips)
        {
            foreach (var tr in c.tracks) tr.keys.Sort(static (a, b) => a.t.CompareTo(b.t));
        }
    }

    private void BuildIndex()
    {
        _index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < clips.Count; i++)
        {
            if (!_index.TryAdd(clips[i].name, i)) Log.Warning($"Clip set '{Name}' has two clips named '{clips[i].name}'; the first is used.");
        }
    }
}
