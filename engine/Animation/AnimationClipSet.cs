namespace Engine;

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
