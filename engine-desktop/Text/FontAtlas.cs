using System.Numerics;
using Raylib_cs;
using RFont = Raylib_cs.Font;

namespace Engine.Desktop;

/// <summary>
/// Raylib glyph atlases of one engine font, rasterised from its TTF bytes at a few pixel sizes
/// on first use (each text is drawn from the smallest atlas at least as large as it appears).
/// Raylib loads only the code points it is given, so the atlas holds printable Latin
/// (ASCII and Latin-1) and common punctuation that the font has; anything else
/// is drawn as '?'.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private static readonly int[] s_sizes = [18, 28, 42, 64, 96];
    private static readonly int[] s_extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC];
    private readonly byte[] _ttf;
    private readonly int[] _codepoints;
    private readonly RFont?[] _fonts = new RFont?[s_sizes.Length];
    private readonly Dictionary<int, int>[] _maps = new Dictionary<int, int>[s_sizes.Length];
    private readonly string _name;
    private bool _warned;

    private FontAtlas(Engine.Font font)
    {
        _ttf = font.Data.ToArray();
        _name = font.Name;
        var list = new List<int>();
        for (var c = 32; c <= 255; c++)
        {
            if (c is > 126 and < 160) continue;
            if (c == ' ' || c == '?' || font.HasGlyph(c)) list.Add(c);
        }
        foreach (var c in s_extra) if (font.HasGlyph(c)) list.Add(c);
        _codepoints = [.. list];
    }

    public static FontAtlas For(Engine.Font font)
    {
        if (font.NativeHandle is FontAtlas a) return a;
        a = new FontAtlas(font);
        font.NativeHandle = a;
        return a;
    }

    /// <summary>The atlas for text shown <paramref name="pixelSize"/> pixels high, with its code point → glyph index map.</summary>
    public (RFont font, Dictionary<int, int> map, int baseSize) Get(float pixelSize)
    {
        var i = 0;
        while (i < s_sizes.Length - 1 && s_sizes[i] < pixelSize - 0.5f) i++;
        if (_fonts[i] is { } f) return (f, _maps[i], f.BaseSize);
        var loaded = Raylib.LoadFontFromMemory(".ttf", _ttf, s_sizes[i], _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(loaded) || loaded.GlyphCount == 0)
        {
            if (!_warned) Log.Warning($"The font '{_name}' could not be rasterised; text falls back to the built-in font.");
            _warned = true;
            loaded = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.GenTextureMipmaps(ref loaded.Texture);
            Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        }
        var map = new Dictionary<int, int>(loaded.GlyphCount);
        for (var g = 0; g < loaded.GlyphCount; g++) map[loaded.Glyphs[g].Value] = g;
        _fonts[i] = loaded;
        _maps[i] = map;
        return (loaded, map, loaded.BaseSize);
    }

    /// <summary>
    /// Queues the glyph quads of one text run: glyph line-box tops in text space (x right, y down,
    /// <paramref name="size"/> units high) mapped to top-left screen pixels by origin and axes.
    /// </summary>
    public void DrawGlyphs(ReadOnlySpan<UiGlyph> glyphs, float size, Vector2 origin, Vector2 axisX, Vector2 axisY, Raylib_cs.Color color)
    {
        var pixel = size * axisY.Length();
        var (font, map, baseSize) = Get(pixel);
        var k = size / baseSize;
        var tex = font.Texture;
        float tw = tex.Width, th = tex.Height;
        var pad = font.GlyphPadding;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < glyphs.Length; i++)
        {
            var gl = glyphs[i];
            if (!map.TryGetValue(gl.Codepoint, out var index) && !map.TryGetValue('?', out index)) continue;
            var rec = font.Recs[index];
            var info = font.Glyphs[index];
            var lx = gl.X + (info.OffsetX - pad) * k;
            var ly = gl.Y + (info.OffsetY - pad) * k;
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
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        for (var i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            _fonts[i] = null;
        }
    }
}
