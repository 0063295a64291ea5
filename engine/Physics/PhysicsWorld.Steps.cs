using System.Numerics;

namespace Engine;

/// <summary>The frame hooks: what the fixed step and the frame pass do, in order.</summary>
public sealed partial class PhysicsWorld
{
    protected internal override void FixedStep()
    {
        RebuildAttachments();
        var dt = Time.FixedDeltaTime;
        // Kinematic bodies and turns first, so dynamic bodies meet obstacles where they now are.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsActiveAndEnabled) continue;
            var t = b.Transform;
            if (b.PendingRotation is { } q)
            {
                t.Rotation = LockRotation(b, t.Rotation, q);
                b.PendingRotation = null;
            }
            if (!b.IsKinematic) continue;
            if (b.PendingPosition is { } kp) t.Position = kp;
            b.PendingPosition = null;
            b.ResolvedPosition = t.Position;
        }
        SyncTransforms();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            var t = b.Transform;
            var v = b.Velocity;
            if (b.UseGravity) v += Gravity * dt;
            v = Freeze(b.Constraints, v);
            var target = (b.PendingPosition ?? t.Position) + v * dt;
            b.PendingPosition = null;
            b.Velocity = Resolve(b, b.HasResolved ? b.ResolvedPosition : t.Position, target, v);
        }
        SyncTransforms();
        UpdateTriggers();
    }

    protected internal override void Update()
    {
        RebuildAttachments();
        // When anything moved (a body placed by a script, a door in its clip, a robot on its
        // route), bodies are resolved again so none is left inside a collider for this frame.
        if (!Sync()) return;
        var moved = false;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic || !b.IsActiveAndEnabled) continue;
            var p = b.Transform.Position;
            b.Velocity = Resolve(b, b.HasResolved ? b.ResolvedPosition : p, p, b.Velocity);
            moved = true;
        }
        if (moved) SyncTransforms();
    }

    private static Quaternion LockRotation(Rigidbody b, Quaternion current, Quaternion wanted)
    {
        var locks = b.Constraints & RigidbodyConstraints.FreezeRotation;
        if (locks == 0) return wanted;
        if (locks == RigidbodyConstraints.FreezeRotation) return current;
        var a = MathUtil.ToEuler(current);
        var w = MathUtil.ToEuler(wanted);
        if ((locks & RigidbodyConstraints.FreezeRotationX) != 0) w.X = a.X;
        if ((locks & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = a.Y;
        if ((locks & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = a.Z;
        return MathUtil.FromEuler(w);
    }

    private static Vector3 Freeze(RigidbodyConstraints c, Vector3 v)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }
}
