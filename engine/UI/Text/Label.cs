/*
 * Turns a string into positioned glyphs and hands them to a draw list, keeping the result until
 * its inputs change. LayOut splits the text through BreakLines, then places each line by the
 * alignment; the height, line count and glyph properties call it on demand. Refresh runs the
 * layout and stores the origin and axes taken from the transform, and Emit draws from those stored
 * values without laying out, so Refresh has to come first. Layout and placement are cached
 * separately, so moving the label need not break its lines again.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A text label: a string laid out in the rectangle with a font, a size in canvas units, a
/// colour, an alignment and word wrapping. Layout runs headless (the font's metrics come from
/// the TTF file), so sizes and line breaks are the same in tests and on screen.
/// </summary>
public class Label : MaskableGraphic
{
    [SerializeField] private string _text = "";
    [SerializeField] private Font? _font;
    [SerializeField] private float _fontSize = 24f;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Overflow;
    [SerializeField] private float _lineSpacing = 1f;

    [NotSaved] private UiGlyph[] _glyphs = [];
    [NotSaved] private int _glyphCount;
    [NotSaved] private TextLine[] _lines = new TextLine[4];
    [NotSaved] private int _lineCount;
    [NotSaved] private int _laidOutVersion = -1;
    /// <summary>
    /// NaN equals nothing, so the first size comparison in LayOut fails and a layout is made.
    /// </summary>
    [NotSaved] private Vector2 _laidOutSize = new(float.NaN);
    [NotSaved] private Vector2 _origin, _axisX, _axisY;
    [NotSaved] private Matrix4x4 _builtMatrix;
    [NotSaved] private int _builtLayout = -1;
    [NotSaved] private int _builtVersion = -1;

    /// <summary>
    /// A range of _text, with End exclusive; Width leaves out the space a wrapped line broke at.
    /// </summary>
    private struct TextLine
    {
        public int Start;
        public int End;
        public float Width;
    }

    public string Text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; SetVerticesDirty(); }
    }

    /// <summary>The font (the shipped default when none is set).</summary>
    public Font? Font
    {
        get => _font ?? Font.Default;
        set { if (ReferenceEquals(_font, value)) return; _font = value; SetVerticesDirty(); }
    }

    /// <summary>Height of a line's glyph box in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        // Clamped before comparing, so setting 0 when the size is already 1 changes nothing.
        set { var v = MathF.Max(1f, value); if (_fontSize == v) return; _fontSize = v; SetVerticesDirty(); }
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; SetVerticesDirty(); }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set { if (_verticalOverflow == value) return; _verticalOverflow = value; SetVerticesDirty(); }
    }

    /// <summary>Line distance as a multiple of the font's own line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); }
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var f = Font;
            if (f is null) return 0f;
            var best = 0f;
            var s = _text.AsSpan();
            var start = 0;
            // Runs one step past the end so the last line, which has no newline after it, is
            // measured too.
            for (var i = 0; i <= s.Length; i++)
            {
                if (i < s.Length && s[i] != '\n') continue;
                best = MathF.Max(best, f.MeasureLine(s[start..i], _fontSize));
                start = i + 1;
            }
            return best;
        }
    }

    /// <summary>Height of the text as laid out at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            LayOut(force: false);
            // Line tops are one step apart and the last line adds only its box: 3 lines, step 30,
            // size 24 give 2 * 30 + 24 = 84.
            return _lineCount == 0 ? 0f : (_lineCount - 1) * LineStep() + _fontSize;
        }
    }

    /// <summary>Number of lines at the current width (after wrapping).</summary>
    public int LineCount
    {
        get { LayOut(force: false); return _lineCount; }
    }

    /// <summary>The laid-out glyphs (spaces have none): code point and top-left of the line box, from the rectangle's top-left, y down.</summary>
    public ReadOnlySpan<UiGlyph> Glyphs
    {
        // The span views the reused buffer, so a later layout can overwrite it; read it before
        // changing the label.
        get { LayOut(force: false); return _glyphs.AsSpan(0, _glyphCount); }
    }

    /// <summary>
    /// The mesh stays empty because the glyphs are drawn through Emit.
    /// </summary>
    protected internal override void OnPopulateMesh(VertexHelper vh) => vh.Clear();

    private float LineStep() => (Font?.LineHeight(_fontSize) ?? _fontSize) * _lineSpacing;

    internal override bool Refresh(VertexHelper vh)
    {
        if (RectTransform is not { } rt) return false;
        var m = rt.LocalToWorldMatrix;
        // A change of the matrix alone gets past this test, but LayOut then finds its own cache
        // valid and only the origin and axes are recomputed.
        if (_builtVersion == Version && _builtLayout == rt.LayoutVersion && m == _builtMatrix) return false;
        _builtVersion = Version;
        _builtLayout = rt.LayoutVersion;
        _builtMatrix = m;
        LayOut(force: false);
        var r = rt.Rect;
        var o = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        var x = Vector3.TransformNormal(Vector3.UnitX, m);
        // Negated because glyph Y runs down from the top edge while the rectangle's Y runs up.
        var y = Vector3.TransformNormal(-Vector3.UnitY, m);
        _origin = new Vector2(o.X, o.Y);
        _axisX = new Vector2(x.X, x.Y);
        _axisY = new Vector2(y.X, y.Y);
        return true;
    }

    internal override void Emit(UiDrawList list, bool clipped, Rect clip)
    {
        var c = FinalColor;
        var f = Font;
        if (c.A <= 0f || _glyphCount == 0 || f is null) return;
        list.AddText(_glyphs.AsSpan(0, _glyphCount), f, _fontSize, c, _origin, _axisX, _axisY, clipped, clip);
    }

    private void LayOut(bool force)
    {
        // Without a RectTransform the size is zero, which also turns wrapping off in BreakLines.
        var size = RectTransform?.Rect.Size ?? Vector2.Zero;
        if (!force && _laidOutVersion == Version && size == _laidOutSize) return;
        _laidOutVersion = Version;
        _laidOutSize = size;
        _glyphCount = 0;
        _lineCount = 0;
        var f = Font;
        if (f is null || _text.Length == 0) return;
        BreakLines(f, size.X);

        var step = LineStep();
        var total = (_lineCount - 1) * step + _fontSize;
        // Relies on TextAnchor's values running in rows of three: 5 gives row 1, column 2, so
        // middle right.
        var row = (int)_alignment / 3;
        var col = (int)_alignment % 3;
        // Text taller than the rectangle gets a negative top in the middle and lower rows, so it
        // sticks out above.
        var top = row switch { 0 => 0f, 1 => (size.Y - total) * 0.5f, _ => size.Y - total };
        var text = _text.AsSpan();
        // A code point takes at least one char, so the text length is enough room for the glyphs.
        if (_glyphs.Length < text.Length) _glyphs = new UiGlyph[text.Length];
        for (var l = 0; l < _lineCount; l++)
        {
            var y = top + l * step;
            // Drops whole lines, not parts. It skips rather than stops, since with middle or lower
            // alignment the first lines may be outside while later ones fit.
            if (_verticalOverflow == VerticalWrapMode.Truncate && (y < -0.01f || y + _fontSize > size.Y + 0.01f)) continue;
            var line = _lines[l];
            var x = col switch { 0 => 0f, 1 => (size.X - line.Width) * 0.5f, _ => size.X - line.Width };
            for (var i = line.Start; i < line.End; i++)
            {
                var cp = Font.NextCodepoint(text, ref i);
                if (cp != ' ' && cp != '\t' && cp != '\r')
                    _glyphs[_glyphCount++] = new UiGlyph { Codepoint = cp, X = x, Y = y };
                x += f.Advance(cp, _fontSize);
            }
        }
    }

    private void BreakLines(Font f, float width)
    {
        var text = _text.AsSpan();
        var wrap = _horizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        int lineStart = 0, lastSpace = -1;
        float lineW = 0f, widthAtSpace = 0f;
        var space = f.Advance(' ', _fontSize);
        for (var i = 0; i < text.Length; i++)
        {
            // NextCodepoint may move i within a multi-char code point, so the start is kept for
            // line ranges.
            var at = i;
            var cp = Font.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                AddLine(lineStart, at, lineW);
                lineStart = i + 1;
                lineW = 0f;
                lastSpace = -1;
                continue;
            }
            var adv = f.Advance(cp, _fontSize);
            // A space never starts a new line, so trailing spaces hang over the edge. Requiring at
            // > lineStart keeps a glyph wider than the rectangle from producing an empty line.
            if (wrap && cp != ' ' && lineW + adv > width + 0.01f && at > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, widthAtSpace);
                    // Keeps only what follows the space. With advances of 10 and width 50, "abc
                    // def" overflows at 'e': 50 - (30 + 10) leaves 10 for 'd'.
                    lineW -= widthAtSpace + space;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    // No space to break at, so the word is split before this character.
                    AddLine(lineStart, at, lineW);
                    lineStart = at;
                    lineW = 0f;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
            {
                lastSpace = at;
                widthAtSpace = lineW;
            }
            lineW += adv;
        }
        // Added even when empty, so "a\n" counts as two lines.
        AddLine(lineStart, text.Length, lineW);
    }

    private void AddLine(int start, int end, float width)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new TextLine { Start = start, End = end, Width = width };
    }
}
