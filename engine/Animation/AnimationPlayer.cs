using System.Numerics;

namespace Engine;

/// <summary>
/// Plays clips of a <see cref="AnimationClipSet"/> by name on the object's child nodes.
/// <see cref="Play"/> starts a clip at once from its beginning (replaying the current clip
/// restarts it). A once clip holds its last pose, or hands over to its follow-up clip. An
/// unknown name is logged once per name and changes nothing.
/// </summary>
public sealed class AnimationPlayer : Component
{
    [SerializeField] private AnimationClipSet? _clipSet;
    [SerializeField] private string _playOnStart = "";
    [SerializeField] private float _speed = 1f;

    private AnimationClipSet? _boundSet;
    private Transform?[]?[] _bindings = [];
    private int _clip = -1;
    private float _time;
    private bool _playing;
    private HashSet<string>? _reported;

    /// <summary>The clips (a resource such as "Animations/Door"); setting it stops what plays.</summary>
    public AnimationClipSet? ClipSet
    {
        get => _clipSet;
        set { _clipSet = value; _clip = -1; _playing = false; }
    }

    /// <summary>Played when the player first starts, if not empty.</summary>
    public string PlayOnStart
    {
        get => _playOnStart;
        set => _playOnStart = value ?? "";
    }

    /// <summary>Playback rate (1: as authored; 0 holds the pose).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    public bool IsPlaying => _playing;

    /// <summary>Name of the clip playing or last played, or "".</summary>
    public string CurrentClip => _clip >= 0 && _clipSet is not null && _clip < _clipSet.clips.Count ? _clipSet.clips[_clip].name : "";

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    public float NormalizedTime
    {
        get
        {
            var c = Current;
            var d = c?.Duration ?? 0f;
            return d > 0f ? _time / d : 1f;
        }
    }

    public bool HasClip(string name) => _clipSet is not null && _clipSet.IndexOf(name) >= 0;

    private AnimationClipData? Current => _clip >= 0 && _clipSet is not null && _clip < _clipSet.clips.Count ? _clipSet.clips[_clip] : null;

    /// <summary>Starts the named clip from its beginning, posing the nodes at once.</summary>
    public void Play(string name)
    {
        var i = _clipSet?.IndexOf(name ?? "") ?? -1;
        if (i < 0)
        {
            Report(name ?? "");
            return;
        }
        _clip = i;
        _time = 0f;
        _playing = true;
        Apply(i, 0f);
    }

    /// <summary>Stops advancing; the pose stays where it is.</summary>
    public void Stop() => _playing = false;

    /// <summary>Poses the nodes as the named clip has them at <paramref name="time"/> seconds, without playing it.</summary>
    public bool Sample(string name, float time)
    {
        var i = _clipSet?.IndexOf(name ?? "") ?? -1;
        if (i < 0) { Report(name ?? ""); return false; }
        Apply(i, time);
        return true;
    }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisable() => GameObject.World?.GetSystem<AnimationSystem>().Remove(this);

    protected internal override void Start()
    {
        if (!_playing && _clip < 0 && !string.IsNullOrEmpty(_playOnStart)) Play(_playOnStart);
    }

    /// <summary>Advances the current clip (the animation system calls this each frame).</summary>
    internal void Advance(float dt)
    {
        if (!_playing) return;
        var clip = Current;
        if (clip is null) { _playing = false; return; }
        var duration = clip.Duration;
        _time += dt * _speed;
        if (clip.loop)
        {
            if (duration > 0f)
            {
                _time %= duration;
                if (_time < 0f) _time += duration;
            }
            Apply(_clip, _time);
            return;
        }
        if (_time < duration)
        {
            Apply(_clip, _time);
            return;
        }
        Apply(_clip, duration);
        _playing = false;
        if (clip.next.Length == 0) return;
        var over = _time - duration;
        var ni = _clipSet!.IndexOf(clip.next);
        if (ni < 0) { Report(clip.next); return; }
        _clip = ni;
        _time = 0f;
        _playing = true;
        // Carry the overshoot so a chain keeps its rhythm; a zero-length chain stops after one hand-over.
        if (over > 0f && _clipSet.clips[ni].Duration > 0f) Advance(over / (_speed == 0f ? 1f : _speed));
        else Apply(ni, 0f);
    }

    private void Report(string name)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(name))
        {
            var set = _clipSet is null ? "no clip set" : $"clip set '{_clipSet.Name}'";
            Log.Warning($"Animation on '{GameObject.Name}': no clip named '{name}' in {set}.");
        }
    }

    private void Apply(int clipIndex, float time)
    {
        var clip = _clipSet!.clips[clipIndex];
        var nodes = Bind(clipIndex);
        var tracks = clip.tracks;
        for (var k = 0; k < tracks.Count; k++)
        {
            var node = nodes[k];
            if (!Alive(node)) continue;
            var track = tracks[k];
            if (track.keys.Count == 0) continue;
            if (track.property == AnimatedProperty.Active)
            {
                var on = ActiveAt(track.keys, time);
                if (node.GameObject.ActiveSelf != on) node.GameObject.SetActive(on);
                continue;
            }
            var v = ValueAt(track, time);
            switch (track.property)
            {
                case AnimatedProperty.Position: node.LocalPosition = v; break;
                case AnimatedProperty.Rotation: node.LocalRotation = MathUtil.FromEuler(v); break;
                case AnimatedProperty.Scale: node.LocalScale = v; break;
            }
        }
    }

    private Transform?[] Bind(int clipIndex)
    {
        var set = _clipSet!;
        if (!ReferenceEquals(_boundSet, set) || _bindings.Length != set.clips.Count)
        {
            _boundSet = set;
            _bindings = new Transform?[]?[set.clips.Count];
        }
        var nodes = _bindings[clipIndex];
        if (nodes is not null) return nodes;
        var clip = set.clips[clipIndex];
        nodes = new Transform?[clip.tracks.Count];
        for (var k = 0; k < nodes.Length; k++)
        {
            var path = clip.tracks[k].path;
            nodes[k] = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
            if (nodes[k] is null) Log.Warning($"Animation '{clip.name}' on '{GameObject.Name}': no node '{path}'.");
        }
        return _bindings[clipIndex] = nodes;
    }

    private static bool ActiveAt(List<AnimationKey> keys, float time)
    {
        var on = keys[0].on;
        for (var i = 0; i < keys.Count && keys[i].t <= time; i++) on = keys[i].on;
        return on;
    }

    private static Vector3 ValueAt(AnimationTrack track, float time)
    {
        var keys = track.keys;
        if (time <= keys[0].t) return keys[0].v;
        var last = keys[^1];
        if (time >= last.t) return last.v;
        int lo = 0, hi = keys.Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].t <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        var span = b.t - a.t;
        var f = span > 0f ? (time - a.t) / span : 1f;
        f = track.interpolation switch
        {
            KeyInterpolation.Step => 0f,
            KeyInterpolation.Smooth => f * f * (3f - 2f * f),
            _ => f,
        };
        return Vector3.Lerp(a.v, b.v, f);
    }
}
