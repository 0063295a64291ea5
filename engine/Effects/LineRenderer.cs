using System.Numerics;

namespace Engine;

/// <summary>
/// A line through points, drawn by the backend as a flat ribbon facing the camera with a width in
/// world units. Points are in the object's local space unless <see cref="UseWorldSpace"/> is set.
/// The colour is multiplied by the material's colour when a material is set.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [SerializeField] private List<Vector3> _positions = [];
    [SerializeField] private bool _useWorldSpace;
    [SerializeField] private float _width = 0.1f;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _loop;

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            var n = Math.Max(0, value);
            if (n < _positions.Count) _positions.RemoveRange(n, _positions.Count - n);
            while (_positions.Count < n) _positions.Add(Vector3.Zero);
        }
    }

    public bool UseWorldSpace
    {
        get => _useWorldSpace;
        set => _useWorldSpace = value;
    }

    /// <summary>World units; never below 0.</summary>
    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public Vector3 GetPosition(int index) => _positions[index];

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        _positions.Clear();
        foreach (var p in points) _positions.Add(p);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => _useWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    /// <summary>The colour drawn: the line's colour times the material's.</summary>
    public Color DrawColor => SharedMaterial is { } m ? _color * m.color : _color;
}
