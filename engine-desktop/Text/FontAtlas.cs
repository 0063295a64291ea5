using System.Numerics;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Engine.Desktop;

/// <summary>
/// Raylib glyph atlases of one engine font, rasterised from its TTF bytes at a few pixel sizes
/// (each text is drawn from the smallest atlas at least as large as it appears, so no atlas is
/// ever shrunk enough to need mipmaps). Raylib loads only the code points it is given: an atlas
/// starts with printable ASCII and common punctuation, which is every glyph of the game's own
/// texts, and takes any other code point the font has on first need (the atlas of each size is
/// rasterised again, once, with it). Code points the font lacks come from an atlas of the font's
/// fallback (every code point the fallback maps, so fallbacks are meant to be small subsets), set
/// at <see cref="Engine.Font.FallbackSize"/> on the font's baseline; anything else is drawn as '?'.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private static readonly int[] s_sizes = [18, 28, 42, 64, 96];
    private static readonly int[] s_extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC];


    private readonly Engine.Font _font;
    private readonly byte[] _ttf;
    private readonly Task<Rasterised>?[] _prepared = new Task<Rasterised>?[s_sizes.Length];
    private int[] _codepoints; // ascending, for the binary search in Has
    private readonly RFont?[] _fonts = new RFont?[s_sizes.Length];
    private readonly Dictionary<int, int>[] _maps = new Dictionary<int, int>[s_sizes.Length];
    private readonly string _name;
    private readonly int _context = GpuContext.Generation;
    private readonly float _ascent;
    private readonly FontAtlas? _parent;
    private FontAtlas? _fallback;
    private Engine.Font? _fallbackFont;
    private bool _warned;
    private bool _full;
    private readonly HashSet<int> _lacking = []; // code points asked for that the font does not have
    private readonly List<int> _needed = [];
    // A font without '?' (the CJK subset standing in for a refused default font) has nothing to
    // show for the characters it lacks; those are drawn with raylib's built-in font instead.
    private readonly bool _hasQuestionMark;

    private FontAtlas(Engine.Font font, FontAtlas? parent)
    {
        _font = font;
        _parent = parent;
        _ttf = font.Data.ToArray();
        _name = font.Name;
        // Raylib puts a glyph's box under the line top at ascent / (ascent − descent) of the size.
        _ascent = font.Ascent / (float)Math.Max(1, font.Ascent - font.Descent);
        _hasQuestionMark = font.HasOwnGlyph('?');
        _codepoints = parent is null ? BaseCodepoints(font) : AllCodepoints(font);
        Array.Sort(_codepoints);
    }

    /// <summary>Whether the atlas is loaded with the code point (the same set at every size).</summary>
    private bool Has(int codepoint) => Array.BinarySearch(_codepoints, codepoint) >= 0;

    /// <summary>Printable ASCII and the common typographic punctuation the font has: the glyphs of the game's texts.</summary>
    private static int[] BaseCodepoints(Engine.Font font)
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            if (c == ' ' || c == '?' || font.HasOwnGlyph(c)) list.Add(c);
        }
        foreach (var c in s_extra) if (font.HasOwnGlyph(c)) list.Add(c);
        return [.. list];
    }

    /// <summary>
    /// Adds the code points of a run that this font has but its atlases lack, and drops the
    /// atlases so each size is rasterised again with them when next drawn.
    /// </summary>
    private void AddNeeded(ReadOnlySpan<UiGlyph> glyphs)
    {
        if (_full) return;
        _needed.Clear();
        foreach (var g in glyphs)
        {
            var cp = g.Codepoint;
            if (Has(cp) || _lacking.Contains(cp) || _needed.Contains(cp)) continue;
            if (_font.HasOwnGlyph(cp)) _needed.Add(cp);
            else _lacking.Add(cp);
        }
        if (_needed.Count == 0) return;
        if (_codepoints.Length + _needed.Count > MaxAtlasGlyphs)
        {
            Log.Warning($"The font '{_name}' would need more than {MaxAtlasGlyphs} glyphs in its atlas; further ones are drawn as '?'.");
            _full = true;
            return;
        }
        Unload();
        _codepoints = [.. _codepoints, .. _needed];
        Array.Sort(_codepoints);
    }

    // An atlas at the largest size must still fit a texture raylib can pack: a fallback is cut
    // there, and a text that brings a font's own glyphs in by the thousand stops growing it.
    private const int MaxAtlasGlyphs = 2048;

    /// <summary>Every code point of the basic plane the font maps (a fallback is a subset made for the game's texts).</summary>
    private static int[] AllCodepoints(Engine.Font font)
    {
        var list = new List<int>();
        for (var c = 33; c <= 0xFFFF; c++)
        {
            if (c is >= 0xD800 and <= 0xDFFF) continue;
            if (!font.HasOwnGlyph(c)) continue;
            if (list.Count == MaxAtlasGlyphs)
            {
                Log.Warning($"The fallback font '{font.Name}' has more than {MaxAtlasGlyphs} glyphs; only the first {MaxAtlasGlyphs} are drawn.");
                break;
            }
            list.Add(c);
        }
        return [.. list];
    }

    /// <summary>
    /// Rasterises every size of a font's atlas on worker threads (no window or GL needed), so the
    /// first frame that shows text only uploads the pictures. Call on the main thread.
    /// </summary>
    public static void Prepare(Engine.Font font)
    {
        var a = For(font);
        for (var i = 0; i < s_sizes.Length; i++)
        {
            if (a._fonts[i] is not null || a._prepared[i] is not null || a._codepoints.Length == 0) continue;
            var size = i;
            a._prepared[i] = Task.Run(() => a.Rasterise(size));
        }
    }

    /// <summary>Uploads every atlas that <see cref="Prepare"/> rasterised (main thread, window open).</summary>
    public static void UploadPrepared(Engine.Font font)
    {
        var a = For(font);
        for (var i = 0; i < s_sizes.Length; i++)
        {
            if (a._prepared[i] is not null) a.Load(i);
        }
    }

    /// <summary>Glyph data and atlas picture of one size, made off the main thread.</summary>
    private sealed class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Atlas;
    }

    private const int GlyphPadding = 4;

    private Rasterised Rasterise(int i)
    {
        var r = new Rasterised();
        fixed (byte* data = _ttf)
        fixed (int* cps = _codepoints)
        {
            r.Glyphs = Raylib.LoadFontData(data, _ttf.Length, s_sizes[i], cps, _codepoints.Length, FontType.Default);
            if (r.Glyphs is null) return r;
            Rectangle* recs = null;
            r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, _codepoints.Length, s_sizes[i], GlyphPadding, 0);
            r.Recs = recs;
        }
        return r;
    }

    /// <summary>The prepared atlas of a size as a font, or default when none was prepared or it failed.</summary>
    private RFont TakePrepared(int i)
    {
        var task = _prepared[i];
        _prepared[i] = null;
        if (task is null) return default;
        var r = task.GetAwaiter().GetResult();
        if (r.Glyphs is null || r.Recs is null) return default;
        var texture = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        return new RFont
        {
            BaseSize = s_sizes[i],
            GlyphCount = _codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = r.Recs,
            Glyphs = r.Glyphs,
        };
    }

    public static FontAtlas For(Engine.Font font)
    {
        if (font.NativeHandle is FontAtlas a && a._context == GpuContext.Generation) return a;
        a = new FontAtlas(font, null);
        font.NativeHandle = a;
        return a;
    }

    private static int SizeIndex(float pixelSize)
    {
        var i = 0;
        while (i < s_sizes.Length - 1 && s_sizes[i] < pixelSize - 0.5f) i++;
        return i;
    }

    /// <summary>The atlas for text shown <paramref name="pixelSize"/> pixels high, with its code point → glyph index map.</summary>
    public (RFont font, Dictionary<int, int> map, int baseSize) Get(float pixelSize)
    {
        var i = SizeIndex(pixelSize);
        var f = Load(i);
        return (f, _maps[i], f.BaseSize);
    }

    private RFont Load(int i)
    {
        if (_fonts[i] is { } f) return f;
        var loaded = TakePrepared(i);
        if (loaded.GlyphCount == 0 && _codepoints.Length > 0) loaded = Raylib.LoadFontFromMemory(".ttf", _ttf, s_sizes[i], _codepoints, _codepoints.Length);
        var ok = _codepoints.Length > 0 && Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0;
        if (!ok)
        {
            if (!_warned && _codepoints.Length > 0) Log.Warning($"The font '{_name}' could not be rasterised; text falls back to the built-in font.");
            _warned = true;
            loaded = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        }
        var map = new Dictionary<int, int>(loaded.GlyphCount);
        // Raylib's own font stands in only for the primary atlas; a failed fallback adds no glyphs.
        if (ok || _parent is null)
            for (var g = 0; g < loaded.GlyphCount; g++) map[loaded.Glyphs[g].Value] = g;
        _fonts[i] = loaded;
        _maps[i] = map;
        return loaded;
    }

    /// <summary>The atlas of the font's current fallback (rebuilt when the font's fallback changes).</summary>
    private FontAtlas? Fallback
    {
        get
        {
            var f = _font.Fallback;
            if (ReferenceEquals(f, _fallbackFont)) return _fallback;
            _fallback?.Dispose();
            _fallbackFont = f;
            _fallback = f is null ? null : new FontAtlas(f, this);
            return _fallback;
        }
    }

    /// <summary>Whether an atlas above this one in the fallback chain draws the code point.</summary>
    private bool DrawnAbove(int codepoint)
    {
        for (var a = _parent; a is not null; a = a._parent)
            if (a.Has(codepoint)) return true;
        return false;
    }

    /// <summary>Whether an atlas below this one in the fallback chain has the code point.</summary>
    private bool DrawnBelow(int codepoint)
    {
        for (var a = Fallback; a is not null; a = a.Fallback)
            if (a.Has(codepoint)) return true;
        return false;
    }

    /// <summary>
    /// Queues the glyph quads of one text run: glyph line-box tops in text space (x right, y down,
    /// <paramref name="size"/> units high) mapped to top-left screen pixels by origin and axes.
    /// </summary>
    public void DrawGlyphs(ReadOnlySpan<UiGlyph> glyphs, float size, Vector2 origin, Vector2 axisX, Vector2 axisY, Raylib_cs.Color color)
    {
        var scale = axisY.Length();
        if (_parent is null) AddNeeded(glyphs);
        var left = DrawLevel(glyphs, size, 0f, scale, origin, axisX, axisY, color);
        var levelSize = size;
        for (var a = this; left && a.Fallback is { } next; a = next)
        {
            levelSize = a._font.FallbackSize(levelSize);
            // Line-box tops differ between the fonts; the glyphs share this font's baseline.
            var shift = _ascent * size - next._ascent * levelSize;
            left = next.DrawLevel(glyphs, levelSize, shift, scale, origin, axisX, axisY, color);
        }
    }

    /// <summary>Draws the glyphs this atlas is the first in the chain to have; true when some were left for a fallback.</summary>
    private bool DrawLevel(ReadOnlySpan<UiGlyph> glyphs, float size, float shiftY, float scale, Vector2 origin, Vector2 axisX, Vector2 axisY, Raylib_cs.Color color)
    {
        var sizeIndex = SizeIndex(size * scale);
        var font = Load(sizeIndex);
        var map = _maps[sizeIndex];
        var k = size / font.BaseSize;
        var tex = font.Texture;
        float tw = tex.Width, th = tex.Height;
        var pad = font.GlyphPadding;
        var left = false;
        var begun = false;
        var unknown = false;
        for (var i = 0; i < glyphs.Length; i++)
        {
            var gl = glyphs[i];
            int index;
            if (_parent is null)
            {
                if (!map.TryGetValue(gl.Codepoint, out index))
                {
                    if (_font.Fallback is not null && !Has(gl.Codepoint) && DrawnBelow(gl.Codepoint)) { left = true; continue; }
                    if (!_hasQuestionMark || !map.TryGetValue('?', out index))
                    {
                        unknown = true;
                        continue;
                    }
                }
            }
            else
            {
                if (DrawnAbove(gl.Codepoint)) continue;
                if (!Has(gl.Codepoint))
                {
                    left = true;
                    continue;
                }
                // A glyph this atlas could not rasterise is left out rather than drawn from the wrong font.
                if (!map.TryGetValue(gl.Codepoint, out index)) continue;
            }
            if (!begun)
            {
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                begun = true;
            }
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            var lx = gl.X + (info.OffsetX - pad) * k;
            var ly = gl.Y + shiftY + (info.OffsetY - pad) * k;
            var w = (rec.Width + 2 * pad) * k;
            var h = (rec.Height + 2 * pad) * k;
            var u0 = (rec.X - pad) / tw;
            var v0 = (rec.Y - pad) / th;
            var u1 = (rec.X + rec.Width + pad) / tw;
            var v1 = (rec.Y + rec.Height + pad) / th;
            var tl = origin + axisX * lx + axisY * ly;
            var bl = tl + axisY * h;
            var br = bl + axisX * w;
            var tr = tl + axisX * w;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        }
        if (begun)
        {
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (unknown) DrawBuiltIn(glyphs, size * scale, origin, axisX, axisY, color);
        return left;
    }

    /// <summary>The glyphs no font in the chain has, with raylib's built-in font (upright, at the glyph's line-box top).</summary>
    private void DrawBuiltIn(ReadOnlySpan<UiGlyph> glyphs, float pixelSize, Vector2 origin, Vector2 axisX, Vector2 axisY, Raylib_cs.Color color)
    {
        var builtIn = Raylib.GetFontDefault();
        for (var i = 0; i < glyphs.Length; i++)
        {
            var gl = glyphs[i];
            if (_maps[SizeIndex(pixelSize)].ContainsKey(gl.Codepoint) || DrawnBelow(gl.Codepoint)) continue;
            Raylib.DrawTextCodepoint(builtIn, gl.Codepoint, origin + axisX * gl.X + axisY * gl.Y, pixelSize, color);
        }
    }

    /// <summary>Draws a plain string (new lines start new lines) with its top-left at <paramref name="topLeft"/> (screen pixels).</summary>
    public void DrawString(Engine.Font font, string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        Span<UiGlyph> buffer = stackalloc UiGlyph[64];
        var n = 0;
        float x = 0, y = 0;
        var s = text.AsSpan();
        for (var i = 0; i < s.Length; i++)
        {
            var cp = Engine.Font.NextCodepoint(s, ref i);
            if (cp == '\n') { x = 0; y += font.LineHeight(size); continue; }
            if (cp != ' ')
            {
                buffer[n++] = new UiGlyph { Codepoint = cp, X = x, Y = y };
                if (n == buffer.Length) { DrawGlyphs(buffer, size, topLeft, Vector2.UnitX, Vector2.UnitY, color); n = 0; }
            }
            x += font.Advance(cp, size);
        }
        if (n > 0) DrawGlyphs(buffer[..n], size, topLeft, Vector2.UnitX, Vector2.UnitY, color);
    }

    private const int Quads = 7;

    public void Dispose()
    {
        _fallback?.Dispose();
        _fallback = null;
        _fallbackFont = null;
        Unload();
    }

    /// <summary>Frees every size's atlas; a size is loaded again when it is next drawn.</summary>
    private void Unload()
    {
        for (var i = 0; i < _prepared.Length; i++)
        {
            // A size still being rasterised is finished and freed, not left to leak.
            if (_prepared[i] is { } task)
            {
                _prepared[i] = null;
                var r = task.GetAwaiter().GetResult();
                if (r.Glyphs is not null) Raylib.UnloadFontData(r.Glyphs, _codepoints.Length);
                if (r.Recs is not null) Raylib.MemFree(r.Recs);
                if (r.Atlas.Data is not null) Raylib.UnloadImage(r.Atlas);
            }
        }
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
