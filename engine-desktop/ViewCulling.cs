using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Leaves out of a frame the meshes the camera cannot see. The software renderer shades every
/// vertex of every triangle it is given on the main thread before it clips anything, so a copy
/// outside the view still costs its whole mesh.
/// </summary>
public static class ViewCulling
{
    /// <summary>
    /// True when the box <paramref name="min"/>..<paramref name="max"/>, taken to clip space by
    /// <paramref name="toClip"/> (row-vector convention), lies wholly beyond one side of the view
    /// volume. Corners behind the camera are handled by the clip-space planes themselves.
    /// </summary>
    public static bool Outside(in Matrix4x4 toClip, Vector3 min, Vector3 max)
    {
        // One bit per plane (left, right, bottom, top, near, far) that every corner is beyond.
        var allOutside = 0b111111;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), toClip);
            var outside = 0;
            if (c.X < -c.W) outside |= 1;
            if (c.X > c.W) outside |= 2;
            if (c.Y < -c.W) outside |= 4;
            if (c.Y > c.W) outside |= 8;
            if (c.Z < -c.W) outside |= 16;
            if (c.Z > c.W) outside |= 32;
            allOutside &= outside;
            if (allOutside == 0) return false;
        }
        return true;
    }

    /// <summary>The box grown by an outline drawn <paramref name="grow"/> times the mesh's size about its origin.</summary>
    public static void Grow(ref Vector3 min, ref Vector3 max, float grow)
    {
        if (grow <= 1f) return;
        var reach = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)) * (grow - 1f);
        min -= reach;
        max += reach;
    }
}
