namespace Engine;

/// <summary>Something with a fade value in 0..1 (an image, a text label, a canvas group, a sprite).</summary>
public interface IHasAlpha
{
    float Alpha { get; set; }
}
