using System.Numerics;

namespace Engine;

/// <summary>
/// Triangles with per-vertex normals and texture coordinates. Front faces wind clockwise seen
/// from outside, so the outward normal of triangle (a, b, c) is (b − a) × (c − a).
/// Changing a mesh bumps <see cref="Version"/> so the backend uploads it again.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public Mesh() { }

    public Mesh(string name) => Name = name;

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Version++; }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? []; Version++; }
    }

    public Vector2[] UV
    {
        get => _uv;
        set { _uv = value ?? []; Version++; }
    }

    public int[] Triangles
    {
        get => _triangles;
        set
        {
            var t = value ?? [];
            // One vectorised search for the first index outside the vertices (a cone rewrites its fan every frame).
            var bad = _vertices.Length == 0 ? (t.Length == 0 ? -1 : 0) : t.AsSpan().IndexOfAnyExceptInRange(0, _vertices.Length - 1);
            if (bad >= 0) throw new ArgumentException($"Triangle index {t[bad]} is outside the {_vertices.Length} vertices.");
            _triangles = t;
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Bumped by every change; the backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>True for meshes rebuilt often (the backend keeps their buffers dynamic).</summary>
    public bool IsDynamic { get; set; }

    public object? NativeHandle { get; set; }

    public Bounds Bounds
    {
        get
        {
            if (_vertices.Length == 0) return default;
            var b = new Bounds(_vertices[0], _vertices[0]);
            foreach (var v in _vertices) b = b.Encapsulate(v);
            return b;
        }
    }

    public void Clear()
    {
        _triangles = [];
        _vertices = [];
        _normals = [];
        _uv = [];
        Version++;
    }

    /// <summary>Sets vertices and triangles together, reusing arrays the caller owns.</summary>
    public void Set(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null)
    {
        _vertices = vertices;
        _triangles = [];
        Triangles = triangles;
        _normals = normals ?? [];
        _uv = uv ?? [];
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        for (var i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (var i = 0; i < n.Length; i++) n[i] = MathUtil.SafeNormalize(n[i]);
        _normals = n;
        Version++;
    }

    internal override void OnAssetDestroyed()
    {
        base.OnAssetDestroyed();
        (NativeHandle as IDisposable)?.Dispose();
        NativeHandle = null;
    }
}
