namespace Engine;

/// <summary>
/// Plays a clip: <see cref="Play"/> starts it from the beginning (restarting it if it sounds),
/// <see cref="PlayOneShot"/> layers a clip over whatever plays, <see cref="Stop"/> silences both.
/// Playback runs on real time. A one-shot still sounding counts as playing, so a manager that
/// reuses idle sources never cuts one off. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 8;

    [SerializeField] private AudioClip? _clip;
    [SerializeField] private bool _loop;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private bool _playOnAwake = true;

    private bool _playing;
    private float _time;
    private int _voice;
    private readonly OneShot[] _shots = new OneShot[MaxOneShots];
    private int _shotCount;

    private struct OneShot
    {
        public int Voice;
        public float Left;
        public float Scale;
    }

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Plays the clip whenever the source is enabled.</summary>
    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    /// <summary>0..1; applies at once to what is sounding.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            // Only what sounds has a voice; a template or an idle source touches no device.
            if (!IsPlaying) return;
            var device = AudioSystem.Device;
            if (_voice != 0) device.SetVolume(_voice, _volume);
            for (var i = 0; i < _shotCount; i++) device.SetVolume(_shots[i].Voice, _volume * _shots[i].Scale);
        }
    }

    /// <summary>True while the clip or a one-shot sounds.</summary>
    public bool IsPlaying => _playing || _shotCount > 0;

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float Time
    {
        get => _time;
        set => _time = _clip is null || !float.IsFinite(value) ? 0f : Math.Clamp(value, 0f, _clip.Length);
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        var c = _clip;
        if (!Alive(c))
        {
            Log.Warning($"Audio source on '{GameObject.Name}' has no clip to play.");
            return;
        }
        StopMain();
        _time = 0f;
        if (c.Length <= 0f) return;
        _playing = true;
        _voice = AudioSystem.Device.Play(c, _volume);
        GameObject.World?.GetSystem<AudioSystem>().MarkPlaying(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over anything playing, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || !Alive(oneShot) || oneShot.Length <= 0f) return;
        var scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 0f;
        var device = AudioSystem.Device;
        if (_shotCount == MaxOneShots)
        {
            // Full: the oldest layer makes room.
            device.Stop(_shots[0].Voice);
            Array.Copy(_shots, 1, _shots, 0, MaxOneShots - 1);
            _shotCount--;
        }
        _shots[_shotCount++] = new OneShot { Voice = device.Play(oneShot, _volume * scale), Left = oneShot.Length, Scale = scale };
        GameObject.World?.GetSystem<AudioSystem>().MarkPlaying(this);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        _time = 0f;
        var device = AudioSystem.Device;
        for (var i = 0; i < _shotCount; i++) device.Stop(_shots[i].Voice);
        _shotCount = 0;
    }

    private void StopMain()
    {
        if (_voice != 0) AudioSystem.Device.Stop(_voice);
        _voice = 0;
        _playing = false;
    }

    protected internal override void OnEnable()
    {
        if (_playOnAwake && Alive(_clip)) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Advances playback by <paramref name="dt"/> real seconds; false once nothing sounds.</summary>
    internal bool Advance(float dt)
    {
        var device = AudioSystem.Device;
        if (_playing)
        {
            var c = _clip;
            if (!Alive(c)) StopMain();
            else
            {
                _time += dt;
                if (_time >= c.Length)
                {
                    if (_loop)
                    {
                        _time %= c.Length;
                        // Sounds have no loop of their own: start the voice again at the wrap.
                        if (_voice != 0) device.Stop(_voice);
                        _voice = device.Play(c, _volume);
                    }
                    else
                    {
                        StopMain();
                        _time = 0f;
                    }
                }
            }
        }
        var w = 0;
        for (var i = 0; i < _shotCount; i++)
        {
            var s = _shots[i];
            s.Left -= dt;
            if (s.Left > 0f) _shots[w++] = s;
            else device.Stop(s.Voice);
        }
        _shotCount = w;
        return IsPlaying;
    }
}
