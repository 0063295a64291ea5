using System.Numerics;

namespace Engine;

/// <summary>
/// Merges the level's static meshes into one mesh per material and layer (split at 65,535
/// vertices), because each draw call costs far more than the triangles it carries. Renderers are
/// merged when their object, or an ancestor below the batched root, has a <see cref="StaticGeometry"/>
/// marker; the originals are flagged <see cref="Renderer.Batched"/> (the backend skips them, their
/// colliders stay) and the merged meshes are drawn by new objects under the root. Transparent and
/// outlined materials and dynamic meshes are left alone: they need drawing one by one.
/// Static means static: moving or destroying a merged original later does not change the batch.
/// </summary>
public static class StaticBatcher
{
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Merges the marked renderers under <paramref name="root"/>; returns the merged renderers made.</summary>
    public static List<MeshRenderer> Batch(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var made = new List<MeshRenderer>();
        var groups = new Dictionary<(Material?, int), List<MeshRenderer>>();
        var order = new List<(Material?, int)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!Eligible(r, root)) continue;
            var key = (r.SharedMaterial, r.GameObject.Layer);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add(r);
        }
        var toRoot = root.Transform.WorldToLocalMatrix;
        foreach (var key in order)
        {
            var list = groups[key];
            var start = 0;
            while (start < list.Count)
            {
                var end = start;
                var verts = 0;
                while (end < list.Count && (end == start || verts + list[end].Filter!.Mesh!.VertexCount <= MaxVertices))
                {
                    verts += list[end].Filter!.Mesh!.VertexCount;
                    end++;
                }
                made.Add(Merge(root, key.Item1, key.Item2, list, start, end, verts, toRoot, made.Count));
                start = end;
            }
        }
        return made;
    }

    private static bool Eligible(MeshRenderer r, GameObject root)
    {
        if (r.Batched || !r.Enabled || r.Filter?.Mesh is not { } mesh) return false;
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices || mesh.IsDynamic) return false;
        if (r.SharedMaterial is { } m && (m.transparent || m.TryGetOutline(out _))) return false;
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            if (t.GetComponent<StaticGeometry>() is not null) return true;
            if (t == root.Transform) break;
        }
        return false;
    }

    private static MeshRenderer Merge(GameObject root, Material? mat, int layer, List<MeshRenderer> list, int start, int end, int vertexCount, Matrix4x4 toRoot, int index)
    {
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var triCount = 0;
        for (var i = start; i < end; i++) triCount += list[i].Filter!.Mesh!.Triangles.Length;
        var triangles = new int[triCount];
        int v = 0, ti = 0;
        var castShadows = false;
        for (var i = start; i < end; i++)
        {
            var r = list[i];
            var mesh = r.Filter!.Mesh!;
            var m = r.Transform.LocalToWorldMatrix * toRoot;
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var src = mesh.Vertices;
            var srcN = mesh.Normals;
            var srcUv = mesh.UV;
            for (var k = 0; k < src.Length; k++)
            {
                vertices[v + k] = Vector3.Transform(src[k], m);
                normals[v + k] = k < srcN.Length ? MathUtil.SafeNormalize(Vector3.TransformNormal(srcN[k], normalMatrix)) : Vector3.UnitY;
                uv[v + k] = k < srcUv.Length ? srcUv[k] : default;
            }
            // A mirroring scale turns the winding over; swap two corners to keep the front faces.
            var flip = m.GetDeterminant() < 0f;
            var tris = mesh.Triangles;
            for (var k = 0; k + 2 < tris.Length; k += 3)
            {
                triangles[ti++] = v + tris[k];
                triangles[ti++] = v + (flip ? tris[k + 2] : tris[k + 1]);
                triangles[ti++] = v + (flip ? tris[k + 1] : tris[k + 2]);
            }
            v += src.Length;
            castShadows |= r.CastShadows;
            r.Batched = true;
        }
        var name = $"Static Batch {index} ({mat?.Name ?? "no material"})";
        var merged = new Mesh(name);
        merged.Set(vertices, triangles, normals, uv);
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Layer = layer;
        go.AddComponent<MeshFilter>().Mesh = merged;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [mat];
        renderer.CastShadows = castShadows;
        return renderer;
    }
}
