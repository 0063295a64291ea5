/*
 * Pins down the conventions of Transform: which way the axes turn, how parent and child placement
 * combine, and how siblings are ordered. Each test creates a headless host first, since the game
 * objects that carry the transforms need a running world. Expected vectors are worked out by hand
 * and compared through Near, because rotation leaves small rounding errors.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by the distance between the two points, so the tolerance covers the error of all
    /// three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    public void Yaw_turns_forward_from_plus_z_towards_plus_x(float yaw, float x, float y, float z)
    {
        HeadlessHost.Create();
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, yaw, 0);
        Near(new Vector3(x, y, z), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Euler_angles_round_trip_and_positive_pitch_looks_down()
    {
        HeadlessHost.Create();
        var t = new GameObject("t").Transform;
        foreach (var e in new[] { new Vector3(10, 20, 30), new Vector3(45, 300, 0), new Vector3(350, 90, 10), new Vector3(0, 180, 0) })
        {
            t.EulerAngles = e;
            var back = t.EulerAngles;
            var q1 = MathUtil.FromEuler(e);
            var q2 = MathUtil.FromEuler(back);
            // Different Euler triples can describe one rotation, so the rotations are compared and
            // not the angles. Abs is needed because q and -q are the same rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{e} came back as {back}");
        }
        t.EulerAngles = new Vector3(30, 0, 0);
        // A pitch of 30 degrees gives Y = -sin 30 = -0.5; the bound leaves room for rounding.
        Assert.True(t.Forward.Y < -0.49f);
    }

    [Fact]
    public void World_and_local_placement_follow_the_parent_and_set_parent_keeps_the_world_pose_when_asked()
    {
        HeadlessHost.Create();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(10, 0, 2);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.Position);
        // The offset from the parent is (0, 0, 2). With a yaw of 90 the parent's +X points along
        // world -Z, which gives (-2, 0, 0), and dividing by the scale of 2 gives (-1, 0, 0).
        Near(new Vector3(-1, 0, 0), child.LocalPosition);
        Near(new Vector3(10, 0, 2), parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
        Near(new Vector3(0, 0, 1), parent.InverseTransformDirection(Vector3.UnitX));

        child.SetParent(null, worldPositionStays: false);
        // Without keeping the world pose, the local position is carried over as it is and becomes
        // the world position.
        Near(new Vector3(-1, 0, 0), child.Position);

        var other = new GameObject("o").Transform;
        other.SetParent(parent, false);
        other.LocalPosition = Vector3.UnitZ;
        // Local +Z is scaled to 2, turned to world +X and added to the parent's 10.
        Near(new Vector3(12, 0, 0), other.Position);
        parent.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), other.Position);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_sibling_order_can_be_changed()
    {
        HeadlessHost.Create();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(4, 2, 7));
        // The target lies (3, 0, 4) away, a length of 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);

        var p = new GameObject("p").Transform;
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.SetParent(p);
        b.SetParent(p);
        b.SetAsFirstSibling();
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(a, p.Find("a"));
        // a is already a child of p, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(a));
    }
}
