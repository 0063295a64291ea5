using System.Numerics;

namespace Engine;

/// <summary>A rectangle of a texture drawn by images; its size in pixels is its native size.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture) : this(texture, new Vector4(0, 0, texture.Width, texture.Height)) { }

    /// <param name="texture">The picture the sprite is cut from.</param>
    /// <param name="rect">x, y (from the top left), width and height in texture pixels.</param>
    public Sprite(Texture2D texture, Vector4 rect)
    {
        Texture = texture;
        Rect = rect;
        Name = texture.Name;
    }

    public Texture2D Texture { get; }

    public Vector4 Rect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public Vector2 Size => new(Rect.Z, Rect.W);
}
