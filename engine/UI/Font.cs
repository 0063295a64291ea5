using StbTrueTypeSharp;

namespace Engine;

/// <summary>
/// A TrueType font from Resources (".ttf"), with the metrics needed to lay out text without a
/// window: advances, ascent, descent and line gap, scaled the way the desktop backend's glyph
/// rasteriser scales them (font size = ascent − descent in pixels). The backend keeps its own
/// glyph atlases in <see cref="NativeHandle"/>.
/// </summary>
public sealed unsafe class Font : EngineObject
{
    public const string DefaultPath = "Fonts/Comfortaa-Bold";

    private static Font? s_default;
    private static bool s_defaultMissing;
    private readonly byte[] _data;
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly float[] _asciiAdvance = new float[256];
    private readonly Dictionary<int, float> _otherAdvance = [];
    private readonly int _unitsPerPixelHeight;

    private Font(byte[] data, string name)
    {
        // The parser keeps a pointer into the bytes, so they live in the pinned heap.
        _data = GC.AllocateUninitializedArray<byte>(data.Length, pinned: true);
        data.CopyTo(_data, 0);
        Name = name;
        _info = new StbTrueType.stbtt_fontinfo();
        fixed (byte* p = _data)
        {
            if (StbTrueType.stbtt_InitFont(_info, p, 0) == 0) throw new InvalidDataException("not a TrueType font");
        }
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _unitsPerPixelHeight = Math.Max(1, ascent - descent);
        for (var c = 0; c < 256; c++) _asciiAdvance[c] = RawAdvance(c);
    }

    /// <summary>The shipped font, loaded once; null (with one log line) if it is missing.</summary>
    public static Font? Default
    {
        get
        {
            if (Alive(s_default) || s_defaultMissing) return s_default;
            s_default = Resources.Load<Font>(DefaultPath);
            s_defaultMissing = s_default is null;
            return s_default;
        }
    }

    /// <summary>The TTF file's bytes (the backend builds its glyph atlases from them).</summary>
    public ReadOnlySpan<byte> Data => _data;

    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>The backend's glyph atlases for this font.</summary>
    public object? NativeHandle { get; set; }

    public static Font? FromBytes(byte[] data, string name, out string? problem)
    {
        problem = null;
        try { return new Font(data, name); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            problem = "cannot read the font: " + e.Message;
            return null;
        }
    }

    /// <summary>Whether the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    /// <summary>Horizontal advance of a code point at <paramref name="size"/> pixels; a missing glyph measures as '?'.</summary>
    public float Advance(int codepoint, float size)
    {
        float units;
        if ((uint)codepoint < 256) units = _asciiAdvance[codepoint];
        else if (!_otherAdvance.TryGetValue(codepoint, out units))
        {
            units = HasGlyph(codepoint) ? RawAdvance(codepoint) : _asciiAdvance['?'];
            _otherAdvance[codepoint] = units;
        }
        return units * size / _unitsPerPixelHeight;
    }

    /// <summary>Distance between the tops of two lines at <paramref name="size"/> pixels.</summary>
    public float LineHeight(float size) => size * (1f + LineGap / (float)_unitsPerPixelHeight);

    /// <summary>Width of one line of text (no wrapping; a new line ends the measure).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = NextCodepoint(text, ref i);
            if (cp == '\n') break;
            w += Advance(cp, size);
        }
        return w;
    }

    private float RawAdvance(int codepoint)
    {
        int adv, lsb;
        StbTrueType.stbtt_GetCodepointHMetrics(_info, codepoint, &adv, &lsb);
        return adv;
    }

    /// <summary>The code point at <paramref name="i"/>, joining surrogate pairs (i is left on the last unit read).</summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    internal static Font? Load(string file, string path)
    {
        var font = FromBytes(File.ReadAllBytes(file), Path.GetFileName(path), out var problem);
        if (font is null) new ProblemSink(file).Add("", problem ?? "cannot read the font");
        return font;
    }

    internal override void OnAssetDestroyed()
    {
        base.OnAssetDestroyed();
        (NativeHandle as IDisposable)?.Dispose();
        NativeHandle = null;
    }
}
