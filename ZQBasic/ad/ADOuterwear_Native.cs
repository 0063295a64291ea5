namespace ZQBasic.AD;

/// <summary>Placement of a native ad: shown under the hub's node, closed by the game.</summary>
public sealed class ADOuterwear_Native : ADOuterwear
{
    public override void Play()
    {
        if (ADPlayer is ADNative native) native.windowParent = adcenter.Data_Transform;
        ADPlayer.Play();
    }

    public override void Close() => (ADPlayer as ADNative)?.Close();
}
