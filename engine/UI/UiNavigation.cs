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

    /// <summary>The best candidate ahead of <paramref name="from"/> in <paramref name="direction"/>, or null.</summary>
    public static Selectable? FindInDirection(Selectable from, MoveDirection direction, List<Selectable> candidates)
    {
        var d = Unit(direction);
        if (d == Vector2.Zero) return null;
        var fromRect = ScreenRect(from.Transform);
        // Measured from the edge facing the move, so a wide control does not hide its neighbours.
        var origin = fromRect.Center + d * new Vector2(fromRect.Width, fromRect.Height) * 0.5f;
        Selectable? best = null;
        var bestScore = 0f;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == from) continue;
            var r = ScreenRect(c.Transform);
            if (Vector2.Dot(d, r.Center - fromRect.Center) <= 1f) continue; // not ahead
            var v = r.Center - origin;
            var along = Vector2.Dot(d, v);
            if (along <= 0f) along = 1f; // overlapping the edge: still ahead, barely
            // cos(angle) / distance: near and straight ahead wins.
            var score = along / MathF.Max(v.LengthSquared(), 1f);
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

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
