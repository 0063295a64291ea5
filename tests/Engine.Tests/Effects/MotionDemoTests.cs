/*
 * Loads the Demo/Motion scene from its data and checks, after one step and one second, that its
 * parts work together. Log capture starts before the load, so problems reported while loading
 * count as well as those from running.
 */
using System.Numerics;
using TestSupport;
using Xunit;

namespace Engine.Tests.Effects;

public sealed class MotionDemoTests
{
    [Fact]
    public void The_motion_demo_batches_its_level_and_runs_its_cart_door_and_particles_from_data()
    {
        var host = HeadlessHost.Create();
        using var log = new LogCapture();
        var scene = SceneLoader.Load("Demo/Motion");
        Assert.NotNull(scene);
        var walker = scene.Transform.Find("Walker")!;
        host.Step();
        // Taken after the first step, so the distance below covers only the second that follows.
        var start = walker.Position;
        host.Advance(1f);

        Assert.Equal(0, log.Problems);
        var renderers = host.World.GetSystem<RenderWorld>().Renderers;
        var geometry = renderers.Count(r => r.GetComponentInParent<StaticGeometry>() is not null);
        Assert.Equal(12, geometry);
        Assert.All(renderers.Where(r => r.GetComponentInParent<StaticGeometry>() is not null), r => Assert.True(r.Batched));
        Assert.Equal(2.2f, Vector3.Distance(start, walker.Position), 1);
        Assert.Equal("Walk", walker.GetComponent<AnimationPlayer>()!.CurrentClip);
        var leaf = scene.Transform.Find("Door/Leaf")!;
        // Two unit vectors are more than 1 apart only when the angle between them exceeds 60
        // degrees.
        Assert.True(Vector3.Distance(leaf.Forward, Vector3.UnitZ) > 1f, "the door swung open");
        Assert.True(scene.GetComponentInChildren<ParticleEmitter>()!.ParticleCount > 20);
        Assert.Equal(70f, scene.GetComponentInChildren<FanMesh>()!.angle);
        Assert.Equal(26, scene.GetComponentInChildren<FanMesh>()!.Mesh!.VertexCount);
    }
}
