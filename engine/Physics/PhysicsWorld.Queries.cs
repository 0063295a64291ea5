using System.Numerics;

namespace Engine;

/// <summary>Queries: rays and sphere overlaps against the colliders on a layer mask; the buffer forms allocate nothing.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Queries see colliders as of the last sync; the first query of a frame that has not been
    /// synced yet (a start or frame step before the physics' own frame update) catches up once.
    /// </summary>
    private void EnsureSynced()
    {
        if (AutoSyncTransforms || World is null || _syncedFrame != World.Clock.FrameCount) SyncTransforms();
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Accepts(Collider c, int mask, bool triggers) => (mask & (1 << c.GameObject.Layer)) != 0 && (triggers || !c.IsTrigger);

    /// <summary>The nearest collider on <paramref name="layerMask"/> that the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!IsRay(origin, direction, maxDistance, out var d)) return false;
        EnsureSynced();
        var withTriggers = HitsTriggers(triggers);
        var slot = _boxes.Raycast(origin, d, maxDistance, layerMask, withTriggers, out var best);
        return NearestOf(slot >= 0 ? _boxes.Owner(slot) : null, best, _others, _otherLayers.Of(_others, World), origin, d, maxDistance, layerMask, withTriggers, out hit);
    }

    private static bool IsRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        var lenSq = direction.LengthSquared();
        unit = lenSq is > 0.99999f and < 1.00001f ? direction : direction / MathF.Sqrt(lenSq);
        return lenSq >= 1e-20f && maxDistance >= 0f && !float.IsNaN(origin.X + origin.Y + origin.Z);
    }

    /// <summary>The hit of a ray given the nearest box it enters (null and infinity when none), after the other colliders had their say.</summary>
    private bool NearestOf(Collider? found, float best, List<Collider> others, ReadOnlySpan<int> layerBits, Vector3 origin, Vector3 d, float maxDistance, int layerMask, bool withTriggers, out RaycastHit hit)
    {
        hit = default;
        found = NearerOther(found, ref best, others, layerBits, origin, d, maxDistance, layerMask, withTriggers, out var normal);
        if (found is null) return false;
        if (found.BoxSet is not null)
        {
            if (!_boxes.IsTurned(found.BoxSlot)) normal = BoxSet.AlignedNormal(found.Shape, origin, d);
            else normal = Geometry.RayBox(found.Shape, origin, d, float.PositiveInfinity, out _, out var n) ? n : -d;
        }
        hit = new RaycastHit { Point = origin + d * best, Distance = best, Normal = normal, Collider = found };
        return true;
    }

    /// <summary>
    /// The nearer of a box hit and the other colliders the ray enters; <paramref name="normal"/> is an
    /// other's normal, zero for a box. <paramref name="layerBits"/> are the others' layer bits, or
    /// empty for a list already gathered on the mask.
    /// </summary>
    private static Collider? NearerOther(Collider? found, ref float best, List<Collider> others, ReadOnlySpan<int> layerBits, Vector3 origin, Vector3 d, float maxDistance, int layerMask, bool withTriggers, out Vector3 normal)
    {
        normal = Vector3.Zero;
        for (var i = 0; i < others.Count; i++)
        {
            if (layerBits.Length != 0 && (layerBits[i] & layerMask) == 0) continue;
            var c = others[i];
            if (!Accepts(c, layerMask, withTriggers)) continue;
            if (Geometry.Ray(c.Shape, origin, d, MathF.Min(best, maxDistance), out var t, out var n) && t < best)
            {
                best = t; found = c; normal = n;
            }
        }
        return found;
    }

    /// <summary>
    /// Fills a fan with the colliders on the mask that come within <paramref name="reach"/> of
    /// <paramref name="origin"/>: the only ones a ray from there no longer than that can enter.
    /// </summary>
    internal void GatherNear(RayFan fan, Vector3 origin, float reach, int layerMask, QueryTriggerInteraction triggers)
    {
        fan.Boxes.Clear();
        fan.Others.Clear();
        fan.WithTriggers = HitsTriggers(triggers);
        if (!(reach >= 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return;
        EnsureSynced();
        if (_slotScratch.Length < _boxes.Count) _slotScratch = new int[_boxes.Count * 2];
        var n = _boxes.OverlapSphere(origin, reach, layerMask, fan.WithTriggers, _slotScratch);
        for (var i = 0; i < n; i++)
        {
            var slot = _slotScratch[i];
            var c = _boxes.Owner(slot);
            fan.Boxes.Add(c, c.Shape, _boxes.IsTurned(slot), origin);
        }
        foreach (var i in _otherLayers.Matching(_others, World, layerMask))
        {
            var c = _others[i];
            if (Accepts(c, layerMask, fan.WithTriggers) && Geometry.OverlapsSphere(c.Shape, origin, reach)) fan.Others.Add(c);
        }
    }

    /// <summary>A ray of a fan gathered by <see cref="GatherNear"/>, against its colliders only.</summary>
    internal bool RaycastFan(RayFan fan, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!IsRay(origin, direction, maxDistance, out var d)) return false;
        var nearest = fan.Boxes.Raycast(origin, d, maxDistance, out var best);
        return NearestOf(nearest, best, fan.Others, [], origin, d, maxDistance, layerMask, fan.WithTriggers, out hit);
    }

    /// <summary>Where a ray of a fan stops, as <see cref="RaycastFan"/> finds it, without working out the collider's normal.</summary>
    internal static bool RaycastFanPoint(RayFan fan, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0f;
        if (!IsRay(origin, direction, maxDistance, out var d)) return false;
        var nearest = fan.Boxes.Raycast(origin, d, maxDistance, out var best);
        if (NearerOther(nearest, ref best, fan.Others, [], origin, d, maxDistance, layerMask, fan.WithTriggers, out _) is null) return false;
        point = origin + d * best;
        distance = best;
        return true;
    }

    /// <summary>Every collider the ray enters, nearest first, written into <paramref name="results"/>; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var lenSq = direction.LengthSquared();
        if (results.Length == 0 || lenSq < 1e-20f || !(maxDistance >= 0f)) return 0;
        var d = direction / MathF.Sqrt(lenSq);
        EnsureSynced();
        var withTriggers = HitsTriggers(triggers);
        var count = 0;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, withTriggers)) continue;
            if (!Geometry.Ray(c.Shape, origin, d, maxDistance, out var t, out var n)) continue;
            var h = new RaycastHit { Point = origin + d * t, Distance = t, Normal = n, Collider = c };
            // Keep the nearest ones when the buffer is short.
            var at = count < results.Length ? count++ : results.Length;
            if (at == results.Length)
            {
                if (t >= results[at - 1].Distance) continue;
                at--;
            }
            while (at > 0 && results[at - 1].Distance > t) { results[at] = results[at - 1]; at--; }
            results[at] = h;
        }
        return count;
    }

    /// <summary>Colliders on the mask that touch the sphere, written into <paramref name="results"/>; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Span<Collider?> results, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (!(radius >= 0f) || float.IsNaN(center.X + center.Y + center.Z)) return 0;
        EnsureSynced();
        var withTriggers = HitsTriggers(triggers);
        if (_slotScratch.Length < _boxes.Count) _slotScratch = new int[_boxes.Count * 2];
        var n = _boxes.OverlapSphere(center, radius, layerMask, withTriggers, _slotScratch);
        var count = 0;
        for (var i = 0; i < n && count < results.Length; i++) results[count++] = _boxes.Owner(_slotScratch[i]);
        foreach (var i in _otherLayers.Matching(_others, World, layerMask))
        {
            if (count == results.Length) break;
            var c = _others[i];
            if (Accepts(c, layerMask, withTriggers) && Geometry.OverlapsSphere(c.Shape, center, radius)) results[count++] = c;
        }
        return count;
    }

    /// <summary>Like <see cref="OverlapSphereNonAlloc"/> but returns a new array of exactly the colliders found.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        if (_overlapScratch.Length < _colliders.Count) _overlapScratch = new Collider?[_colliders.Count * 2];
        var n = OverlapSphereNonAlloc(center, radius, _overlapScratch, layerMask, triggers);
        if (n == 0) return [];
        var result = new Collider[n];
        for (var i = 0; i < n; i++) { result[i] = _overlapScratch[i]!; _overlapScratch[i] = null; }
        return result;
    }

    /// <summary>Every collider the ray enters, nearest first, as a new array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new RaycastHit[Math.Max(1, _colliders.Count)];
        var n = RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers);
        return n == buffer.Length ? buffer : buffer.AsSpan(0, n).ToArray();
    }
}
