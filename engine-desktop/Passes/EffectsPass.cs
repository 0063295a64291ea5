/*
 * Turns the world's blob shadows, line renderers and particle emitters into rlgl triangles for one
 * camera. Draw3D sets the GPU state and runs the stages in a fixed order: shadows, then lines,
 * then particles. Vertices only queue in rlgl and take the state in force when the batch is drawn,
 * so a stage flushes before that state changes. The drawing helpers set no culling, depth or
 * shader state themselves and rely on Draw3D for it.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws what the mesh pass does not: blob shadows as soft dark discs on the ground, line
/// renderers as camera-facing ribbons with their width, and particles as soft camera-facing
/// discs. Runs inside the camera's 3D mode, in engine world coordinates.
/// </summary>
public sealed class EffectsPass : IDrawPass
{
    private const int ShadowSegments = 20;
    private const int ParticleSegments = 8;
    /// <summary>
    /// Unit circle points, worked out once. The first point is not repeated at the end, so the
    /// drawing loops wrap the index with a modulo.
    /// </summary>
    private static readonly Vector2[] s_shadowRim = Ring(ShadowSegments);
    private static readonly Vector2[] s_particleRim = Ring(ParticleSegments);
    /// <summary>
    /// Scratch edges of the ribbon being built, overwritten by each line. Both arrays are replaced
    /// together, so checking the length of one covers both.
    /// </summary>
    private Vector3[] _left = new Vector3[64];
    private Vector3[] _right = new Vector3[64];

    public int Order => -100;

    /// <summary>Line ribbons, particle discs and shadow discs submitted in the last frame.</summary>
    public int Primitives { get; private set; }

    public void Draw3D(World world, Camera camera)
    {
        // The renderer calls this once per camera, so after a frame the count is that of the last
        // camera drawn.
        Primitives = 0;
        var effects = world.FindSystem<EffectsWorld>();
        var renders = world.FindSystem<RenderWorld>();
        var camPos = camera.Transform.Position;
        Rlgl.DisableBackfaceCulling();
        // None of it is textured.
        FlatShader.Begin();
        if (effects is not null && effects.Shadows.Count > 0)
        {
            // Shadows leave no depth behind, so overlapping discs blend instead of cutting into
            // each other.
            Rlgl.DisableDepthMask();
            DrawShadows(effects.Shadows, camera);
            // The queued triangles must go out before the mask is restored, or they would write
            // depth after all.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        if (renders is not null)
        {
            var list = renders.Renderers;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is LineRenderer line && camera.DrawsLayer(line.GameObject.Layer)) DrawLine(line, camPos);
            }
            // Lines are drawn with depth writes on, so a ribbon hides the particles behind it.
            Rlgl.DrawRenderBatchActive();
        }
        if (effects is not null && effects.Emitters.Count > 0)
        {
            Rlgl.DisableDepthMask();
            var right = camera.Transform.Right;
            var up = camera.Transform.Up;
            var emitters = effects.Emitters;
            for (var i = 0; i < emitters.Count; i++)
            {
                var e = emitters[i];
                if (e.ParticleCount > 0 && camera.DrawsLayer(e.GameObject.Layer)) DrawParticles(e, right, up);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        FlatShader.End();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawShadows(IReadOnlyList<BlobShadow> shadows, Camera camera)
    {
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!camera.DrawsLayer(s.GameObject.Layer)) continue;
            var alpha = s.CurrentOpacity;
            if (alpha <= 0.005f || s.radius <= 0f) continue;
            var p = s.Transform.Position;
            // Only X and Z follow the object: the disc stays at groundHeight when the object
            // rises, lifted 0.015 to clear a surface at that height.
            var center = new Vector3(p.X, s.groundHeight + 0.015f, p.Z);
            var scale = s.Transform.LossyScale;
            // A mirrored (negative) scale still gives a positive radius, and unequal X and Z
            // scales give an ellipse.
            var rx = s.radius * MathF.Abs(scale.X);
            var rz = s.radius * MathF.Abs(scale.Z);
            // Two rings: a dark core and a rim that fades out, so the edge is soft.
            var inner = ToByte(alpha);
            // Nine vertices a segment, 180 in all: one core triangle out to 55% of the radius,
            // then two for the ring, whose outer vertices have alpha 0. Room is made before Begin
            // so the disc is not split by a full batch.
            Rlgl.CheckRenderBatchLimit(ShadowSegments * 9);
            Rlgl.Begin(DrawMode.Triangles);
            for (var k = 0; k < ShadowSegments; k++)
            {
                var a = s_shadowRim[k];
                var b = s_shadowRim[(k + 1) % ShadowSegments];
                var a1 = center + new Vector3(a.X * rx * 0.55f, 0, a.Y * rz * 0.55f);
                var b1 = center + new Vector3(b.X * rx * 0.55f, 0, b.Y * rz * 0.55f);
                var a2 = center + new Vector3(a.X * rx, 0, a.Y * rz);
                var b2 = center + new Vector3(b.X * rx, 0, b.Y * rz);
                Vertex(center, 0, inner);
                Vertex(a1, 0, inner);
                Vertex(b1, 0, inner);
                Vertex(a1, 0, inner);
                Vertex(a2, 0, 0);
                Vertex(b2, 0, 0);
                Vertex(a1, 0, inner);
                Vertex(b2, 0, 0);
                Vertex(b1, 0, inner);
            }
            Rlgl.End();
            Primitives++;
        }
    }

    private void DrawLine(LineRenderer line, Vector3 camPos)
    {
        var n = line.PositionCount;
        if (n < 2 || line.Width <= 0f) return;
        // A loop visits its first point again to close the seam: with 4 points count is 5, and i =
        // 4 wraps to point 0, whose neighbours are 3 and 1.
        var count = line.Loop ? n + 1 : n;
        if (_left.Length < count)
        {
            _left = new Vector3[count * 2];
            _right = new Vector3[count * 2];
        }
        var half = line.Width * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var idx = i % n;
            var p = line.GetWorldPosition(idx);
            Vector3 prev, next;
            if (line.Loop)
            {
                prev = line.GetWorldPosition((idx + n - 1) % n);
                next = line.GetWorldPosition((idx + 1) % n);
            }
            else
            {
                // The ends of an open line have one neighbour, so the point itself stands in for
                // the missing one and the tangent follows the end segment.
                prev = line.GetWorldPosition(Math.Max(0, idx - 1));
                next = line.GetWorldPosition(Math.Min(n - 1, idx + 1));
            }
            var tangent = MathUtil.SafeNormalize(next - prev);
            // Perpendicular to both the line and the view direction, which turns the ribbon's flat
            // side to the camera.
            var side = MathUtil.SafeNormalize(Vector3.Cross(tangent, camPos - p));
            // There is no such direction when the neighbours coincide or the line points straight
            // at the camera; any fixed axis keeps the edges apart.
            if (side == Vector3.Zero) side = Vector3.UnitX;
            _left[i] = p - side * half;
            _right[i] = p + side * half;
        }
        var (r, g, b, a) = line.DrawColor.ToBytes();
        Rlgl.CheckRenderBatchLimit((count - 1) * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(r, g, b, a);
        for (var i = 0; i + 1 < count; i++)
        {
            Put(_left[i]); Put(_right[i]); Put(_right[i + 1]);
            Put(_left[i]); Put(_right[i + 1]); Put(_left[i + 1]);
        }
        Rlgl.End();
        Primitives++;
    }

    private void DrawParticles(ParticleEmitter e, Vector3 right, Vector3 up)
    {
        var n = e.ParticleCount;
        for (var i = 0; i < n; i++)
        {
            e.GetParticle(i, out var p, out var size, out var colour);
            if (size <= 0f || colour.A <= 0.004f) continue;
            var (r, g, b, a) = colour.ToBytes();
            var radius = size * 0.5f;
            Rlgl.CheckRenderBatchLimit(ParticleSegments * 3);
            Rlgl.Begin(DrawMode.Triangles);
            for (var k = 0; k < ParticleSegments; k++)
            {
                var c0 = s_particleRim[k];
                var c1 = s_particleRim[(k + 1) % ParticleSegments];
                Rlgl.Color4ub(r, g, b, a);
                Put(p);
                // The rim keeps a quarter of the centre's alpha (255 becomes 63), and
                // interpolation between them softens the disc.
                Rlgl.Color4ub(r, g, b, (byte)(a / 4));
                // The camera's right and up axes span the disc, so it lies parallel to the
                // picture.
                Put(p + (right * c0.X + up * c0.Y) * radius);
                Put(p + (right * c1.X + up * c1.Y) * radius);
            }
            Rlgl.End();
            Primitives++;
        }
    }

    private static void Vertex(Vector3 p, byte grey, byte alpha)
    {
        Rlgl.Color4ub(grey, grey, grey, alpha);
        Put(p);
    }

    private static void Put(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Clamped after rounding, so an opacity above 1 gives 255 instead of wrapping round.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Vector2[] Ring(int segments)
    {
        var ring = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var a = i * MathF.Tau / segments;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return ring;
    }
}
