using System.Numerics;

namespace Engine;

/// <summary>Movement: dynamic bodies swept in sub-steps, sliding along what they hit, and pushed out of what they overlap.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Sweeps a body from <paramref name="start"/> to <paramref name="target"/> in sub-steps shorter
    /// than its radius, pushing it out of every obstacle after each: its centre line never reaches a
    /// wall, so it cannot pass one however fast it goes, and each push keeps the part of the move
    /// along the surface (sliding). Returns the velocity without its parts into the surfaces met.
    /// </summary>
    private Vector3 Resolve(Rigidbody body, Vector3 start, Vector3 target, Vector3 velocity)
    {
        var t = body.Transform;
        var col = body.MoveCollider;
        if (col is null || !col.IsActiveAndEnabled)
        {
            if (t.Position != target) t.Position = target;
            body.ResolvedPosition = target;
            body.HasResolved = true;
            return velocity;
        }
        var origin = t.Position;
        var shape = col.ComputeShape();
        Vector3 off0, off1;
        float r;
        if (shape.Kind == ShapeKind.Box)
        {
            // A box body moves as the upright capsule inside it.
            var h = shape.HalfExtents;
            r = MathF.Min(h.X, h.Z);
            var up = new Vector3(0, MathF.Max(0f, h.Y - r), 0);
            off0 = shape.Center - origin - up;
            off1 = shape.Center - origin + up;
        }
        else
        {
            r = shape.Radius;
            off0 = shape.P0 - origin;
            off1 = shape.P1 - origin;
        }

        var lo = Vector3.Min(Vector3.Min(start + off0, start + off1), Vector3.Min(target + off0, target + off1)) - new Vector3(r + 0.05f);
        var hi = Vector3.Max(Vector3.Max(start + off0, start + off1), Vector3.Max(target + off0, target + off1)) + new Vector3(r + 0.05f);
        _candidates.Clear();
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || c == col) continue;
            var rb = c.AttachedRigidbody;
            if (rb == body || (rb is not null && !rb.IsKinematic)) continue;
            if (!LayersCollide(col, c) || !c.Shape.AabbOverlaps(lo, hi)) continue;
            _candidates.Add(c);
        }

        var pos = start;
        if (_candidates.Count == 0) pos = target;
        else
        {
            var delta = target - start;
            var len = delta.Length();
            var stepLen = MathF.Max(r * 0.5f, 0.005f);
            var n = Math.Clamp((int)MathF.Ceiling(len / stepLen), 1, MaxSubsteps);
            var step = delta / n;
            var constraints = body.Constraints;
            for (var k = 0; k < n; k++)
            {
                pos += step;
                for (var pass = 0; pass < 4; pass++)
                {
                    var pushed = false;
                    foreach (var c in _candidates)
                    {
                        if (!Geometry.Penetration(c.Shape, pos + off0, pos + off1, r, out var normal, out var depth) || depth <= 1e-5f) continue;
                        pos += Freeze(constraints, normal * (depth + Skin));
                        var into = Vector3.Dot(velocity, normal);
                        if (into < 0) velocity -= normal * into;
                        pushed = true;
                    }
                    if (!pushed) break;
                }
            }
        }
        if (t.Position != pos) t.Position = pos;
        body.ResolvedPosition = t.Position;
        body.HasResolved = true;
        return velocity;
    }
}
