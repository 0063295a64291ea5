using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Checks a TrueType file before the font readers see it. Both readers (the managed port used for
/// metrics and the native one in the desktop backend that rasterises glyphs) follow offsets and
/// counts from the file without bounds checks, so a cut or damaged file makes them read outside
/// it and kills the process. Everything they will follow is checked here: the table directory,
/// the header tables, the character map they pick and every glyph they can reach from it, with
/// its outline or its components. A font that passes can be read without leaving its bytes.
/// Only TrueType outlines are accepted (no collections, no CFF outlines).
/// </summary>
internal static class TrueTypeCheck
{
    // Composite glyphs are drawn recursively; real fonts nest them two or three deep.
    private const int MaxComponentDepth = 8;

    /// <summary>Null when the font is sound; otherwise what is wrong, as a short sentence.</summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        try
        {
            return Check(data);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A slice past the end: some length in the file points outside it.
            return "is damaged: a table reaches past the end of the file";
        }
    }

    private static string? Check(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return "is empty";
        if (data.Length < 12) return "is too short to be a font";
        var version = U32(data, 0);
        if (version == 0x74746366) return "is a font collection (.ttc), not a single font";
        if (version == 0x4F54544F) return "has CFF outlines (OpenType .otf); only TrueType outlines can be drawn";
        if (version is not (0x00010000u or 0x74727565u)) return "is not a TrueType font";
        int numTables = U16(data, 4);
        if (12 + 16 * numTables > data.Length) return $"is cut short: its table directory of {numTables} tables does not fit";

        Span<int> offsets = stackalloc int[7];
        Span<int> lengths = stackalloc int[7];
        offsets.Fill(-1);
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            var tag = U32(data, rec);
            var offset = U32(data, rec + 8);
            var length = U32(data, rec + 12);
            if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                return $"is cut short or damaged: its table '{Tag(tag)}' lies outside the file";
            var slot = Array.IndexOf(s_required, tag);
            // The readers use the first table of each name.
            if (slot >= 0 && offsets[slot] < 0)
            {
                offsets[slot] = (int)offset;
                lengths[slot] = (int)length;
            }
        }
        for (var i = 0; i < s_required.Length; i++)
            if (offsets[i] < 0) return $"has no '{Tag(s_required[i])}' table" + (s_required[i] == GlyfTag ? " (no TrueType outlines)" : "");

        var head = data.Slice(offsets[Head], lengths[Head]);
        var maxp = data.Slice(offsets[Maxp], lengths[Maxp]);
        var hhea = data.Slice(offsets[Hhea], lengths[Hhea]);
        if (head.Length < 54 || maxp.Length < 6 || hhea.Length < 36) return "has a cut header table (head, maxp or hhea)";
        int unitsPerEm = U16(head, 18);
        if (unitsPerEm is < 16 or > 16384) return $"has an impossible size of {unitsPerEm} units per em";
        int locFormat = S16(head, 50);
        if (locFormat is not (0 or 1)) return $"has an unknown glyph index format {locFormat}";
        int numGlyphs = U16(maxp, 4);
        if (numGlyphs == 0) return "has no glyphs";
        int ascent = S16(hhea, 4), descent = S16(hhea, 6);
        if (ascent - descent <= 0) return $"has a line height of {ascent - descent} (ascent {ascent}, descent {descent})";
        int longMetrics = U16(hhea, 34);
        if (longMetrics == 0) return "has no horizontal metrics";
        if (lengths[Hmtx] < 4L * longMetrics + 2L * Math.Max(0, numGlyphs - longMetrics)) return "has a cut horizontal metrics table (hmtx)";

        var loca = data.Slice(offsets[Loca], lengths[Loca]);
        var glyf = data.Slice(offsets[Glyf], lengths[Glyf]);
        if (loca.Length < (numGlyphs + 1) * (locFormat == 0 ? 2 : 4)) return "has a cut glyph index (loca)";
        var font = new Glyphs(loca, glyf, locFormat, numGlyphs, ascent - descent);
        if (font.CheckAll() is { } glyphProblem) return glyphProblem;

        return CheckCmap(data, offsets[Cmap], lengths[Cmap], numGlyphs);
    }

    private const uint GlyfTag = 0x676C7966;
    private const int Cmap = 0, Head = 1, Hhea = 2, Hmtx = 3, Loca = 4, Glyf = 5, Maxp = 6;
    private static readonly uint[] s_required = [0x636D6170, 0x68656164, 0x68686561, 0x686D7478, 0x6C6F6361, GlyfTag, 0x6D617870];

    /// <summary>The character map the readers pick (the last Unicode one) must keep every lookup inside it and name real glyphs.</summary>
    private static string? CheckCmap(ReadOnlySpan<byte> data, int cmap, int cmapLength, int numGlyphs)
    {
        if (cmapLength < 4) return "has a cut character map (cmap)";
        int records = U16(data, cmap + 2);
        if (4 + 8 * records > cmapLength) return "has a cut character map (cmap)";
        long chosen = -1;
        for (var i = 0; i < records; i++)
        {
            var rec = cmap + 4 + 8 * i;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            if (platform == 0 || platform == 3 && encoding is 1 or 10) chosen = cmap + (long)U32(data, rec + 4);
        }
        if (chosen < 0) return "has no Unicode character map";
        if (chosen + 8 > data.Length) return "has a character map that lies outside the file";
        var at = (int)chosen;
        int format = U16(data, at);
        var rest = data[at..];
        switch (format)
        {
            case 0:
                int length0 = U16(rest, 2);
                if (length0 < 6 || length0 > rest.Length) return "has a damaged character map (format 0)";
                for (var c = 0; c < length0 - 6; c++) if (rest[6 + c] >= numGlyphs) return BadGlyph(c);
                return null;
            case 4:
                return CheckFormat4(rest, numGlyphs);
            case 6:
                int first = U16(rest, 6), count = U16(rest, 8);
                if (10 + 2 * count > rest.Length) return "has a damaged character map (format 6)";
                for (var i = 0; i < count; i++) if (U16(rest, 10 + 2 * i) >= numGlyphs) return BadGlyph(first + i);
                return null;
            case 12 or 13:
                if (rest.Length < 16) return "has a damaged character map (format 12)";
                var groups = U32(rest, 12);
                if (groups > (uint)(rest.Length - 16) / 12) return "has a damaged character map (format 12): its groups lie outside the file";
                for (var g = 0; g < groups; g++)
                {
                    var grp = 16 + 12 * g;
                    uint start = U32(rest, grp), end = U32(rest, grp + 4), glyph = U32(rest, grp + 8);
                    var last = format == 12 && end >= start ? glyph + (ulong)(end - start) : glyph;
                    if (end >= start && last >= (ulong)numGlyphs) return BadGlyph((int)Math.Min(start, int.MaxValue));
                }
                return null;
            default:
                // Other formats are not read: the readers treat every character as missing.
                return null;
        }
    }

    private static string? CheckFormat4(ReadOnlySpan<byte> t, int numGlyphs)
    {
        if (t.Length < 14) return "has a damaged character map (format 4)";
        int segCount = U16(t, 6) / 2;
        if (segCount == 0 || 16 + 8 * segCount > t.Length) return "has a damaged character map (format 4): its segments lie outside it";
        // The readers' binary search steps by these fields; only the standard values keep it inside the table.
        var pow = 1;
        var log = 0;
        while (pow * 2 <= segCount) { pow *= 2; log++; }
        if (U16(t, 8) != 2 * pow || U16(t, 10) != log || U16(t, 12) != 2 * segCount - 2 * pow)
            return "has a damaged character map (format 4): its search fields do not match its segments";
        int ends = 14, starts = 16 + 2 * segCount, deltas = 16 + 4 * segCount, ranges = 16 + 6 * segCount;
        for (var s = 0; s < segCount; s++)
        {
            int start = U16(t, starts + 2 * s), end = U16(t, ends + 2 * s), delta = U16(t, deltas + 2 * s), range = U16(t, ranges + 2 * s);
            if (s > 0 && end < U16(t, ends + 2 * (s - 1))) return "has a damaged character map (format 4): its segments are out of order";
            for (var c = start; c <= end; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    var at = ranges + 2 * s + range + 2 * (c - start);
                    if (at + 2 > t.Length) return "has a damaged character map (format 4): a glyph index lies outside it";
                    glyph = U16(t, at);
                }
                if (glyph >= numGlyphs) return BadGlyph(c);
            }
        }
        return null;
    }

    private static string BadGlyph(int codepoint) => $"maps U+{codepoint:X4} to a glyph it does not have";

    /// <summary>The glyph outlines: each must fit in its slot of the glyph table, and components must form no loop.</summary>
    private ref struct Glyphs(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, int locFormat, int count, int lineHeight)
    {
        private readonly ReadOnlySpan<byte> _loca = loca;
        private readonly ReadOnlySpan<byte> _glyf = glyf;
        private readonly int[] _depth = new int[count]; // 0 unknown, -1 being checked, else 1 + nesting depth

        public string? CheckAll()
        {
            for (var g = 0; g < count; g++)
            {
                if (Depth(g, 1, out var problem) < 0) return problem;
            }
            return null;
        }

        private readonly long Offset(int g) => locFormat == 0 ? 2L * U16(_loca, 2 * g) : U32(_loca, 4 * g);

        /// <summary>1 + how deep the glyph's components nest, or -1 with the problem.</summary>
        private int Depth(int g, int level, out string? problem)
        {
            problem = null;
            if (_depth[g] > 0) return _depth[g];
            if (level > MaxComponentDepth) { problem = $"has glyph {g} nested more than {MaxComponentDepth} components deep"; return -1; }
            if (_depth[g] < 0) { problem = $"has glyph {g} made of itself (its components loop)"; return -1; }
            long from = Offset(g), to = Offset(g + 1);
            if (to == from) return _depth[g] = 1;
            if (to < from || to > _glyf.Length) { problem = $"has glyph {g} outside its glyph table (cut short?)"; return -1; }
            if (to - from < 10) { problem = $"has a cut glyph {g}"; return -1; }
            var glyph = _glyf.Slice((int)from, (int)(to - from));
            int xMin = S16(glyph, 2), yMin = S16(glyph, 4), xMax = S16(glyph, 6), yMax = S16(glyph, 8);
            if (xMax < xMin || yMax < yMin || xMax - xMin > 16 * lineHeight || yMax - yMin > 16 * lineHeight)
            {
                problem = $"has glyph {g} with an impossible box";
                return -1;
            }
            int contours = S16(glyph, 0);
            if (contours >= 0)
            {
                problem = SimpleGlyph(glyph, contours, g);
                return problem is null ? _depth[g] = 1 : -1;
            }
            _depth[g] = -1;
            var deepest = 0;
            var at = 10;
            while (true)
            {
                if (at + 4 > glyph.Length) { problem = $"has a cut composite glyph {g}"; return -1; }
                int flags = U16(glyph, at), part = S16(glyph, at + 2);
                at += 4;
                // Components placed by matching points are not supported by the readers (they stop the process).
                if ((flags & 2) == 0) { problem = $"has composite glyph {g} placed by matching points"; return -1; }
                at += (flags & 1) != 0 ? 4 : 2;
                at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
                if (at > glyph.Length) { problem = $"has a cut composite glyph {g}"; return -1; }
                if (part < 0 || part >= count) { problem = $"has composite glyph {g} made of a glyph it does not have"; return -1; }
                var d = Depth(part, level + 1, out problem);
                if (d < 0) return -1;
                deepest = Math.Max(deepest, d);
                if ((flags & 0x20) == 0) break;
            }
            if (deepest + 1 > MaxComponentDepth) { problem = $"has glyph {g} nested more than {MaxComponentDepth} components deep"; return -1; }
            return _depth[g] = deepest + 1;
        }

        /// <summary>Walks the outline the way the readers do and checks that it ends inside the glyph's bytes.</summary>
        private static string? SimpleGlyph(ReadOnlySpan<byte> glyph, int contours, int g)
        {
            if (contours == 0) return null;
            var at = 10 + 2 * contours;
            if (at + 2 > glyph.Length) return $"has a cut glyph {g}";
            var previous = -1;
            for (var c = 0; c < contours; c++)
            {
                int end = U16(glyph, 10 + 2 * c);
                if (end <= previous) return $"has glyph {g} with its contours out of order";
                previous = end;
            }
            var points = previous + 1;
            at += 2 + U16(glyph, at);
            var xBytes = 0L;
            var yBytes = 0L;
            var flags = 0;
            var repeat = 0;
            for (var i = 0; i < points; i++)
            {
                if (repeat == 0)
                {
                    if (at >= glyph.Length) return $"has a cut glyph {g}";
                    flags = glyph[at++];
                    if ((flags & 8) != 0)
                    {
                        if (at >= glyph.Length) return $"has a cut glyph {g}";
                        repeat = glyph[at++];
                    }
                }
                else repeat--;
                xBytes += (flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2;
                yBytes += (flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2;
            }
            return at + xBytes + yBytes > glyph.Length ? $"has a cut glyph {g}" : null;
        }
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    private static string Tag(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
