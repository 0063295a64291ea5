using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Small meshes of the frame (the character rigs' parts, furniture, items, doors, the merged
/// walls; among the see-through ones the route markers and the vision cones), moved into world
/// space on the processor and drawn in one call per 65,535 vertices, in the order they were
/// added. The software renderer does every call's set-up and vertex work on the main thread,
/// tens of microseconds a call however small the mesh, and instancing did not spare it that
/// (it walks the copies one by one); moving a few thousand vertices here costs far less.
/// An outline goes in with its mesh: a point-symmetric mesh reflected through its centre and
/// grown (its inverted hull), any other mesh grown with its triangles turned round, so one cull
/// state draws both. The colour travels with each vertex; a vertex without a normal is unlit.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Meshes larger than this keep a call of their own: moving them would cost more than the call.</summary>
    public const int MaxMeshVertices = 1024;

    private const int GlFloat = 0x1406;
    private const int PositionLocation = 0;
    private const int NormalLocation = 2;
    private const int ColorLocation = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector4 Color;
    }

    /// <summary>A run of the buffers that one call draws: its indices count from its first vertex.</summary>
    private readonly record struct Chunk(int FirstVertex, int FirstIndex, int IndexCount);

    private Vertex[] _vertices = new Vertex[8192];
    private ushort[] _indices = new ushort[16384];
    private readonly List<Chunk> _chunks = new(4);
    private int _vertexCount;
    private int _indexCount;
    private int _chunkVertex;
    private int _chunkIndex;
    private uint _vao;
    private uint _vbo;
    private uint _ibo;
    private int _vertexCapacity;
    private int _indexCapacity;
    private int _context = -1;

    /// <summary>
    /// Whether a draw can go into a batch rather than a call of its own: opaque batches are drawn
    /// without blending and with back faces culled, see-through ones blended and two-sided.
    /// </summary>
    public static bool Takes(GpuMesh mesh, Engine.Material? material, bool transparent) =>
        mesh.VertexCount <= MaxMeshVertices
        && material is not { mainTexture: not null }
        && (transparent ? material is { transparent: true } && !material.TryGetOutline(out _) : material is not ({ doubleSided: true } or { transparent: true })
            // An outline that is fading in or out needs blending, which the opaque batch does without.
            && (material is null || !material.TryGetOutline(out var outline) || outline.A >= 1f));

    /// <summary>Whether nothing was added since <see cref="Begin"/>.</summary>
    public bool IsEmpty => _indexCount == 0;

    /// <summary>Empties the batch for a new frame.</summary>
    public void Begin()
    {
        _vertexCount = _indexCount = _chunkVertex = _chunkIndex = 0;
        _chunks.Clear();
    }

    /// <summary>
    /// Adds one copy of a mesh: <paramref name="model"/> takes it to the drawing space (row
    /// vectors), <paramref name="color"/> is its surface, and an outline colour adds the outline
    /// grown by <paramref name="grow"/>.
    /// </summary>
    public void Add(GpuMesh mesh, in Matrix4x4 model, Vector4 color, bool lit, Vector4? outline, float grow)
    {
        var n = mesh.VertexCount;
        var indices = mesh.IndexCount;
        var copies = outline is null ? 1 : 2;
        if (_vertexCount - _chunkVertex + n * copies > ushort.MaxValue) CloseChunk();
        Reserve(n * copies, indices * copies);
        var pv = mesh.Native.Vertices;
        var pn = mesh.Native.Normals;
        var pi = mesh.Native.Indices;

        // As the mesh shader does: model matrices are rotation times scale, so the normal matrix
        // is the model one with each axis divided by its squared length.
        var inverseScale2 = new Vector3(
            1f / (model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13),
            1f / (model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23),
            1f / (model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33));
        var first = _vertexCount - _chunkVertex;
        for (var i = 0; i < n; i++)
        {
            var local = new Vector3(pv[i * 3], pv[i * 3 + 1], pv[i * 3 + 2]);
            ref var v = ref _vertices[_vertexCount + i];
            v.Position = Vector3.Transform(local, model);
            v.Color = color;
            v.Normal = lit ? LitNormal(new Vector3(pn[i * 3], pn[i * 3 + 1], pn[i * 3 + 2]) * inverseScale2, model) : default;
        }
        for (var k = 0; k < indices; k++) _indices[_indexCount + k] = (ushort)(first + pi[k]);
        _vertexCount += n;
        _indexCount += indices;
        if (outline is not { } o) return;

        var symmetric = mesh.PointSymmetric;
        var scale = symmetric ? -grow : grow;
        first = _vertexCount - _chunkVertex;
        for (var i = 0; i < n; i++)
        {
            ref var v = ref _vertices[_vertexCount + i];
            v.Position = Vector3.Transform(new Vector3(pv[i * 3], pv[i * 3 + 1], pv[i * 3 + 2]) * scale, model);
            v.Normal = default;
            v.Color = o;
        }
        // Reflected through its centre the mesh is already inside out; grown, it is turned round here.
        for (var k = 0; k + 2 < indices; k += 3)
        {
            _indices[_indexCount + k] = (ushort)(first + pi[k]);
            _indices[_indexCount + k + 1] = (ushort)(first + pi[symmetric ? k + 1 : k + 2]);
            _indices[_indexCount + k + 2] = (ushort)(first + pi[symmetric ? k + 2 : k + 1]);
        }
        _vertexCount += n;
        _indexCount += indices;
    }

    private static Vector3 LitNormal(Vector3 scaled, in Matrix4x4 model)
    {
        var n = Vector3.TransformNormal(scaled, model);
        var length2 = n.LengthSquared();
        return length2 > 1e-12f ? n / MathF.Sqrt(length2) : Vector3.UnitY;
    }

    /// <summary>Draws what was added with <paramref name="shader"/> (camera and light already set); returns the calls made.</summary>
    public int Draw(SurfaceShader shader)
    {
        CloseChunk();
        if (_indexCount == 0) return 0;
        EnsureBuffers();
        Rlgl.EnableShader(shader.Native.Id);
        if (!Rlgl.EnableVertexArray(_vao)) return 0;
        fixed (Vertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vbo, v, _vertexCount * sizeof(Vertex), 0);
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(_ibo, i, _indexCount * sizeof(ushort), 0);
        foreach (var c in _chunks)
        {
            PointAttributes(c.FirstVertex * sizeof(Vertex));
            Rlgl.DrawVertexArrayElements(c.FirstIndex, c.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        return _chunks.Count;
    }

    private void CloseChunk()
    {
        if (_indexCount > _chunkIndex) _chunks.Add(new Chunk(_chunkVertex, _chunkIndex, _indexCount - _chunkIndex));
        _chunkVertex = _vertexCount;
        _chunkIndex = _indexCount;
    }

    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + vertices));
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + indices));
    }

    /// <summary>GPU buffers as large as the CPU arrays, made again in a new window or when the arrays grew.</summary>
    private void EnsureBuffers()
    {
        if (_context == GpuContext.Generation && _vertexCapacity >= _vertices.Length && _indexCapacity >= _indices.Length) return;
        Release();
        _context = GpuContext.Generation;
        _vertexCapacity = _vertices.Length;
        _indexCapacity = _indices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * sizeof(Vertex), true);
        _ibo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
        Rlgl.EnableVertexAttribute(PositionLocation);
        Rlgl.EnableVertexAttribute(NormalLocation);
        Rlgl.EnableVertexAttribute(ColorLocation);
        PointAttributes(0);
        Rlgl.DisableVertexArray();
    }

    private void PointAttributes(int offset)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.SetVertexAttribute(PositionLocation, 3, GlFloat, false, sizeof(Vertex), offset);
        Rlgl.SetVertexAttribute(NormalLocation, 3, GlFloat, false, sizeof(Vertex), offset + 12);
        Rlgl.SetVertexAttribute(ColorLocation, 4, GlFloat, false, sizeof(Vertex), offset + 24);
    }

    private void Release()
    {
        // Buffers of a closed window died with its context.
        if (_context == GpuContext.Generation && _vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ibo);
        }
        _vao = _vbo = _ibo = 0;
    }

    public void Dispose() => Release();
}
