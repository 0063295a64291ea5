using System.Numerics;

namespace Engine.Demos;

/// <summary>
/// Fills the <see cref="LineRenderer"/> on the object with points sampled along the
/// <see cref="SplinePath"/> beside it, so the line shows the curve a cart actually follows.
/// </summary>
public sealed class DemoPathLine : Component
{
    public int samples = 64;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        var path = GetComponent<SplinePath>();
        var line = GetComponent<LineRenderer>();
        if (path is null || line is null) return;
        var n = Math.Max(2, samples);
        var length = path.Length;
        // A looped line closes by itself; an open one needs its last point on the end.
        var count = path.Looped ? n : n + 1;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++) points[i] = path.EvaluateLocalPosition(length * i / n);
        line.UseWorldSpace = false;
        line.Loop = path.Looped;
        line.SetPositions(points);
    }
}
