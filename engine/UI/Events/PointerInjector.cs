using System.Numerics;

namespace Engine;

/// <summary>
/// Drives the pointer of a headless world for tests: each call sets the pointer and the left
/// button and runs one frame, so the event system sees the change on that frame.
/// </summary>
public static class PointerInjector
{
    /// <summary>The centre of a UI node in screen pixels.</summary>
    public static Vector2 ScreenCenter(RectTransform rect)
    {
        var r = rect.Rect;
        var p = rect.TransformPoint(new Vector3(r.Center, 0f));
        return new Vector2(p.X, p.Y);
    }

    public static void PointerMove(this HeadlessHost host, Vector2 position)
    {
        host.World.Input.SetPointer(position);
        host.Step();
    }

    public static void PointerDown(this HeadlessHost host, Vector2 position)
    {
        host.World.Input.SetPointer(position);
        host.World.Input.SetMouseButton(0, true);
        host.Step();
    }

    public static void PointerUp(this HeadlessHost host, Vector2 position)
    {
        host.World.Input.SetPointer(position);
        host.World.Input.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>Press and release at one point, one frame each.</summary>
    public static void Click(this HeadlessHost host, Vector2 position)
    {
        host.PointerDown(position);
        host.PointerUp(position);
    }

    /// <summary>Press and release over the centre of a UI object.</summary>
    public static void Click(this HeadlessHost host, GameObject target)
    {
        if (target.Transform is not RectTransform rt) throw new ArgumentException($"'{target.Name}' is not a UI object.", nameof(target));
        Canvas.ForceUpdateCanvases();
        host.Click(ScreenCenter(rt));
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> in equal steps (one frame each), release there.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int steps = 5)
    {
        host.PointerDown(from);
        for (var i = 1; i <= steps; i++) host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
        host.PointerUp(to);
    }
}
