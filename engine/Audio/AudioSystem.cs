namespace Engine;

/// <summary>
/// Advances the sounding audio sources once per frame on real time and lets the device refill
/// its streams. The device is process-wide: silent until a host installs a real one.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    private static IAudioDevice s_device = new SilentAudioDevice();
    private readonly List<AudioSource> _playing = [];

    public static IAudioDevice Device
    {
        get => s_device;
        set => s_device = value ?? new SilentAudioDevice();
    }

    /// <summary>Sources with something sounding.</summary>
    public int PlayingCount => _playing.Count;

    internal void MarkPlaying(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    protected internal override void Update()
    {
        var dt = World.Clock.UnscaledDeltaTime;
        var w = 0;
        for (var i = 0; i < _playing.Count; i++)
        {
            var s = _playing[i];
            var keep = false;
            try { keep = Alive(s) && s.Advance(dt); }
            catch (Exception e) { Log.Error($"Audio source failed: {e}"); }
            if (keep) _playing[w++] = s;
        }
        _playing.RemoveRange(w, _playing.Count - w);
        try { s_device.Update(); }
        catch (Exception e) { Log.Error($"The audio device failed: {e}"); }
    }

    private static bool Alive(AudioSource s) => EngineObject.Alive(s);
}
