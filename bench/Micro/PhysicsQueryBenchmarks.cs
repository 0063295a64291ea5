/*
 * Times single ray casts and sphere overlaps in a world built once, next to a plain loop over the
 * same colliders' bounds. The setup builds the house and steps the host before it fills the ray
 * arrays and copies the bounds. Each benchmark takes its index from one shared cursor, so
 * successive operations walk through the 10,000 rays instead of repeating one.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// Ray casts and sphere overlaps in the 20 × 30 house of 60 static boxes: 250 enemy poses × 40
/// rays over a 90 degree cone, length 10, at eye height; each operation is one query.
/// </summary>
public class PhysicsQueryBenchmarks
{
    private const int Obstacles = 1 << 9;
    private readonly Vector3[] _origins = new Vector3[10_000];
    private readonly Vector3[] _directions = new Vector3[10_000];
    /// <summary>
    /// 64 slots are enough for all 60 boxes, so the buffer does not cut a result short.
    /// </summary>
    private readonly Collider?[] _found = new Collider?[64];
    private Bounds[] _bounds = [];
    private PhysicsWorld _world = null!;
    private HeadlessHost _host = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Create(0.02f);
        PhysicsBenchmarks.BuildHouse(20, 30, 16, 39, 7);
        _host.Step();
        _world = Engine.Physics.World;
        // The seed and the order of draws match PhysicsBenchmarks.Run, so the hit share printed
        // there describes these rays.
        var rng = new Random(3);
        for (var p = 0; p < 250; p++)
        {
            var o = new Vector3(1 + rng.NextSingle() * 18, 0.15f + rng.NextSingle() * 0.5f, 1 + rng.NextSingle() * 28);
            var yaw = rng.NextSingle() * 360f;
            for (var r = 0; r < 40; r++)
            {
                // 40 rays have 39 gaps, so both edges are included: r = 0 gives yaw - 45 and r =
                // 39 gives yaw + 45.
                var a = (yaw - 45f + r * (90f / 39f)) * MathUtil.Deg2Rad;
                _origins[p * 40 + r] = o;
                _directions[p * 40 + r] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            }
        }
        _bounds = new Bounds[_world.ColliderCount];
        for (var i = 0; i < _bounds.Length; i++) _bounds[i] = _world.Colliders[i].Bounds;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.World.Shutdown();

    /// <summary>
    /// Advances before returning, so the first index is 1, and 9999 is followed by 0.
    /// </summary>
    private int Next() => _next = _next + 1 == _origins.Length ? 0 : _next + 1;

    [Benchmark(Description = "physics_raycast_len10_60_boxes")]
    public bool Raycast()
    {
        var i = Next();
        return _world.Raycast(_origins[i], _directions[i], out _, 10f, Obstacles);
    }

    /// <summary>The same rays through a plain loop over every box's bounds, for comparison in the same run.</summary>
    [Benchmark(Description = "physics_raycast_naive_loop_reference")]
    public float RaycastNaive()
    {
        var i = Next();
        return PhysicsBenchmarks.NaiveRay(_bounds, _origins[i], _directions[i], 10f);
    }

    [Benchmark(Description = "physics_overlap_sphere_r2")]
    public int OverlapLarge() => _world.OverlapSphereNonAlloc(_origins[Next()], 2f, _found, Obstacles);

    [Benchmark(Description = "physics_overlap_sphere_r0.35")]
    public int OverlapSmall() => _world.OverlapSphereNonAlloc(_origins[Next()], 0.35f, _found, Obstacles);
}
