using System.Numerics;
using Engine;

/// <summary>
/// On the game camera, after <see cref="CameraFollow"/>: each frame fades every <see cref="CameraOccluder"/>
/// that stands between the camera and the visible child (its feet, middle or head) and brings back the
/// others. A child hiding in a box is not looked for, so the box stays closed over it.
/// </summary>
public class OccluderFade : Component
{
    /// <summary>How see-through an occluder in front of the child becomes.</summary>
    public float fadedAlpha = 0.28f;

    /// <summary>Alpha change per second, both ways.</summary>
    public float speed = 5f;

    private static readonly float[] Heights = [0.15f, 0.7f, 1.3f];

    protected override void LateUpdate()
    {
        var child = HushgoGameMgr.Instance.Player;
        var visible = child is not null && child.GameObject.ActiveInHierarchy && child.curState != PlayerState.Hide;
        var eye = Transform.Position;
        var feet = visible ? child!.Transform.Position : Vector3.Zero;
        var step = speed * Time.DeltaTime;
        var all = CameraOccluder.Active;
        for (var i = 0; i < all.Count; i++)
        {
            var o = all[i];
            var inFront = visible && o.WorldBounds(out var box) && Blocks(box, eye, feet);
            var target = inFront ? fadedAlpha : 1f;
            if (o.alpha != target) o.SetAlpha(MathUtil.MoveTowards(o.alpha, target, step));
        }
    }

    private static bool Blocks(Bounds box, Vector3 eye, Vector3 feet)
    {
        foreach (var h in Heights)
            if (SegmentHits(box, eye, feet + new Vector3(0f, h, 0f))) return true;
        return false;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    public static bool SegmentHits(Bounds box, Vector3 a, Vector3 b)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            var v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var min = axis == 0 ? box.Min.X : axis == 1 ? box.Min.Y : box.Min.Z;
            var max = axis == 0 ? box.Max.X : axis == 1 ? box.Max.Y : box.Max.Z;
            if (MathF.Abs(v) < 1e-7f)
            {
                if (o < min || o > max) return false;
                continue;
            }
            var near = (min - o) / v;
            var far = (max - o) / v;
            if (near > far) (near, far) = (far, near);
            t0 = MathF.Max(t0, near);
            t1 = MathF.Min(t1, far);
            if (t0 > t1) return false;
        }
        return true;
    }
}
