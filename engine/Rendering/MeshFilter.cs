namespace Engine;

/// <summary>Holds the mesh an object draws: a built-in primitive or a mesh set at run time.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] private PrimitiveType _primitive;
    [SerializeField] private Mesh? _mesh;

    public PrimitiveType Primitive
    {
        get => _primitive;
        set
        {
            _primitive = value;
            _mesh = PrimitiveMeshes.Get(value);
        }
    }

    public Mesh? Mesh
    {
        get => _mesh ??= PrimitiveMeshes.Get(_primitive);
        set => _mesh = value;
    }
}
