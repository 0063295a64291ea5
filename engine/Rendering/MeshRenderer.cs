namespace Engine;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public MeshFilter? Filter => Alive(_filter) ? _filter : _filter = GetComponent<MeshFilter>();
}
