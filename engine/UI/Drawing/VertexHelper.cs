using System.Numerics;

namespace Engine;

/// <summary>
/// Collects the triangles a graphic draws. Shapes are given in the graphic's local rectangle
/// space and mapped to screen pixels through its world matrix (depth is dropped).
/// </summary>
public sealed class VertexHelper
{
    private UiVertex[] _vertices = new UiVertex[6];
    private Matrix4x4 _toWorld = Matrix4x4.Identity;
    private readonly Vector2[] _polygon = new Vector2[64];
    private readonly Vector2[] _clipped = new Vector2[68];

    public int CurrentVertCount { get; private set; }

    internal ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, CurrentVertCount);

    internal void Begin(Matrix4x4 toWorld)
    {
        _toWorld = toWorld;
        CurrentVertCount = 0;
    }

    public void Clear() => CurrentVertCount = 0;

    /// <summary>One triangle from local points with their texture coordinates.</summary>
    public void AddTriangle(Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC)
    {
        Ensure(CurrentVertCount + 3);
        _vertices[CurrentVertCount++] = new UiVertex(ToWorld(a), uvA);
        _vertices[CurrentVertCount++] = new UiVertex(ToWorld(b), uvB);
        _vertices[CurrentVertCount++] = new UiVertex(ToWorld(c), uvC);
    }

    /// <summary>
    /// A rectangle with rounded corners (radius 0: a plain rectangle), cut to the part where
    /// the fill keeps it (see <see cref="Image.FillAmount"/>); texture coordinates spread
    /// <paramref name="uv"/> (u0, v0 top, u1, v1 bottom) over <paramref name="rect"/>.
    /// </summary>
    public void AddRoundedRect(Rect rect, float radius, Vector4 uv, FillCut cut = default)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var n = 0;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius <= 0.5f)
        {
            _polygon[n++] = new Vector2(rect.XMin, rect.YMin);
            _polygon[n++] = new Vector2(rect.XMin, rect.YMax);
            _polygon[n++] = new Vector2(rect.XMax, rect.YMax);
            _polygon[n++] = new Vector2(rect.XMax, rect.YMin);
        }
        else
        {
            // Around the shape from the lower-left corner (counter-clockwise, y up); more segments for larger corners.
            var seg = Math.Clamp((int)(radius / 3f) + 3, 3, 14);
            n = Corner(n, new Vector2(rect.XMin + radius, rect.YMin + radius), radius, 180f, seg);
            n = Corner(n, new Vector2(rect.XMax - radius, rect.YMin + radius), radius, 270f, seg);
            n = Corner(n, new Vector2(rect.XMax - radius, rect.YMax - radius), radius, 0f, seg);
            n = Corner(n, new Vector2(rect.XMin + radius, rect.YMax - radius), radius, 90f, seg);
        }
        var poly = _polygon.AsSpan(0, n);
        if (cut.Active)
        {
            n = ClipHalfPlane(poly, _clipped, cut.Axis, cut.Limit, cut.KeepBelow);
            poly = _clipped.AsSpan(0, n);
        }
        if (n < 3) return;
        var p0 = poly[0];
        for (var i = 1; i + 1 < n; i++)
            AddTriangle(p0, Uv(p0, rect, uv), poly[i], Uv(poly[i], rect, uv), poly[i + 1], Uv(poly[i + 1], rect, uv));
    }

    /// <summary>
    /// The outline of a rounded rectangle: a band <paramref name="thickness"/> wide inside
    /// <paramref name="rect"/>, whose inner edge keeps the corners concentric (focus rings, frames).
    /// </summary>
    public void AddRoundedRing(Rect rect, float radius, float thickness)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || thickness <= 0) return;
        thickness = MathF.Min(thickness, MathF.Min(rect.Width, rect.Height) * 0.5f);
        radius = Math.Clamp(radius, thickness, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var inner = Rect.MinMax(rect.XMin + thickness, rect.YMin + thickness, rect.XMax - thickness, rect.YMax - thickness);
        var innerRadius = radius - thickness;
        var seg = Math.Clamp((int)(radius / 3f) + 3, 3, 14);
        var n = Contour(_polygon, rect, radius, seg);
        Contour(_clipped, inner, innerRadius, seg);
        var uv = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            AddTriangle(_polygon[i], uv, _polygon[j], uv, _clipped[j], uv);
            AddTriangle(_polygon[i], uv, _clipped[j], uv, _clipped[i], uv);
        }
    }

    /// <summary>Points around a rounded rectangle, the same count for any radius (0 repeats the corner point).</summary>
    private static int Contour(Vector2[] into, Rect rect, float radius, int seg)
    {
        var n = 0;
        n = Corner(into, n, new Vector2(rect.XMin + radius, rect.YMin + radius), radius, 180f, seg);
        n = Corner(into, n, new Vector2(rect.XMax - radius, rect.YMin + radius), radius, 270f, seg);
        n = Corner(into, n, new Vector2(rect.XMax - radius, rect.YMax - radius), radius, 0f, seg);
        return Corner(into, n, new Vector2(rect.XMin + radius, rect.YMax - radius), radius, 90f, seg);
    }

    private int Corner(int n, Vector2 centre, float r, float fromDeg, int seg) => Corner(_polygon, n, centre, r, fromDeg, seg);

    private static int Corner(Vector2[] into, int n, Vector2 centre, float r, float fromDeg, int seg)
    {
        for (var i = 0; i <= seg; i++)
        {
            var a = (fromDeg + 90f * i / seg) * MathUtil.Deg2Rad;
            into[n++] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return n;
    }

    private static Vector2 Uv(Vector2 p, Rect r, Vector4 uv)
    {
        var tx = (p.X - r.XMin) / r.Width;
        var ty = (p.Y - r.YMin) / r.Height;
        return new Vector2(uv.X + (uv.Z - uv.X) * tx, uv.W + (uv.Y - uv.W) * ty);
    }

    /// <summary>Sutherland–Hodgman against one axis-aligned line; the polygon is convex, so is the result.</summary>
    private static int ClipHalfPlane(ReadOnlySpan<Vector2> poly, Span<Vector2> output, int axis, float limit, bool keepBelow)
    {
        var count = 0;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var da = (axis == 0 ? a.X : a.Y) - limit;
            var db = (axis == 0 ? b.X : b.Y) - limit;
            if (!keepBelow) { da = -da; db = -db; }
            var ina = da <= 0;
            var inb = db <= 0;
            if (ina) output[count++] = a;
            if (ina != inb)
            {
                var t = da / (da - db);
                output[count++] = a + (b - a) * t;
            }
        }
        return count;
    }

    private Vector2 ToWorld(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), _toWorld);
        return new Vector2(w.X, w.Y);
    }

    private void Ensure(int needed)
    {
        if (needed > _vertices.Length) Array.Resize(ref _vertices, Math.Max(needed, _vertices.Length * 2));
    }
}
