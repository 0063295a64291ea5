namespace LevelBuilder;

/// <summary>A level as its layout file describes it: settings, the map and what its letters stand for.</summary>
internal sealed class Layout
{
    public required string Source { get; init; }
    public int Level { get; set; }
    public string Comment { get; set; } = "";
    public string Goal { get; set; } = "";
    public string Floor { get; set; } = "";
    public string Wall { get; set; } = "";
    public Options Camera { get; set; } = new([], 0);
    public List<string> Map { get; } = [];
    public int MapLine { get; set; }
    public Dictionary<char, LegendEntry> Legend { get; } = [];
}

/// <summary>One legend line: a map letter, the kind of thing it places and its options.</summary>
internal sealed record LegendEntry(char Letter, string Kind, Options Options, int Line);

/// <summary>key=value options of a line, read with checks that name the line.</summary>
internal sealed class Options(Dictionary<string, string> values, int line)
{
    private readonly HashSet<string> _used = [];

    public int Line => line;

    public bool Has(string key) => values.ContainsKey(key);

    public string? Text(string key)
    {
        _used.Add(key);
        return values.TryGetValue(key, out var v) ? v : null;
    }

    public string Text(string key, string fallback) => Text(key) ?? fallback;

    public float Number(string key, float fallback)
    {
        var v = Text(key);
        if (v is null) return fallback;
        if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw new LayoutException(line, $"{key}={v} is not a number");
        return f;
    }

    public int Integer(string key)
    {
        var v = Text(key) ?? throw new LayoutException(line, $"{key}= is missing");
        if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i))
            throw new LayoutException(line, $"{key}={v} is not a whole number");
        return i;
    }

    public bool Flag(string key, bool fallback) => Text(key) switch
    {
        null => fallback,
        "true" or "yes" => true,
        "false" or "no" => false,
        var v => throw new LayoutException(line, $"{key}={v} is neither true nor false"),
    };

    /// <summary>Points "x,z;x,z;…" in map units (x east, z north).</summary>
    public List<(float X, float Z)> Points(string key)
    {
        var v = Text(key) ?? throw new LayoutException(line, $"{key}= is missing");
        var points = new List<(float, float)>();
        foreach (var part in v.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var xz = part.Split(',');
            if (xz.Length != 2
                || !float.TryParse(xz[0], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var x)
                || !float.TryParse(xz[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var z)
                || !float.IsFinite(x) || !float.IsFinite(z))
                throw new LayoutException(line, $"{key}: '{part}' is not a point x,z");
            points.Add((x, z));
        }
        if (points.Count == 0) throw new LayoutException(line, $"{key}= has no points");
        return points;
    }

    /// <summary>Fails on options nobody asked for, so a misspelt key does not pass unnoticed.</summary>
    public void CheckAllUsed()
    {
        foreach (var k in values.Keys)
            if (!_used.Contains(k)) throw new LayoutException(line, $"unknown option '{k}'");
    }
}

/// <summary>A mistake in a layout file, with the line it is on (0: the file as a whole).</summary>
internal sealed class LayoutException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}
