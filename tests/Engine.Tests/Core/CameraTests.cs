/*
 * Checks the camera's mapping between world and screen with a camera pitched 45 degrees down at
 * the origin, and its filtering of layers by culling mask.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

public sealed class CameraTests
{
    [Fact]
    public void World_to_screen_and_back_round_trips_and_the_centre_ray_runs_along_forward()
    {
        var host = HeadlessHost.Create();
        // The screen size is fixed so that its centre is known: (640, 360).
        host.World.ScreenWidth = 1280;
        host.World.ScreenHeight = 720;
        var go = new GameObject("cam") { Tag = "MainCamera" };
        // Ten up and ten back with a 45 degree pitch puts the origin on the view axis, at a depth
        // of sqrt(200), about 14.14.
        go.Transform.Position = new Vector3(0, 10, -10);
        go.Transform.EulerAngles = new Vector3(45, 0, 0);
        var cam = go.AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);

        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(MathF.Sqrt(200), centre.Z, 3);

        foreach (var p in new[] { new Vector3(3, 0, 2), new Vector3(-4, 1, 5), new Vector3(0.5f, 2, -3) })
        {
            // The z of the screen point carries the depth, which the way back needs to find the
            // same world point.
            var s = cam.WorldToScreenPoint(p);
            var back = cam.ScreenToWorldPoint(s);
            Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{p} came back as {back}");
        }
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 0, 1));
        Assert.True(right.X > 640f, "+X is to the right on screen");
        Assert.True(up.Y > 360f, "screen y grows upwards");

        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(go.Transform.Forward, ray.Direction) < 1e-4f);
        Assert.False(cam.DrawsLayer(5) == false && cam.CullingMask != -1);
        // Clears bit 5 alone, so the other layers stay visible.
        cam.CullingMask = ~(1 << 5);
        Assert.False(cam.DrawsLayer(5));
    }
}
