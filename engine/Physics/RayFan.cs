using System.Numerics;

namespace Engine;

/// <summary>
/// Many rays from one place in one frame (a vision cone's fan), cast against only the colliders
/// that can be reached from there: <see cref="Begin"/> gathers the colliders on the mask that
/// come within reach of the origin, once, and each <see cref="Cast"/> sweeps just those, so a
/// ray costs a handful of boxes instead of the whole level. The answers are those of
/// <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>
/// for rays from that origin no longer than the reach, as long as nothing moves in between.
/// One fan is kept and reused by its owner; it allocates only while it grows.
/// </summary>
public sealed class RayFan
{
    private PhysicsWorld? _world;
    private Vector3 _origin;
    private float _reach;
    private int _mask;

    internal FanBoxes Boxes { get; } = new();

    internal List<Collider> Others { get; } = [];

    internal bool WithTriggers { get; set; }

    /// <summary>Colliders gathered by the last <see cref="Begin"/>.</summary>
    public int CandidateCount => Boxes.Count + Others.Count;

    /// <summary>Gathers the colliders of the current world on <paramref name="layerMask"/> within <paramref name="reach"/> of <paramref name="origin"/>.</summary>
    public void Begin(Vector3 origin, float reach, int layerMask = LayerMask.Everything, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _world = Physics.World;
        _origin = origin;
        _reach = reach;
        _mask = layerMask;
        _world.GatherNear(this, origin, reach, layerMask, triggers);
    }

    /// <summary>The nearest hit of a ray from the fan's origin, at most the reach long.</summary>
    public bool Cast(Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (_world is null) throw new InvalidOperationException("Begin the fan before casting its rays.");
        return _world.RaycastFan(this, _origin, direction, MathF.Min(maxDistance, _reach), _mask, out hit);
    }

    /// <summary>Where <see cref="Cast"/>'s ray stops (its hit's point and distance), for a caller that needs no collider or normal.</summary>
    public bool CastPoint(Vector3 direction, float maxDistance, out Vector3 point, out float distance)
    {
        if (_world is null) throw new InvalidOperationException("Begin the fan before casting its rays.");
        return PhysicsWorld.RaycastFanPoint(this, _origin, direction, MathF.Min(maxDistance, _reach), _mask, out point, out distance);
    }
}
