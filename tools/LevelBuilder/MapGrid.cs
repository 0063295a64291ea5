namespace LevelBuilder;

/// <summary>A run of cells of one letter joined side by side: one object of the legend each.</summary>
internal sealed class Group(char letter, List<(int Col, int Row)> cells)
{
    public char Letter { get; } = letter;
    public IReadOnlyList<(int Col, int Row)> Cells { get; } = cells;
    public int MinCol { get; } = cells.Min(c => c.Col);
    public int MaxCol { get; } = cells.Max(c => c.Col);
    public int MinRow { get; } = cells.Min(c => c.Row);
    public int MaxRow { get; } = cells.Max(c => c.Row);
    public int Width => MaxCol - MinCol + 1;
    public int Depth => MaxRow - MinRow + 1;
    public bool IsRectangle => Cells.Count == Width * Depth;
}

/// <summary>
/// The map as cells: column c and row r (row 0 at the top, the north) sit at
/// x = c − (W − 1) / 2 and z = (H − 1) / 2 − r, so the map's centre is the level's origin and one
/// character is one unit.
/// </summary>
internal sealed class MapGrid
{
    private readonly char[,] _cells;

    public MapGrid(IReadOnlyList<string> rows)
    {
        Height = rows.Count;
        Width = rows.Max(r => r.Length);
        _cells = new char[Width, Height];
        for (var r = 0; r < Height; r++)
            for (var c = 0; c < Width; c++)
                _cells[c, r] = c < rows[r].Length ? rows[r][c] : ' ';
    }

    public int Width { get; }
    public int Height { get; }

    public char this[int col, int row] => col >= 0 && row >= 0 && col < Width && row < Height ? _cells[col, row] : ' ';

    public float X(float col) => col - (Width - 1) / 2f;
    public float Z(float row) => (Height - 1) / 2f - row;

    /// <summary>The centre of a group's bounding box in level units.</summary>
    public (float X, float Z) Centre(Group g) => (X((g.MinCol + g.MaxCol) / 2f), Z((g.MinRow + g.MaxRow) / 2f));

    /// <summary>Every group of <paramref name="letter"/>, top to bottom, left to right.</summary>
    public List<Group> Groups(char letter)
    {
        var seen = new bool[Width, Height];
        var groups = new List<Group>();
        for (var r = 0; r < Height; r++)
            for (var c = 0; c < Width; c++)
            {
                if (seen[c, r] || _cells[c, r] != letter) continue;
                var cells = new List<(int, int)>();
                var stack = new Stack<(int c, int r)>();
                stack.Push((c, r));
                seen[c, r] = true;
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    cells.Add((x, y));
                    foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || seen[nx, ny] || _cells[nx, ny] != letter) continue;
                        seen[nx, ny] = true;
                        stack.Push((nx, ny));
                    }
                }
                groups.Add(new Group(letter, cells));
            }
        return groups;
    }
}
