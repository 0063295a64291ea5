using Engine;

namespace ZQBasic.Common;

/// <summary>
/// Plays clips by resource name through a growing set of audio sources on one object named
/// "AudioMgr": clips are cached by name, idle sources reused, one volume kept per category, and
/// a clip is unloaded once no source is assigned to it.
/// </summary>
public class AudioMgr : Component
{
    public enum PlayType
    {
        OnlyOne = 0,
        NoLimit = 1,
        OnShot = 2,
    }

    public enum AudioType
    {
        back = 0,
        effect = 1,
    }

    public sealed class MAudioSource
    {
        public string clipName = "";
        public AudioType aType;
        public AudioSource? mAS;

        public bool IsPlay => Alive(mAS) && mAS.IsPlaying;
    }

    public string CurrBackMusic { get; private set; } = "";

    // Runtime state: a copy of the manager starts with its own empty tables.
    [NonSerialized] public Dictionary<AudioType, float> voiceDic;
    [NonSerialized] public Dictionary<string, List<MAudioSource>> asDic;
    [NonSerialized] public Dictionary<string, AudioType> name2Type;
    [NonSerialized] public Dictionary<AudioType, List<MAudioSource>> audioTypeDic;
    [NonSerialized] public List<MAudioSource> asList;
    [NonSerialized] public Dictionary<string, AudioClip> audioDic;
    [NonSerialized] public Dictionary<string, AssetHandle> AssetDic;
    [NonSerialized] public AssetLoader? assets;

    public AudioMgr()
    {
        voiceDic = [];
        asDic = [];
        name2Type = [];
        audioTypeDic = [];
        asList = [];
        audioDic = [];
        AssetDic = [];
    }

    public static AudioMgr Create(AssetLoader assets)
    {
        var mgr = new GameObject("AudioMgr").AddComponent<AudioMgr>();
        mgr.Init(assets);
        return mgr;
    }

    private void Init(AssetLoader assets) => this.assets = assets;

    public void Play(string name, bool loop, PlayType type, AudioType aType)
    {
        name2Type[name] = aType;
        var clip = GetAC(name);
        if (clip is null)
        {
            XDebug.LogError("no audio:" + name);
            return;
        }
        var source = GetAS(name, type, aType);
        var s = source.mAS!;
        s.Clip = clip;
        s.Loop = loop;
        if (type == PlayType.OnShot) s.PlayOneShot(clip);
        else s.Play();
    }

    /// <summary>Fades every sounding source of <paramref name="name"/> to silence, then stops it.</summary>
    public void Stop(string name, float Fadeout)
    {
        var list = GetAllAS(name);
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var src = list[i];
            if (!src.IsPlay) continue;
            var s = src.mAS!;
            s.DOKill();
            if (Fadeout > 0f) s.DOFade(0f, Fadeout).OnComplete(s.Stop);
            else
            {
                s.Volume = 0f;
                s.Stop();
            }
        }
    }

    public float GetVoice(AudioType type)
    {
        if (voiceDic.TryGetValue(type, out var v)) return v;
        voiceDic[type] = 1f;
        return 1f;
    }

    /// <summary>Sets a category's volume; sounding sources take it at once, idle ones when next used.</summary>
    public void SetVoice(AudioType type, float v)
    {
        voiceDic[type] = v;
        if (!audioTypeDic.TryGetValue(type, out var list)) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsPlay) list[i].mAS!.Volume = v;
        }
    }

    /// <summary>Drops the idle sources (their audio sources are destroyed) and unloads clips no source uses any more.</summary>
    public void ClearNoUse()
    {
        var i = 0;
        while (i < asList.Count)
        {
            var src = asList[i];
            if (src.IsPlay)
            {
                i++;
                continue;
            }
            asList.RemoveAt(i);
            Unassign(src, null);
            if (src.mAS is not null)
            {
                src.mAS.DOKill();
                Destroy(src.mAS);
                src.mAS = null;
            }
        }
    }

    /// <summary>Releases every clip, forgets every source and volume, and destroys the manager's object.</summary>
    public void DestroyAll()
    {
        foreach (var h in AssetDic.Values) h.Release();
        AssetDic.Clear();
        voiceDic.Clear();
        asDic.Clear();
        name2Type.Clear();
        audioTypeDic.Clear();
        asList.Clear();
        audioDic.Clear();
        Destroy(GameObject);
    }

    private AudioClip? GetAC(string name)
    {
        if (audioDic.TryGetValue(name, out var cached)) return cached;
        if (assets is null) return null;
        var handle = assets.Load<AudioClip>(name);
        if (handle.GetAsset<AudioClip>() is not { } clip)
        {
            handle.Release();
            return null;
        }
        AssetDic[name] = handle;
        audioDic[name] = clip;
        return clip;
    }

    private MAudioSource GetAS(string name, PlayType type, AudioType aType)
    {
        MAudioSource? chosen = null;
        if (type == PlayType.OnlyOne && asDic.TryGetValue(name, out var own) && own.Count > 0) chosen = own[0];
        else
        {
            for (var i = 0; i < asList.Count; i++)
            {
                if (asList[i].IsPlay) continue;
                chosen = asList[i];
                Unassign(chosen, name);
                break;
            }
            if (chosen is null)
            {
                chosen = new MAudioSource { mAS = NewSource() };
                asList.Add(chosen);
            }
            chosen.clipName = name;
            chosen.aType = aType;
            ListFor(asDic, name).Add(chosen);
            ListFor(audioTypeDic, aType).Add(chosen);
        }
        // A source someone else destroyed is replaced in its place.
        if (!Alive(chosen.mAS)) chosen.mAS = NewSource();
        var source = chosen.mAS;
        // A fade-out left from an earlier Stop would silence the new sound.
        source.DOKill();
        source.Volume = GetVoice(chosen.aType);
        return chosen;
    }

    private AudioSource NewSource()
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        return s;
    }

    private List<MAudioSource>? GetAllAS(string name) => asDic.TryGetValue(name, out var list) ? list : null;

    /// <summary>Takes a source off its clip and category; unloads the clip when that was its last source, unless it is <paramref name="keep"/>.</summary>
    private void Unassign(MAudioSource src, string? keep)
    {
        if (asDic.TryGetValue(src.clipName, out var byName))
        {
            byName.Remove(src);
            if (byName.Count == 0 && src.clipName != keep) Unload(src.clipName);
        }
        if (audioTypeDic.TryGetValue(src.aType, out var byType)) byType.Remove(src);
    }

    private void Unload(string name)
    {
        audioDic.Remove(name);
        if (AssetDic.Remove(name, out var handle)) handle.Release();
    }

    private static List<MAudioSource> ListFor<TKey>(Dictionary<TKey, List<MAudioSource>> dic, TKey key) where TKey : notnull
    {
        if (!dic.TryGetValue(key, out var list))
        {
            list = [];
            dic[key] = list;
        }
        return list;
    }
}
