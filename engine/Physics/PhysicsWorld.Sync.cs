using System.Numerics;

namespace Engine;

/// <summary>Transforms to shapes: colliders follow their transforms, layers and settings.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Brings every collider's shape up to date with its transform, layer and settings.</summary>
    public void SyncTransforms() => Sync();

    /// <summary>Brings shapes up to date; true when any collider moved or changed.</summary>
    private bool Sync()
    {
        _syncedFrame = World?.Clock.FrameCount ?? -1;
        var list = _colliders;
        var changed = false;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var go = c.GameObject;
            if (c.ShapeDirty || c.SyncedLayer != go.Layer || Moved(c, go.Transform))
            {
                Refresh(c);
                changed = true;
            }
        }
        return changed;
    }

    /// <summary>
    /// The transform's matrix differs from the synced one. Most colliders stand still: an unchanged
    /// placement version proves the matrix the same without reading it.
    /// </summary>
    private static bool Moved(Collider c, Transform t)
    {
        if (c.SyncedPlacement == t.PlacementVersion) return false;
        if (c.SyncedMatrix != t.LocalToWorldMatrix) return true;
        // Placed again where it was: the version read now stands for the same matrix.
        c.SyncedPlacement = t.PlacementVersion;
        return false;
    }

    private void Refresh(Collider c)
    {
        var s = c.ComputeShape();
        c.Shape = s;
        c.ShapeDirty = false;
        c.SyncedMatrix = c.Transform.LocalToWorldMatrix;
        c.SyncedPlacement = c.Transform.PlacementVersion;
        c.SyncedLayer = c.GameObject.Layer;
        BoxSet? set = null;
        if (s.Kind == ShapeKind.Box && Vector3.Transform(Vector3.UnitY, s.Rotation).Y > 0.99999f)
            set = _boxes;
        if (set is not null && c.BoxSet == set)
        {
            set.Set(c.BoxSlot, s, c);
            return;
        }
        if (c.BoxSet is not null) LeaveBoxSet(c);
        else if (set is not null) { _others.Remove(c); _otherLayers.Stale = true; }
        if (set is not null)
        {
            c.BoxSet = set;
            c.BoxSlot = set.Add(c, s);
        }
        else if (!_others.Contains(c)) { _others.Add(c); _otherLayers.Stale = true; }
    }

    private static void LeaveBoxSet(Collider c)
    {
        var m = c.BoxSet!.RemoveAt(c.BoxSlot);
        if (m is not null) m.BoxSlot = c.BoxSlot;
        c.BoxSet = null;
        c.BoxSlot = -1;
    }
}
