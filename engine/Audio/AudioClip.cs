namespace Engine;

/// <summary>
/// A sound loaded from a WAV or OGG (Vorbis) file. The header gives its length, rate and channels
/// without decoding, so playback time is known even where no audio device exists. The encoded
/// bytes are kept for the device, which decodes them on first play.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, byte[] bytes, string fileType, AudioInfo info)
    {
        Name = name;
        Bytes = bytes;
        FileType = fileType;
        Length = info.Seconds;
        Frequency = info.SampleRate;
        Channels = info.Channels;
        Samples = info.Frames;
    }

    /// <summary>Seconds of sound.</summary>
    public float Length { get; }

    /// <summary>Samples per second.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public long Samples { get; }

    /// <summary>The encoded file.</summary>
    public byte[] Bytes { get; }

    /// <summary>".wav" or ".ogg".</summary>
    public string FileType { get; }

    /// <summary>Whatever the audio device keeps for this clip.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Reads a clip from encoded bytes; null with a reason when they are not a WAV or Vorbis file.</summary>
    public static AudioClip? FromBytes(string name, byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.AsSpan().StartsWith("OggS"u8))
            return AudioHeaders.TryReadOgg(bytes, out var ogg, out problem) ? new AudioClip(name, bytes, ".ogg", ogg) : null;
        if (AudioHeaders.TryReadWav(bytes, out var wav, out problem)) return new AudioClip(name, bytes, ".wav", wav);
        problem ??= "neither a WAV nor an Ogg Vorbis file";
        return null;
    }

    /// <summary>A 16-bit PCM WAV clip from samples in −1..1 (generated sounds and tests).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var bytes = AudioHeaders.WriteWav(samples, channels, sampleRate);
        return FromBytes(name, bytes, out _)!;
    }

    internal override void OnAssetDestroyed()
    {
        base.OnAssetDestroyed();
        AudioSystem.Device.Release(this);
        NativeHandle = null;
    }
}
