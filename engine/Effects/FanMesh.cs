using System.Numerics;

namespace Engine;

/// <summary>
/// Fills the object's <see cref="MeshFilter"/> with a flat circular sector in its local XZ plane,
/// centred on +Z (a vision cone seen from above), rebuilt in place whenever the angle, radius or
/// segment count changes. Give its renderer a transparent material to see through it.
/// </summary>
public sealed class FanMesh : Component
{
    public float angle = 60f;
    public float radius = 3f;
    public int segments = 24;

    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private int[] _triangles = [];
    private float _builtAngle = float.NaN;
    private float _builtRadius = float.NaN;
    private int _builtSegments = -1;

    public Mesh? Mesh => _mesh;

    protected internal override void Awake() => Rebuild();

    protected internal override void LateUpdate()
    {
        if (angle != _builtAngle || radius != _builtRadius || segments != _builtSegments) Rebuild();
    }

    private void Rebuild()
    {
        var n = Math.Clamp(segments, 1, 512);
        _builtAngle = angle;
        _builtRadius = radius;
        _builtSegments = segments;
        if (_vertices.Length != n + 2) { _vertices = new Vector3[n + 2]; _triangles = new int[n * 3]; }
        _vertices[0] = Vector3.Zero;
        var half = Math.Clamp(angle, 0f, 360f) * 0.5f * MathUtil.Deg2Rad;
        for (var i = 0; i <= n; i++)
        {
            var a = -half + 2f * half * i / n;
            _vertices[i + 1] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * Math.Max(0f, radius);
        }
        // Clockwise seen from above, so the front face looks up.
        for (var i = 0; i < n; i++)
        {
            _triangles[i * 3] = 0;
            _triangles[i * 3 + 1] = i + 1;
            _triangles[i * 3 + 2] = i + 2;
        }
        if (_mesh is null)
        {
            _mesh = new Mesh("View Mesh") { IsDynamic = true };
            GameObject.GetOrAddComponent<MeshFilter>().Mesh = _mesh;
        }
        _mesh.Set(_vertices, _triangles);
        _mesh.RecalculateNormals();
    }
}
