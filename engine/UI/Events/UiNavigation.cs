using System.Numerics;

namespace Engine;

/// <summary>
/// Where keyboard focus goes: the nearest control in a direction (closer and better aligned
/// wins, as desktop toolkits pick it) and the reading order Tab follows (rows from the top, then
/// left to right). Positions are screen rectangles, so any layout works without set-up.
/// </summary>
internal static class UiNavigation
{
    /// <summary>Controls whose tops lie this close (pixels) count as one row for Tab.</summary>
    private const float RowTolerance = 12f;

    public static Rect ScreenRect(Transform t)
    {
        if (t is not RectTransform rt) return new Rect(t.Position.X, t.Position.Y, 0f, 0f);
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var min = Vector3.Min(Vector3.Min(c[0], c[1]), Vector3.Min(c[2], c[3]));
        var max = Vector3.Max(Vector3.Max(c[0], c[1]), Vector3.Max(c[2], c[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    public static Vector2 Unit(MoveDirection d) => d switch
    {
        MoveDirection.Left => -Vector2.UnitX,
        MoveDirection.Right => Vector2.UnitX,
        MoveDirection.Up => Vector2.UnitY,
        MoveDirection.Down => -Vector2.UnitY,
        _ => Vector2.Zero,
    };

    /// <summary>
    /// The nearest candidate ahead of <paramref name="from"/> in <paramref name="direction"/>, or null.
    /// Nearness is the gap between the facing edges plus twice the sideways gap between the two
    /// rectangles (none when they overlap sideways), so the control straight below wins over a
    /// closer-looking one off to the side.
    /// </summary>
    public static Selectable? FindInDirection(Selectable from, MoveDirection direction, List<Selectable> candidates)
    {
        var d = Unit(direction);
        if (d == Vector2.Zero) return null;
        var a = ScreenRect(from.Transform);
        Selectable? best = null;
        var bestCost = float.PositiveInfinity;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == from) continue;
            var b = ScreenRect(c.Transform);
            if (Vector2.Dot(d, b.Center - a.Center) <= 1f) continue; // not ahead
            var vertical = d.X == 0f;
            var along = vertical
                ? (d.Y > 0 ? b.YMin - a.YMax : a.YMin - b.YMax)
                : (d.X > 0 ? b.XMin - a.XMax : a.XMin - b.XMax);
            var across = vertical ? Gap(a.XMin, a.XMax, b.XMin, b.XMax) : Gap(a.YMin, a.YMax, b.YMin, b.YMax);
            var cost = MathF.Max(0f, along) + 2f * across + 0.001f * Vector2.Distance(a.Center, b.Center);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        return best;
    }

    /// <summary>The distance between two intervals, 0 when they overlap.</summary>
    private static float Gap(float aMin, float aMax, float bMin, float bMax) => MathF.Max(0f, MathF.Max(bMin - aMax, aMin - bMax));

    /// <summary>Sorts controls into reading order: rows from the top of the screen down, each left to right.</summary>
    public static void SortReadingOrder(List<Selectable> list) => list.Sort(CompareReading);

    public static int CompareReading(Selectable a, Selectable b)
    {
        var ra = ScreenRect(a.Transform);
        var rb = ScreenRect(b.Transform);
        if (MathF.Abs(ra.YMax - rb.YMax) > RowTolerance) return rb.YMax.CompareTo(ra.YMax);
        return ra.XMin.CompareTo(rb.XMin);
    }
}
