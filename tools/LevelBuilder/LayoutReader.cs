/*
 * Turns layout text into a Layout in one pass over its lines, then checks that the required parts
 * were met. Read uses inMap to choose between keeping a line as a map row and taking it apart with
 * Split; a one-letter first word becomes a legend entry, whose options go through ReadOptions and
 * Words. The first mistake throws a LayoutException with its line, or 0 when the file lacks
 * something as a whole. Kinds, option keys and the letters in the map are not judged here but in
 * LevelWriter, so a Layout that reads well can still fail to build.
 */
using System.Globalization;

namespace LevelBuilder;

/// <summary>
/// Reads a layout file: settings lines, a map between "map" and "end" (one character per unit of
/// floor), and legend lines that say what each letter of the map places. Lines starting with '#'
/// outside the map are comments.
/// </summary>
internal static class LayoutReader
{
    public static Layout Read(string source, string text)
    {
        var layout = new Layout { Source = source };
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var inMap = false;
        var mapEnded = false;
        for (var i = 0; i < lines.Length; i++)
        {
            var n = i + 1;
            var line = lines[i];
            if (inMap)
            {
                // Tested before the row is stored, so a row that reads just "end" cannot be part
                // of the map.
                if (line.Trim() == "end")
                {
                    inMap = false;
                    mapEnded = true;
                    continue;
                }
                // Only the right end is trimmed: leading spaces hold the columns in place, and a
                // blank line still counts as a row, which keeps row r on line MapLine + r.
                layout.Map.Add(line.TrimEnd());
                continue;
            }
            var trimmed = line.Trim();
            if (trimmed.Length == 0 || trimmed.StartsWith('#')) continue;
            var (word, rest) = Split(trimmed);
            switch (word)
            {
                case "level":
                    if (!int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 1)
                        throw new LayoutException(n, $"level '{rest}' is not a level number (1 or more)");
                    layout.Level = level;
                    break;
                case "comment":
                    layout.Comment = rest;
                    break;
                case "goal":
                    if (rest.Length == 0) throw new LayoutException(n, "the goal line says nothing");
                    layout.Goal = rest;
                    break;
                case "floor":
                    layout.Floor = Resource(rest, n);
                    break;
                case "wall":
                    layout.Wall = Resource(rest, n);
                    break;
                case "camera":
                    layout.Camera = ReadOptions(rest, n);
                    break;
                case "map":
                    // mapEnded also catches a second map after an empty one, when the row count is
                    // still 0.
                    if (mapEnded || layout.Map.Count > 0) throw new LayoutException(n, "a second map");
                    inMap = true;
                    layout.MapLine = n + 1;
                    break;
                default:
                    if (word.Length != 1) throw new LayoutException(n, $"'{word}' is neither a setting nor a one-letter legend entry");
                    var letter = word[0];
                    if (letter is '#' or '.') throw new LayoutException(n, $"'{letter}' is the map's own sign and cannot be given a meaning");
                    if (layout.Legend.ContainsKey(letter)) throw new LayoutException(n, $"'{letter}' is explained twice");
                    // "T table height=0.8" was first split into "T" and the rest; this second
                    // split gives the kind "table" and the options "height=0.8".
                    var (kind, options) = Split(rest);
                    if (kind.Length == 0) throw new LayoutException(n, $"'{letter}' has no kind");
                    layout.Legend[letter] = new LegendEntry(letter, kind, ReadOptions(options, n), n);
                    break;
            }
        }
        if (inMap) throw new LayoutException(layout.MapLine - 1, "the map has no 'end' line");
        // Level 0 can only mean that no level line was read, since the switch rejects numbers
        // below 1.
        if (layout.Level == 0) throw new LayoutException(0, "no 'level' line");
        if (layout.Map.Count == 0) throw new LayoutException(0, "no map");
        if (layout.Floor.Length == 0) throw new LayoutException(0, "no 'floor' material");
        if (layout.Wall.Length == 0) throw new LayoutException(0, "no 'wall' material");
        return layout;
    }

    private static (string word, string rest) Split(string s)
    {
        var at = s.IndexOfAny([' ', '\t']);
        return at < 0 ? (s, "") : (s[..at], s[(at + 1)..].Trim());
    }

    private static string Resource(string s, int line)
    {
        if (s.Length == 0 || s.Contains(' ', StringComparison.Ordinal) || s.Contains("..", StringComparison.Ordinal))
            throw new LayoutException(line, $"'{s}' is not a resource path");
        return s;
    }

    private static Options ReadOptions(string s, int line)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in Words(s, line))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            // Refuses "=x" and "x=", but x="" passes, because its quotes are removed only
            // afterwards and leave an empty value.
            if (eq <= 0 || eq == part.Length - 1) throw new LayoutException(line, $"'{part}' is not key=value");
            var key = part[..eq];
            var value = part[(eq + 1)..];
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            if (!values.TryAdd(key, value)) throw new LayoutException(line, $"'{key}' is given twice");
        }
        return new Options(values, line);
    }

    /// <summary>Splits at spaces, keeping a double-quoted value ("Dining table") in one piece.</summary>
    private static List<string> Words(string s, int line)
    {
        var words = new List<string>();
        var current = new System.Text.StringBuilder();
        var quoted = false;
        foreach (var ch in s)
        {
            if (ch == '"') quoted = !quoted;
            // Blanks split words only outside quotes. The quotes stay in the word, so name="Dining
            // table" arrives whole and ReadOptions strips them.
            if (!quoted && ch is ' ' or '\t')
            {
                if (current.Length > 0) words.Add(current.ToString());
                current.Clear();
                continue;
            }
            current.Append(ch);
        }
        if (quoted) throw new LayoutException(line, "a quote is not closed");
        if (current.Length > 0) words.Add(current.ToString());
        return words;
    }
}
