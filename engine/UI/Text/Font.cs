using StbTrueTypeSharp;

namespace Engine;

/// <summary>
/// A TrueType font from Resources (".ttf"), with the metrics needed to lay out text without a
/// window: advances, ascent, descent and line gap, scaled the way the desktop backend's glyph
/// rasteriser scales them (font size = ascent − descent in pixels). The backend keeps its own
/// glyph atlases in <see cref="NativeHandle"/>. Code points the font lacks are taken from its
/// <see cref="Fallback"/> when that has them (the default font falls back to a CJK subset).
/// </summary>
public sealed unsafe class Font : EngineObject, IDisposable
{
    public const string DefaultPath = "Fonts/Comfortaa-Bold";

    /// <summary>The default font's fallback for Chinese text, made by tools/fonts/make-cjk-subset.sh.</summary>
    public const string FallbackPath = "Fonts/CJK-Fallback";

    private static Font? s_default;
    private static bool s_defaultMissing;
    // Bumped by every fallback change, so cached advances notice a change further down a chain.
    private static int s_fallbackEpoch;
    private int _epoch;
    private readonly byte[] _data;
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly float[] _asciiAdvance = new float[256];
    // Advances in this font's units; a fallback's glyphs are converted to them so one scale serves both.
    private readonly Dictionary<int, float> _otherAdvance = [];
    private readonly int _unitsPerPixelHeight;
    private Font? _fallback;

    private Font(byte[] data, string name)
    {
        // The readers trust the file's offsets; a damaged file must be refused before they see it.
        if (TrueTypeCheck.Problem(data) is { } problem) throw new InvalidDataException(problem);
        // The parser keeps a pointer into the bytes, so they live in the pinned heap.
        _data = GC.AllocateUninitializedArray<byte>(data.Length, pinned: true);
        data.CopyTo(_data, 0);
        Name = name;
        _info = new StbTrueType.stbtt_fontinfo();
        fixed (byte* p = _data)
        {
            if (StbTrueType.stbtt_InitFont(_info, p, 0) == 0) throw new InvalidDataException("is not a TrueType font");
        }
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _unitsPerPixelHeight = Math.Max(1, ascent - descent);
        EmPerSize = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, 1f) / _unitsPerPixelHeight;
        for (var c = 0; c < 256; c++) _asciiAdvance[c] = RawAdvance(c);
        // Latin-1 gaps go through the fallback lookup like any other missing code point.
        for (var c = 32; c < 256; c++) if (c != '?' && !HasOwnGlyph(c)) _asciiAdvance[c] = float.NaN;
    }

    /// <summary>
    /// The shipped font, loaded once. When it is missing or refused, its fallback stands in; null
    /// (with log lines) only when neither loads.
    /// </summary>
    public static Font? Default
    {
        get
        {
            if (Alive(s_default) || s_defaultMissing) return s_default;
            s_default = Resources.Load<Font>(DefaultPath);
            if (s_default is { } f && f._fallback is null) f.Fallback = Resources.Load<Font>(FallbackPath);
            else if (s_default is null && Resources.Load<Font>(FallbackPath) is { } fallback)
            {
                // A refused default font (its problem is logged) gives way to its first fallback.
                Log.Warning($"The font '{DefaultPath}' could not be loaded; text is set in '{FallbackPath}' instead.");
                s_default = fallback;
            }
            s_defaultMissing = s_default is null;
            return s_default;
        }
    }

    /// <summary>The TTF file's bytes (the backend builds its glyph atlases from them).</summary>
    public ReadOnlySpan<byte> Data => _data;

    public int Ascent { get; }
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>The em square in pixels at size 1 (sizes are ascent − descent, which fonts relate to the em differently).</summary>
    public float EmPerSize { get; }

    /// <summary>The backend's glyph atlases for this font.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>
    /// The font that supplies glyphs this one lacks (null: none; missing glyphs measure and draw
    /// as '?'). Line metrics stay this font's. A chain that would lead back here is refused.
    /// </summary>
    public Font? Fallback
    {
        get => _fallback;
        set
        {
            if (ReferenceEquals(_fallback, value)) return;
            for (var f = value; f is not null; f = f._fallback)
            {
                if (!ReferenceEquals(f, this)) continue;
                Log.Warning($"The font '{value!.Name}' cannot be the fallback of '{Name}': the fallbacks would loop.");
                return;
            }
            _fallback = value;
            s_fallbackEpoch++;
        }
    }

    public static Font? FromBytes(byte[] data, string name, out string? problem)
    {
        problem = null;
        try { return new Font(data, name); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            problem = e is InvalidDataException ? "the font " + e.Message : "cannot read the font: " + e.Message;
            return null;
        }
    }

    /// <summary>
    /// The size the fallback's glyphs are set at when this font is set at <paramref name="size"/>:
    /// the one that gives both the same em, so Chinese text next to Latin looks as large as it would in print.
    /// </summary>
    public float FallbackSize(float size) => _fallback is null ? size : size * EmPerSize / _fallback.EmPerSize;

    /// <summary>Whether the font or its fallback has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => HasOwnGlyph(codepoint) || (_fallback?.HasGlyph(codepoint) ?? false);

    /// <summary>Whether this font itself (not its fallback) has a glyph for the code point.</summary>
    public bool HasOwnGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint) != 0;

    /// <summary>
    /// Horizontal advance of a code point at <paramref name="size"/> pixels, from the fallback when
    /// this font lacks it; a glyph neither has measures as '?'.
    /// </summary>
    public float Advance(int codepoint, float size)
    {
        var units = (uint)codepoint < 256 ? _asciiAdvance[codepoint] : float.NaN;
        if (float.IsNaN(units) && _epoch != s_fallbackEpoch)
        {
            _otherAdvance.Clear();
            _epoch = s_fallbackEpoch;
        }
        if (float.IsNaN(units) && !_otherAdvance.TryGetValue(codepoint, out units))
        {
            units = HasOwnGlyph(codepoint) ? RawAdvance(codepoint)
                : _fallback is { } f && f.HasGlyph(codepoint) ? f.Advance(codepoint, FallbackSize(_unitsPerPixelHeight))
                : _asciiAdvance['?'];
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
        var font = FromBytes(ResourceFile.ReadAll(file), Path.GetFileName(path), out var problem);
        if (font is null) new ProblemSink(file).Add("", problem ?? "cannot read the font");
        return font;
    }

    internal override void OnAssetDestroyed()
    {
        base.OnAssetDestroyed();
        Dispose();
    }

    /// <summary>Lets go of the backend's atlases and the reader's hold on the font's bytes.</summary>
    public void Dispose()
    {
        (NativeHandle as IDisposable)?.Dispose();
        NativeHandle = null;
        _info.Dispose();
    }
}
