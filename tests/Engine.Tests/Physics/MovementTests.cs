using System.Numerics;
using Xunit;

namespace Engine.Tests.Physics;

public sealed class MovementTests
{
    private const float Radius = 0.3f;

    /// <summary>Distance the capsule's surface sits inside the wall face at z = face (positive: inside).</summary>
    private static float Depth(Rigidbody body, float face) => body.Position.Z + Radius - face;

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    public void A_body_placed_into_a_wall_every_frame_is_held_outside_it(float yaw)
    {
        var host = HeadlessHost.Create();
        // Wall 0.1 thick, face at z 2 (before any turn).
        var wall = Shapes.Box(new Vector3(0, 1, 2.05f), new Vector3(6, 2, 0.1f), layer: 9, yaw: yaw);
        var body = Shapes.Capsule(new Vector3(0, 1, 0));
        var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0, yaw, 0));
        for (var frame = 0; frame < 240; frame++)
        {
            // The way a steering script moves the child: a direct placement each frame.
            body.Position += dir * (6f / 60f);
            host.Step();
            var along = Vector3.Dot(body.Position - wall.Transform.Position, dir);
            // Never beyond the wall and never more than 1 cm into it.
            Assert.True(along + Radius <= -0.05f + 0.01f, $"frame {frame}: {along + Radius + 0.05f} inside");
        }
        var final = Vector3.Dot(body.Position - wall.Transform.Position, dir) + Radius + 0.05f;
        Assert.InRange(final, -0.01f, 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    [InlineData(30f)]
    [InlineData(200f)]
    public void Driven_by_velocity_into_a_thin_wall_it_never_passes(float speed)
    {
        var host = HeadlessHost.Create();
        Shapes.Box(new Vector3(0, 1, 2.05f), new Vector3(6, 2, 0.1f), layer: 9);
        var body = Shapes.Capsule(new Vector3(0, 1, 0));
        for (var frame = 0; frame < 240; frame++)
        {
            body.Velocity = new Vector3(0, 0, speed);
            host.Step();
            Assert.True(Depth(body, 2f) <= 0.01f, $"frame {frame}: depth {Depth(body, 2f)}");
        }
        Assert.InRange(Depth(body, 2f), -0.01f, 0.01f);
    }

    [Fact]
    public void A_body_slides_along_a_wall_and_into_a_corner()
    {
        var host = HeadlessHost.Create();
        Shapes.Box(new Vector3(0, 1, 2.05f), new Vector3(10, 2, 0.1f), layer: 9);
        Shapes.Box(new Vector3(3.05f, 1, 0), new Vector3(0.1f, 2, 10), layer: 9);
        var body = Shapes.Capsule(new Vector3(0, 1, 0));
        // Diagonally into the wall: the part along the wall is kept.
        for (var i = 0; i < 60; i++)
        {
            body.Velocity = new Vector3(2, 0, 2);
            host.Step();
        }
        Assert.InRange(body.Position.Z, 1.69f, 1.71f);
        Assert.True(body.Position.X > 1.9f, $"slid only to {body.Position.X}");
        for (var i = 0; i < 120; i++)
        {
            body.Velocity = new Vector3(2, 0, 2);
            host.Step();
        }
        Assert.InRange(body.Position.X, 2.69f, 2.71f);
        Assert.InRange(body.Position.Z, 1.69f, 1.71f);
        // The velocity into the walls is taken away; the body stays upright.
        Assert.Equal(Quaternion.Identity, body.Rotation);
    }

    [Fact]
    public void Teleport_skips_the_sweep_and_a_body_inside_a_wall_is_pushed_to_the_near_face()
    {
        var host = HeadlessHost.Create();
        Shapes.Box(new Vector3(0, 1, 2.5f), new Vector3(6, 2, 1f), layer: 9);
        var body = Shapes.Capsule(new Vector3(0, 1, 0));
        host.Step();
        body.Teleport(new Vector3(0, 1, 5));
        host.Step();
        Assert.Equal(5f, body.Position.Z, 4);
        // Spawned just inside the near half: out by the near face.
        body.Teleport(new Vector3(0, 1, 2.2f));
        host.Step();
        Assert.InRange(body.Position.Z, 1.69f, 1.701f);
    }

    [Fact]
    public void Kinematic_and_moving_colliders_block_and_layers_can_be_ignored()
    {
        var host = HeadlessHost.Create();
        var door = Shapes.Box(new Vector3(0, 1, 2.05f), new Vector3(2, 2, 0.1f), layer: 9, name: "door");
        var body = Shapes.Capsule(new Vector3(0, 1, 0));
        host.Step();
        // The door slides away (as an animation clip would move it): the way is free.
        door.Transform.Position = new Vector3(5, 1, 2.05f);
        for (var i = 0; i < 60; i++) { body.Velocity = new Vector3(0, 0, 3); host.Step(); }
        Assert.True(body.Position.Z > 2.5f);

        var other = Shapes.Capsule(new Vector3(0, 1, 10), name: "wanderer");
        Engine.Physics.IgnoreLayerCollision(10, 9);
        var ghostWall = Shapes.Box(new Vector3(0, 1, 11.05f), new Vector3(2, 2, 0.1f), layer: 9);
        for (var i = 0; i < 60; i++) { other.Velocity = new Vector3(0, 0, 3); host.Step(); }
        Assert.True(other.Position.Z > 12f);
        Assert.True(ghostWall.Enabled);
    }

    [Fact]
    public void A_kinematic_pusher_moving_into_a_standing_body_pushes_it_ahead()
    {
        var host = HeadlessHost.Create();
        var pusher = new GameObject("robot") { Layer = 9 };
        pusher.Transform.Position = new Vector3(0, 1, 3);
        pusher.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.4f);
        pusher.AddComponent<Rigidbody>().IsKinematic = true;
        var body = Shapes.Capsule(new Vector3(0, 1, 0));
        for (var i = 0; i < 60; i++)
        {
            pusher.Transform.Position -= new Vector3(0, 0, 0.05f);
            host.Step();
            // Front face of the pusher at z - 0.2; the body's surface may not sit more than 1 cm past it.
            var face = pusher.Transform.Position.Z - 0.2f;
            Assert.True(body.Position.Z + Radius <= face + 0.01f, $"frame {i}: {body.Position.Z + Radius - face} inside");
        }
        Assert.True(body.Position.Z < -0.5f);
    }
}
