namespace Engine;

/// <summary>
/// Where sounds are heard. Sources keep their own playback clocks (advanced by real frame time),
/// so what "is playing" means is the same with or without a device; a device only makes noise.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False when sounds are silent (headless, or no sound hardware).</summary>
    bool IsAudible { get; }

    /// <summary>Starts a voice of <paramref name="clip"/> from its beginning; returns its handle, or 0.</summary>
    int Play(AudioClip clip, float volume);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once per frame (streams are refilled here).</summary>
    void Update();

    /// <summary>Frees what the device holds for a clip.</summary>
    void Release(AudioClip clip);
}
