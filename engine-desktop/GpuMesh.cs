using RMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>
/// The uploaded copy of an engine <see cref="Engine.Mesh"/>, brought up to date when the mesh's
/// version changes. A dynamic mesh (a vision cone, rebuilt every frame) keeps its buffers and is
/// rewritten in place while it fits them; they grow by half again when it does not, so a mesh
/// whose size wanders settles into buffers it never outgrows.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public RMesh Native;
    public int Version = -1;
    private readonly int _context = GpuContext.Generation;
    private bool _uploaded;
    private int _vertexCapacity;
    private int _indexCapacity;

    /// <summary>The box around the mesh's vertices in its own space, for leaving out what the camera cannot see.</summary>
    public System.Numerics.Vector3 BoundsMin { get; private set; }

    /// <inheritdoc cref="BoundsMin"/>
    public System.Numerics.Vector3 BoundsMax { get; private set; }

    /// <summary>Indices drawn (the buffers may hold more).</summary>
    public int IndexCount { get; private set; }

    /// <summary>Vertices in use (the buffers may hold more).</summary>
    public int VertexCount { get; private set; }

    /// <summary>Whether the mesh is rewritten as the game runs (a vision cone).</summary>
    public bool Dynamic { get; private set; }

    /// <summary>
    /// Whether every vertex has its mirror image through the origin (the unit cube, sphere,
    /// cylinder and capsule): then the mesh reflected through its centre is the same surface
    /// turned inside out, which is how the outline is drawn in the same call as the mesh.
    /// </summary>
    public bool PointSymmetric { get; private set; }

    /// <summary>Returns an up-to-date GPU mesh for <paramref name="mesh"/>, or null when it has nothing to draw.</summary>
    public static GpuMesh? For(Engine.Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.Triangles.Length == 0) return null;
        if (mesh.VertexCount > ushort.MaxValue)
        {
            Log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; at most 65535 can be drawn.");
            return null;
        }
        if (mesh.NativeHandle is not GpuMesh gpu || gpu._context != GpuContext.Generation)
        {
            gpu = new GpuMesh();
            mesh.NativeHandle = gpu;
        }
        if (gpu.Version != mesh.Version) gpu.Update(mesh);
        return gpu;
    }

    private void Update(Engine.Mesh mesh)
    {
        var fits = _uploaded && mesh.IsDynamic && mesh.VertexCount <= _vertexCapacity && mesh.Triangles.Length <= _indexCapacity;
        if (!fits)
        {
            Release();
            var grow = mesh.IsDynamic ? 1.5f : 1f;
            _vertexCapacity = Math.Min(ushort.MaxValue, (int)(mesh.VertexCount * grow));
            _indexCapacity = (int)(mesh.Triangles.Length * grow) / 3 * 3;
            Native = new RMesh(_vertexCapacity, _indexCapacity / 3);
            Native.AllocVertices();
            Native.AllocNormals();
            Native.AllocTexCoords();
            Native.AllocIndices();
        }
        Fill(mesh);
        if (fits)
        {
            var n = mesh.VertexCount;
            Raylib_cs.Raylib.UpdateMeshBuffer(Native, RMesh.VboIdIndexVertices, Native.Vertices, n * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(Native, RMesh.VboIdIndexTexCoords, Native.TexCoords, n * 2 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(Native, RMesh.VboIdIndexNormals, Native.Normals, n * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(Native, RMesh.VboIdIndexIndices, Native.Indices, mesh.Triangles.Length * sizeof(ushort), 0);
        }
        else
        {
            Raylib_cs.Raylib.UploadMesh(ref Native, mesh.IsDynamic);
            _uploaded = true;
            PointSymmetric = !mesh.IsDynamic && IsPointSymmetric(mesh.Vertices);
        }
        IndexCount = mesh.Triangles.Length;
        VertexCount = mesh.VertexCount;
        Dynamic = mesh.IsDynamic;
        Version = mesh.Version;
    }

    /// <summary>Copies the mesh into the CPU side of the buffers; what lies past its end stays as it was (never drawn).</summary>
    private void Fill(Engine.Mesh mesh)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var pv = Native.Vertices;
        var pn = Native.Normals;
        var pt = Native.TexCoords;
        var min = new System.Numerics.Vector3(float.MaxValue);
        var max = new System.Numerics.Vector3(float.MinValue);
        for (var i = 0; i < verts.Length; i++)
        {
            min = System.Numerics.Vector3.Min(min, verts[i]);
            max = System.Numerics.Vector3.Max(max, verts[i]);
            pv[i * 3] = verts[i].X; pv[i * 3 + 1] = verts[i].Y; pv[i * 3 + 2] = verts[i].Z;
            var n = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            pn[i * 3] = n.X; pn[i * 3 + 1] = n.Y; pn[i * 3 + 2] = n.Z;
            var t = i < uv.Length ? uv[i] : default;
            pt[i * 2] = t.X; pt[i * 2 + 1] = t.Y;
        }
        BoundsMin = min;
        BoundsMax = max;
        var pi = Native.Indices;
        for (var i = 0; i < tris.Length; i++) pi[i] = (ushort)tris[i];
    }

    private static bool IsPointSymmetric(System.Numerics.Vector3[] vertices)
    {
        const float cell = 1e-4f;
        static (int, int, int) Key(System.Numerics.Vector3 v) => ((int)MathF.Round(v.X / cell), (int)MathF.Round(v.Y / cell), (int)MathF.Round(v.Z / cell));
        var set = new HashSet<(int, int, int)>(vertices.Length);
        foreach (var v in vertices) set.Add(Key(v));
        foreach (var v in vertices)
        {
            if (!set.Contains(Key(-v))) return false;
        }
        return true;
    }

    private void Release()
    {
        if (!_uploaded) return;
        Raylib_cs.Raylib.UnloadMesh(Native);
        _uploaded = false;
    }

    public void Dispose() => Release();
}

/// <summary>The uploaded copy of an engine <see cref="Engine.Texture2D"/>.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    public Raylib_cs.Texture2D Native;
    public int Version = -1;
    private readonly int _context = GpuContext.Generation;
    private bool _uploaded;

    public static GpuTexture For(Engine.Texture2D tex)
    {
        if (tex.NativeHandle is not GpuTexture gpu || gpu._context != GpuContext.Generation)
        {
            gpu = new GpuTexture();
            tex.NativeHandle = gpu;
        }
        if (gpu.Version != tex.Version) gpu.Upload(tex);
        return gpu;
    }

    private void Upload(Engine.Texture2D tex)
    {
        if (_uploaded && Native.Width == tex.Width && Native.Height == tex.Height)
        {
            fixed (byte* p = tex.Pixels) Raylib_cs.Raylib.UpdateTexture(Native, p);
        }
        else
        {
            Release();
            fixed (byte* p = tex.Pixels)
            {
                var img = new Raylib_cs.Image
                {
                    Data = p,
                    Width = tex.Width,
                    Height = tex.Height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                Native = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
            Raylib_cs.Raylib.SetTextureFilter(Native, tex.Filtered ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
            _uploaded = true;
        }
        Version = tex.Version;
    }

    private void Release()
    {
        if (!_uploaded) return;
        Raylib_cs.Raylib.UnloadTexture(Native);
        _uploaded = false;
    }

    public void Dispose() => Release();
}
