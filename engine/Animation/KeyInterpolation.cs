namespace Engine;

/// <summary>How values between two keys are found.</summary>
public enum KeyInterpolation
{
    /// <summary>Eases out of and into every key (smoothstep): readable, no sudden stops or jumps.</summary>
    Smooth,
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
