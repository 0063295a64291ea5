using System.Runtime.InteropServices;
using RMesh = Raylib_cs.Mesh;

namespace Engine.Desktop;

/// <summary>The uploaded copy of an engine <see cref="Engine.Mesh"/>; re-uploaded when the mesh's version changes.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public RMesh Native;
    public int Version = -1;
    private readonly int _context = GpuContext.Generation;
    private bool _uploaded;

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
        if (gpu.Version != mesh.Version) gpu.Upload(mesh);
        return gpu;
    }

    private void Upload(Engine.Mesh mesh)
    {
        Release();
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var m = new RMesh(verts.Length, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pv = m.Vertices;
        var pn = m.Normals;
        var pt = m.TexCoords;
        for (var i = 0; i < verts.Length; i++)
        {
            pv[i * 3] = verts[i].X; pv[i * 3 + 1] = verts[i].Y; pv[i * 3 + 2] = verts[i].Z;
            var n = i < normals.Length ? normals[i] : System.Numerics.Vector3.UnitY;
            pn[i * 3] = n.X; pn[i * 3 + 1] = n.Y; pn[i * 3 + 2] = n.Z;
            var t = i < uv.Length ? uv[i] : default;
            pt[i * 2] = t.X; pt[i * 2 + 1] = t.Y;
        }
        var pi = m.Indices;
        for (var i = 0; i < tris.Length; i++) pi[i] = (ushort)tris[i];
        Raylib_cs.Raylib.UploadMesh(ref m, mesh.IsDynamic);
        Native = m;
        _uploaded = true;
        Version = mesh.Version;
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
