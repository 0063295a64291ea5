namespace Engine;

/// <summary>Base of everything the 3D pass draws; registers with the world's render lists while enabled.</summary>
public abstract class Renderer : Component
{
    [SerializeField] private Material?[] _materials = [];
    [SerializeField] private bool _castShadows = true;

    public Material?[] SharedMaterials
    {
        get => _materials;
        set => _materials = value ?? [];
    }

    /// <summary>The first material (shared: changing it changes every user of the asset).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
        }
    }

    /// <summary>Same as <see cref="SharedMaterial"/>: materials are never copied behind the caller's back.</summary>
    public Material? Material
    {
        get => SharedMaterial;
        set => SharedMaterial = value;
    }

    public bool CastShadows
    {
        get => _castShadows;
        set => _castShadows = value;
    }

    /// <summary>Marked by the level builder when this renderer's mesh was merged into a static batch.</summary>
    public bool Batched { get; set; }

    protected internal override void OnEnable() => GameObject.World?.GetSystem<RenderWorld>().Add(this);

    protected internal override void OnDisable() => GameObject.World?.GetSystem<RenderWorld>().Remove(this);
}
