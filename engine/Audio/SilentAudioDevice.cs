namespace Engine;

/// <summary>The device of headless runs and of machines without sound: nothing is heard, every call succeeds.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _next;

    public bool IsAudible => false;

    public int Play(AudioClip clip, float volume) => ++_next == 0 ? ++_next : _next;

    public void Stop(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public void Update() { }

    public void Release(AudioClip clip) { }
}
