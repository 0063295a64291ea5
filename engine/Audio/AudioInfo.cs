namespace Engine;

/// <summary>What a sound file's header says about its stream.</summary>
public readonly record struct AudioInfo(int SampleRate, int Channels, long Frames)
{
    public float Seconds => SampleRate > 0 ? (float)((double)Frames / SampleRate) : 0f;
}
