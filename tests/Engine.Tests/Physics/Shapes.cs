/*
 * Builds one GameObject per call and returns the component a test goes on to adjust, from which
 * the object itself is reached through GameObject.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Small scene builders shared by the physics and navigation tests.</summary>
internal static class Shapes
{
    public static BoxCollider Box(Vector3 center, Vector3 size, int layer = 0, float yaw = 0f, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        go.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        var b = go.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    /// <summary>
    /// The default layer 10 lies outside masks of 1 to 7, so ray tests that want capsules hit must
    /// pass a lower layer.
    /// </summary>
    public static Rigidbody Capsule(Vector3 position, float radius = 0.3f, float height = 1.2f, int layer = 10, string name = "Player")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        var rb = go.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        return rb;
    }
}
