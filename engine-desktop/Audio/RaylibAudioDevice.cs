using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays sounds through Raylib. Each clip is decoded once into a sound; overlapping voices of the
/// same clip use sound aliases. Without a sound device (checked once, logged once) every call is
/// silent and the sources still keep time, so the game behaves the same.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class ClipVoices
    {
        public Sound Sound;
        public bool Valid;
        public readonly List<Sound> Aliases = [];

        /// <summary>The voice each slot (0: the sound, 1..: aliases) plays now.</summary>
        public readonly List<int> Owners = [0];

        public Sound Slot(int i) => i == 0 ? Sound : Aliases[i - 1];
    }

    private readonly Dictionary<int, (ClipVoices clip, int slot)> _voices = [];
    private readonly List<ClipVoices> _loaded = [];
    private readonly bool _ready;
    private int _next;

    public RaylibAudioDevice()
    {
        if (!NoSoundOutput())
        {
            // Raylib's own warning would make a second line; ours says what it means for the player.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _ready = Raylib.IsAudioDeviceReady();
        }
        if (!_ready) Log.Warning("No audio device was found: the game runs without sound.");
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server cannot play anything, and probing
    /// it makes the ALSA library print a dozen lines of its own: skip the probe there.
    /// </summary>
    private static bool NoSoundOutput()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Directory.Exists("/dev/snd")) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime)) return true;
        return !File.Exists(Path.Combine(runtime, "pulse", "native")) && !File.Exists(Path.Combine(runtime, "pipewire-0"));
    }

    public bool IsAudible => _ready;

    public int Play(AudioClip clip, float volume)
    {
        var id = ++_next == 0 ? ++_next : _next;
        if (!_ready) return id;
        var voices = Voices(clip);
        if (!voices.Valid) return id;
        var slot = FreeSlot(voices);
        // A slot that finished on its own may still be listed under its old voice.
        _voices.Remove(voices.Owners[slot]);
        voices.Owners[slot] = id;
        _voices[id] = (voices, slot);
        var sound = voices.Slot(slot);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v) || !v.clip.Valid || v.clip.Owners[v.slot] != voice) return;
        v.clip.Owners[v.slot] = 0;
        Raylib.StopSound(v.clip.Slot(v.slot));
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v) && v.clip.Valid && v.clip.Owners[v.slot] == voice)
            Raylib.SetSoundVolume(v.clip.Slot(v.slot), volume);
    }

    public void Update()
    {
    }

    public void Release(AudioClip clip)
    {
        if (clip.NativeHandle is not ClipVoices v) return;
        Unload(v);
        _loaded.Remove(v);
        clip.NativeHandle = null;
    }

    private ClipVoices Voices(AudioClip clip)
    {
        if (clip.NativeHandle is ClipVoices v) return v;
        v = new ClipVoices();
        clip.NativeHandle = v;
        _loaded.Add(v);
        var wave = Raylib.LoadWaveFromMemory(clip.FileType, clip.Bytes);
        if (Raylib.IsWaveValid(wave))
        {
            v.Sound = Raylib.LoadSoundFromWave(wave);
            v.Valid = Raylib.IsSoundValid(v.Sound);
            Raylib.UnloadWave(wave);
        }
        if (!v.Valid) Log.Warning($"The sound '{clip.Name}' could not be decoded; it stays silent.");
        return v;
    }

    private static int FreeSlot(ClipVoices v)
    {
        for (var i = 0; i < v.Owners.Count; i++) if (!Raylib.IsSoundPlaying(v.Slot(i))) return i;
        v.Aliases.Add(Raylib.LoadSoundAlias(v.Sound));
        v.Owners.Add(0);
        return v.Owners.Count - 1;
    }

    private static void Unload(ClipVoices v)
    {
        if (!v.Valid) return;
        foreach (var a in v.Aliases) Raylib.UnloadSoundAlias(a);
        v.Aliases.Clear();
        Raylib.UnloadSound(v.Sound);
        v.Valid = false;
    }

    public void Dispose()
    {
        foreach (var v in _loaded) Unload(v);
        _loaded.Clear();
        _voices.Clear();
        if (_ready) Raylib.CloseAudioDevice();
    }
}
