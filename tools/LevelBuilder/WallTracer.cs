namespace LevelBuilder;

/// <summary>One wall box: its centre and size on the floor plan, and whether it runs east–west.</summary>
internal sealed record WallBox(float X, float Z, float SizeX, float SizeZ, bool RunsEastWest);

/// <summary>A doorway cut into a wall: its centre and whether the wall it sits in runs east–west.</summary>
internal sealed record Doorway(float X, float Z, bool InEastWestWall);

/// <summary>
/// Turns the map's wall characters into wall boxes. Walls are lines one character wide: every run
/// of two or more wall characters along a row or a column becomes a box 0.3 thick along the
/// centres of its characters, reaching half the thickness past its ends so corners close. Door
/// letters count as wall, and each doorway cuts a gap of <see cref="Gap"/> centred on its door.
/// </summary>
internal static class WallTracer
{
    public const float Thickness = 0.3f;
    public const float Gap = 2.3f;

    public static List<WallBox> Trace(MapGrid map, int firstLine, Func<char, bool> isDoor, IReadOnlyList<Doorway> doorways)
    {
        bool IsWall(char ch) => ch == '#' || isDoor(ch);
        var boxes = new List<WallBox>();
        var covered = new bool[map.Width, map.Height];
        // Rows make east–west walls, columns north–south ones: the same scan along either axis.
        foreach (var eastWest in new[] { true, false })
        {
            var lines = eastWest ? map.Height : map.Width;
            var length = eastWest ? map.Width : map.Height;
            (int c, int r) Cell(int line, int k) => eastWest ? (k, line) : (line, k);
            for (var line = 0; line < lines; line++)
            {
                var k = 0;
                while (k < length)
                {
                    var (c0, r0) = Cell(line, k);
                    if (!IsWall(map[c0, r0])) { k++; continue; }
                    var start = k;
                    while (k < length && IsWall(map[Cell(line, k).c, Cell(line, k).r])) k++;
                    if (k - start < 2) continue;
                    for (var j = start; j < k; j++) covered[Cell(line, j).c, Cell(line, j).r] = true;
                    if (eastWest)
                    {
                        var z = map.Z(line);
                        var gaps = doorways.Where(d => d.InEastWestWall && MathF.Abs(d.Z - z) < 0.01f).Select(d => d.X);
                        Cut(map.X(start) - Thickness / 2, map.X(k - 1) + Thickness / 2, gaps, (a, b) => boxes.Add(new WallBox((a + b) / 2, z, b - a, Thickness, true)));
                    }
                    else
                    {
                        var x = map.X(line);
                        var gaps = doorways.Where(d => !d.InEastWestWall && MathF.Abs(d.X - x) < 0.01f).Select(d => d.Z);
                        // Rows run south as they grow: the run spans from its last row's z up to its first's.
                        Cut(map.Z(k - 1) - Thickness / 2, map.Z(start) + Thickness / 2, gaps, (a, b) => boxes.Add(new WallBox(x, (a + b) / 2, Thickness, b - a, false)));
                    }
                }
            }
        }
        for (var r = 0; r < map.Height; r++)
            for (var c = 0; c < map.Width; c++)
                if (map[c, r] == '#' && !covered[c, r])
                    throw new LayoutException(firstLine + r, $"the wall at column {c + 1}, map row {r + 1} stands alone: walls are lines of two or more");
        return boxes;
    }

    /// <summary>Calls <paramref name="add"/> for each piece of [from, to] left between the gaps.</summary>
    private static void Cut(float from, float to, IEnumerable<float> gapCentres, Action<float, float> add)
    {
        var a = from;
        foreach (var g in gapCentres.Order())
        {
            var gapFrom = g - Gap / 2;
            var gapTo = g + Gap / 2;
            if (gapTo <= a || gapFrom >= to) continue;
            if (gapFrom - a > 0.01f) add(a, gapFrom);
            a = MathF.Max(a, gapTo);
        }
        if (to - a > 0.01f) add(a, to);
    }
}
