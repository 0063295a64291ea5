namespace ZQBasic.AD;

/// <summary>Placement of a banner: it stays on screen until the game closes it.</summary>
public sealed class ADOuterwear_Banner : ADOuterwear
{
    public override void Play() => ADPlayer.Play();

    public override void Close() => (ADPlayer as ADBanner)?.Close();
}
