namespace Engine;

/// <summary>
/// What the 3D pass draws, kept as lists that renderers join while enabled so the backend never
/// walks the hierarchy: cameras by depth, renderers, the directional light and the ambient light.
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Light> _lights = [];

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>The active directional light, or null (then only ambient light shades).</summary>
    public Light? Light => _lights.Count > 0 ? _lights[^1] : null;

    public Color AmbientLight { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>Bumped when the set of renderers changes (static batching caches on it).</summary>
    public int RendererSetVersion { get; private set; }

    internal void Add(Renderer r)
    {
        _renderers.Add(r);
        RendererSetVersion++;
    }

    internal void Remove(Renderer r)
    {
        if (_renderers.Remove(r)) RendererSetVersion++;
    }

    internal void AddCamera(Camera c)
    {
        _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    internal void SetLight(Light l, bool on)
    {
        _lights.Remove(l);
        if (on) _lights.Add(l);
    }
}
