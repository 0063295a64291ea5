using System.Numerics;

namespace Engine;

/// <summary>A corner of a UI triangle: screen pixels (origin lower left) and texture coordinates (v from the top).</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 UV;

    public UiVertex(Vector2 position, Vector2 uv)
    {
        Position = position;
        UV = uv;
    }
}
