namespace Engine;

/// <summary>Draws a world's frame; implemented by the desktop backend.</summary>
public interface IFrameRenderer
{
    void Render(World world);
}
