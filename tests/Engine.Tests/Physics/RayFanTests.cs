/*
 * Builds four random scenes of boxes and capsules and checks that RayFan agrees with P.Raycast ray
 * by ray. Begin fixes the eye, reach and layer mask and gathers the candidate colliders; Cast and
 * CastPoint then answer for one direction each. The second test shows that casting before Begin
 * throws.
 */
using System.Numerics;
using Xunit;
using P = Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A fan of rays from one eye gives exactly the answers of single rays, from the few colliders within reach.</summary>
public sealed class RayFanTests
{
    [Fact]
    public void Every_ray_of_a_fan_hits_what_a_single_ray_hits_and_only_nearby_colliders_are_swept()
    {
        // The fixed seed repeats the same sequence of draws. An added or reordered draw changes
        // every later scene and ray, and so the counts checked below.
        var rng = new Random(77);
        var fan = new RayFan();
        var compared = 0;
        for (var scene = 0; scene < 4; scene++)
        {
            HeadlessHost.Create();
            for (var i = 0; i < 60; i++)
            {
                var c = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 2, rng.NextSingle() * 40 - 20);
                var size = new Vector3(0.1f + rng.NextSingle() * 3, 0.2f + rng.NextSingle() * 2, 0.1f + rng.NextSingle() * 3);
                Shapes.Box(c, size, layer: rng.Next(0, 3), yaw: i % 4 == 0 ? rng.NextSingle() * 360 : 0f);
            }
            for (var i = 0; i < 8; i++) Shapes.Capsule(new Vector3(rng.NextSingle() * 40 - 20, 0.6f, rng.NextSingle() * 40 - 20), layer: rng.Next(0, 3));
            for (var eye = 0; eye < 30; eye++)
            {
                var o = new Vector3(rng.NextSingle() * 40 - 20, 0.15f + rng.NextSingle() * 0.5f, rng.NextSingle() * 40 - 20);
                // Masks run from 1 to 7, the non-empty subsets of layers 0 to 2 used above.
                var mask = rng.Next(1, 8);
                const float reach = 6f;
                fan.Begin(o, reach, mask);
                // 68 is the 60 boxes plus the 8 capsules, so fewer than half may be gathered.
                Assert.True(fan.CandidateCount < 68 / 2, $"{fan.CandidateCount} colliders gathered within {reach}");
                // Level rays all round (a cone's, straight along the axes among them), then some tilted up or down.
                for (var ray = 0; ray < 48; ray++)
                {
                    // Steps of 9 degrees put rays 0, 10, 20 and 30 on the axes; rays 40 to 47
                    // reuse the first eight headings with a tilt.
                    var a = ray / 40f * MathF.PI * 2f;
                    var d = ray < 40 ? new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) : Vector3.Normalize(new Vector3(MathF.Sin(a), rng.NextSingle() - 0.5f, MathF.Cos(a)));
                    var single = P.Raycast(o, d, out var want, reach, mask);
                    Assert.Equal(single, fan.Cast(d, out var got, reach));
                    Assert.Equal(single, fan.CastPoint(d, reach, out var point, out var distance));
                    if (!single) continue;
                    compared++;
                    Assert.Same(want.Collider, got.Collider);
                    // No tolerance here: the fan has to give the very same floats as the single
                    // ray.
                    Assert.Equal(want.Distance, got.Distance);
                    Assert.Equal(want.Normal, got.Normal);
                    Assert.Equal(want.Point, point);
                    Assert.Equal(want.Distance, distance);
                }
            }
        }
        // Out of 4 * 30 * 48 = 5760 rays at least 200 must hit, so the test can't pass on misses
        // alone.
        Assert.InRange(compared, 200, 4000);
    }

    [Fact]
    public void A_fan_not_begun_refuses_to_cast()
    {
        HeadlessHost.Create();
        Assert.Throws<InvalidOperationException>(() => new RayFan().Cast(Vector3.UnitZ, out _, 1f));
    }
}
