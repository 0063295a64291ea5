using System.Numerics;

namespace Engine;

/// <summary>
/// Shared unit meshes: a 1×1×1 cube, a sphere of diameter 1, a cylinder and a capsule 2 high and
/// 1 across, a 10×10 plane facing up and a 1×1 quad facing −Z, all centred on the origin.
/// </summary>
public static class PrimitiveMeshes
{
    private static readonly Dictionary<PrimitiveType, Mesh> s_cache = [];
    private static readonly object s_lock = new();

    public static Mesh? Get(PrimitiveType type)
    {
        if (type == PrimitiveType.None) return null;
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(type, out var m) || m.IsDestroyed) s_cache[type] = m = Build(type);
            return m;
        }
    }

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        // Lathes are no finer than a character's head or a car's tyre needs at the camera's
        // distance: each triangle costs the software renderer its set-up, seen or not. An odd
        // ring count puts no ring on the capsule's equator, so every vertex has its mirror
        // image through the centre (which the outline relies on).
        PrimitiveType.Sphere => Lathe("Sphere", 16, 10, t => 0.5f * MathF.Sin(t * MathF.PI), t => -0.5f * MathF.Cos(t * MathF.PI)),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Lathe("Capsule", 16, 11, CapsuleRadius, CapsuleHeight),
        PrimitiveType.Plane => Grid("Plane", 10f),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private static float CapsuleRadius(float t) => t < 0.5f ? 0.5f * MathF.Sin(t * MathF.PI) : 0.5f * MathF.Sin(t * MathF.PI);

    private static float CapsuleHeight(float t) => t < 0.5f ? -0.5f - 0.5f * MathF.Cos(t * MathF.PI) : 0.5f - 0.5f * MathF.Cos(t * MathF.PI);

    private static Mesh Cube()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var normal in normals)
        {
            // Two axes spanning the face, chosen so that (u × w) points along the normal.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(normal, u);
            var c = normal * 0.5f;
            var start = v.Count;
            v.Add(c - u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f - w * 0.5f);
            v.Add(c + u * 0.5f + w * 0.5f);
            v.Add(c - u * 0.5f + w * 0.5f);
            for (var k = 0; k < 4; k++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            AddQuad(tris, start, start + 1, start + 2, start + 3, v, normal);
        }
        var mesh = new Mesh("Cube");
        mesh.Set([.. v], [.. tris], [.. n], [.. uv]);
        return mesh;
    }

    /// <summary>Adds two triangles for the quad a-b-c-d, wound so their face normal matches <paramref name="outward"/>.</summary>
    private static void AddQuad(List<int> tris, int a, int b, int c, int d, List<Vector3> v, Vector3 outward)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(face, outward) >= 0) { tris.AddRange([a, b, c, a, c, d]); }
        else { tris.AddRange([a, c, b, a, d, c]); }
    }

    /// <summary>Adds the triangle a-b-c, wound so its face normal matches <paramref name="outward"/>.</summary>
    private static void AddTriangle(List<int> tris, int a, int b, int c, List<Vector3> v, Vector3 outward)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(face, outward) >= 0) tris.AddRange([a, b, c]);
        else tris.AddRange([a, c, b]);
    }

    /// <summary>A surface of revolution about +Y: radius(t) and height(t) for t from bottom (0) to top (1).</summary>
    private static Mesh Lathe(string name, int segments, int rings, Func<float, float> radius, Func<float, float> height)
    {
        var v = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var t = r / (float)rings;
            var rad = radius(t);
            var y = height(t);
            for (var s = 0; s <= segments; s++)
            {
                var a = s / (float)segments * MathF.PI * 2f;
                v.Add(new Vector3(MathF.Sin(a) * rad, y, MathF.Cos(a) * rad));
                uv.Add(new Vector2(s / (float)segments, 1f - t));
            }
        }
        var tris = new List<int>();
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row + 1, d = a + row;
                var mid = (v[a] + v[b] + v[c] + v[d]) * 0.25f;
                // At a pole one corner pair meets: of its two triangles only one has an area.
                if (r == 0) AddTriangle(tris, a, c, d, v, mid);
                else if (r == rings - 1) AddTriangle(tris, a, b, c, v, mid);
                else AddQuad(tris, a, b, c, d, v, mid);
            }
        }
        var mesh = new Mesh(name);
        mesh.Set([.. v], [.. tris], null, [.. uv]);
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Mesh Cylinder()
    {
        const int segments = 24;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var tris = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var a = s / (float)segments * MathF.PI * 2f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            v.Add(dir * 0.5f + new Vector3(0, -1, 0)); n.Add(dir);
            v.Add(dir * 0.5f + new Vector3(0, 1, 0)); n.Add(dir);
        }
        for (var s = 0; s < segments; s++)
        {
            int a = s * 2, b = a + 2, c = a + 3, d = a + 1;
            AddQuad(tris, a, b, c, d, v, v[a] with { Y = 0 });
        }
        foreach (var y in new[] { -1f, 1f })
        {
            var centre = v.Count;
            v.Add(new Vector3(0, y, 0)); n.Add(new Vector3(0, y, 0));
            for (var s = 0; s <= segments; s++)
            {
                var a = s / (float)segments * MathF.PI * 2f;
                v.Add(new Vector3(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f)); n.Add(new Vector3(0, y, 0));
            }
            for (var s = 0; s < segments; s++)
            {
                int b = centre + 1 + s, c = b + 1;
                var face = Vector3.Cross(v[b] - v[centre], v[c] - v[centre]);
                if (face.Y * y >= 0) tris.AddRange([centre, b, c]); else tris.AddRange([centre, c, b]);
            }
        }
        var mesh = new Mesh("Cylinder");
        mesh.Set([.. v], [.. tris], [.. n], null);
        return mesh;
    }

    private static Mesh Grid(string name, float size)
    {
        var v = new List<Vector3> { new(-size / 2, 0, -size / 2), new(size / 2, 0, -size / 2), new(size / 2, 0, size / 2), new(-size / 2, 0, size / 2) };
        var tris = new List<int>();
        AddQuad(tris, 0, 1, 2, 3, v, Vector3.UnitY);
        var mesh = new Mesh(name);
        mesh.Set([.. v], [.. tris], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
        return mesh;
    }

    private static Mesh Quad()
    {
        var v = new List<Vector3> { new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0) };
        var tris = new List<int>();
        AddQuad(tris, 0, 1, 2, 3, v, -Vector3.UnitZ);
        var mesh = new Mesh("Quad");
        mesh.Set([.. v], [.. tris], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
        return mesh;
    }
}
