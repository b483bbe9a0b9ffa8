namespace Trivo.Engine.UI;

using System.Numerics;
using Trivo.Engine.Core;

/// <summary>
/// A label: one font at an em size in canvas units, aligned in its rect, wrapped at spaces (a word longer than
/// the line breaks between letters), optionally shrunk to fit (best fit down to <see cref="MinFontSize"/>) and
/// outlined. Rich text (see <see cref="RichTextParser"/>) understands &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and
/// &lt;size=N&gt; with their closing tags; anything else in angle brackets shows as written. Measures come from the font's advance widths, so
/// the drawn text and the layout agree. Layout is redone only when the text, its style or its rect changes.
/// </summary>
public class Text : UiElement
{
    private static readonly Color DefaultColor = Color.Hex("#24305E");

    private string _text = "";
    private FontData? _font;
    private float _fontSize = 36f, _minFontSize = 16f;
    private Color _color = DefaultColor;
    private HorizontalAlign _hAlign = HorizontalAlign.Center;
    private VerticalAlign _vAlign = VerticalAlign.Middle;
    private bool _wordWrap = true, _bestFit, _richText = true;
    private float _outlineWidth, _characterSpacing, _lineSpacing = 1f;
    private Color _outlineColor = DefaultColor;

    // Parsed characters and their styles.
    private readonly List<char> _chars = new();
    private readonly List<int> _charStyle = new();
    private readonly List<TextStyle> _styles = new();
    private readonly List<RichTextStyle> _tagStyles = new();
    private readonly List<int> _styleOf = new();
    private float[] _advances = [];
    private bool _parsed;
    private FontData? _parsedFont;

    // The laid-out result for the current rect.
    private readonly List<TextLine> _lines = new();
    private readonly List<TextRun> _runs = new();
    private readonly List<TextLine> _scratch = new();
    private int _version, _laidVersion = -1;
    private float _laidWidth = float.NaN, _laidHeight = float.NaN;
    private int _prefWidthVersion = -1, _prefHeightVersion = -1;
    private float _prefWidth, _prefHeightFor = float.NaN, _prefHeight;

    public Text() => RaycastTarget = false;

    public string Content { get => _text; set => SetText(ref _text, value ?? ""); }
    /// <summary>The font; null uses the game's default (bold).</summary>
    public FontData? Font { get => _font; set => SetText(ref _font, value); }
    /// <summary>Em size in canvas units.</summary>
    public float FontSize { get => _fontSize; set => SetText(ref _fontSize, value); }
    public Color Color { get => _color; set => Set(ref _color, value); }
    public HorizontalAlign HorizontalAlign { get => _hAlign; set => Set(ref _hAlign, value); }
    public VerticalAlign VerticalAlign { get => _vAlign; set => Set(ref _vAlign, value); }
    public bool WordWrap { get => _wordWrap; set => SetText(ref _wordWrap, value); }
    /// <summary>Shrinks the size (whole units) until the text fits its rect, no smaller than <see cref="MinFontSize"/>.</summary>
    public bool BestFit { get => _bestFit; set => SetText(ref _bestFit, value); }
    public float MinFontSize { get => _minFontSize; set => SetText(ref _minFontSize, value); }
    public bool RichText { get => _richText; set => SetText(ref _richText, value); }
    /// <summary>Outline around the glyphs in canvas units (0 for none).</summary>
    public float OutlineWidth { get => _outlineWidth; set => Set(ref _outlineWidth, value); }
    public Color OutlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }
    /// <summary>Extra canvas units after each character.</summary>
    public float CharacterSpacing { get => _characterSpacing; set => SetText(ref _characterSpacing, value); }
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get => _lineSpacing; set => SetText(ref _lineSpacing, value); }

    public FontData ResolvedFont => _font ?? App.Canvases.Fonts.Default;
    /// <summary>The size actually used after best fit.</summary>
    public float ResolvedFontSize { get; private set; }
    public int LineCount { get { EnsureLaidOut(); return _lines.Count; } }
    /// <summary>The laid-out text block in canvas units (widest line by total height).</summary>
    public Vector2 TextSize { get; private set; }

    /// <summary>The text of one laid-out line, runs joined (tags removed).</summary>
    public string GetLine(int index)
    {
        EnsureLaidOut();
        var line = _lines[index];
        if (line.RunCount == 1) return _runs[line.FirstRun].Text;
        return string.Concat(Enumerable.Range(line.FirstRun, line.RunCount).Select(i => _runs[i].Text));
    }

    private void SetText<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _parsed = false;
        _version++;
        Invalidate();
    }

    protected override float ContentPreferredWidth()
    {
        Parse();
        if (_prefWidthVersion != _version)
        {
            _prefWidthVersion = _version;
            Break(_fontSize, float.PositiveInfinity, false, _scratch, null, out _prefWidth, out _);
        }
        return _prefWidth;
    }

    protected override float ContentPreferredHeight(float width)
    {
        Parse();
        if (_prefHeightVersion != _version || _prefHeightFor != width)
        {
            _prefHeightVersion = _version;
            _prefHeightFor = width;
            Break(_fontSize, width, _wordWrap, _scratch, null, out _, out _prefHeight);
        }
        return _prefHeight;
    }

    protected override void OnLayout() => EnsureLaidOut();

    private void EnsureLaidOut()
    {
        var r = LayoutRect;
        if (_laidVersion == _version && _laidWidth == r.Width && _laidHeight == r.Height) return;
        _laidVersion = _version;
        _laidWidth = r.Width;
        _laidHeight = r.Height;
        Parse();

        float size = _fontSize;
        if (_bestFit && !Fits(size, r))
        {
            // Largest whole size that fits; the minimum is used even when it does not.
            int lo = (int)MathF.Ceiling(MathF.Min(_minFontSize, _fontSize)), hi = (int)MathF.Floor(_fontSize);
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(mid, r)) lo = mid; else hi = mid - 1;
            }
            size = lo;
        }
        ResolvedFontSize = size;
        Break(size, r.Width, _wordWrap, _lines, _runs, out float w, out float h);
        TextSize = new Vector2(w, h);
    }

    private bool Fits(float size, RectF r)
    {
        Break(size, r.Width, _wordWrap, _scratch, null, out float w, out float h);
        return h <= r.Height + 0.01f && (_wordWrap || w <= r.Width + 0.01f);
    }

    protected override void OnDraw(UiPainter painter)
    {
        EnsureLaidOut();
        if (_lines.Count == 0) return;
        var r = LayoutRect;
        float hf = _hAlign == HorizontalAlign.Left ? 0f : _hAlign == HorizontalAlign.Center ? 0.5f : 1f;
        float vf = _vAlign == VerticalAlign.Top ? 0f : _vAlign == VerticalAlign.Middle ? 0.5f : 1f;
        float top = r.Y + (r.Height - TextSize.Y) * vf;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float x0 = r.X + (r.Width - line.Width) * hf;
            for (int i = line.FirstRun; i < line.FirstRun + line.RunCount; i++)
            {
                var run = _runs[i];
                float y = top + line.Top + line.Ascent - run.Font.Ascent(run.Size);
                painter.DrawText(run.Text, run.Font, run.Size, new Vector2(x0 + run.X, y), run.Width,
                    run.Color ?? _color, _outlineWidth, _outlineColor, _characterSpacing);
            }
        }
    }

    // ---- parsing ----

    private void Parse()
    {
        var font = ResolvedFont;
        if (_parsed && _parsedFont == font) return;
        _parsed = true;
        _parsedFont = font;
        RichTextParser.Parse(_text, _richText, _chars, _charStyle, _tagStyles);

        // Give each tag style its font and relative size; tag styles that come out alike share one style.
        _styles.Clear();
        _styleOf.Clear();
        foreach (var tag in _tagStyles)
        {
            var st = new TextStyle(tag.Bold ? App.Canvases.Fonts.BoldOf(font) : font,
                tag.Size is { } size ? size / _fontSize : 1f, tag.Color);
            int index = _styles.IndexOf(st);
            if (index < 0)
            {
                index = _styles.Count;
                _styles.Add(st);
            }
            _styleOf.Add(index);
        }
        if (_styles.Count == _tagStyles.Count) return;
        for (int i = 0; i < _charStyle.Count; i++) _charStyle[i] = _styleOf[_charStyle[i]];
    }

    // ---- line breaking ----

    /// <summary>
    /// Breaks the parsed text into lines at an em size and width. With <paramref name="runs"/> it also cuts
    /// each line into same-style runs with their strings; without, it only measures.
    /// </summary>
    private void Break(float size, float maxWidth, bool wrap, List<TextLine> lines, List<TextRun>? runs,
        out float blockWidth, out float blockHeight)
    {
        lines.Clear();
        runs?.Clear();
        int n = _chars.Count;
        if (_advances.Length < n) _advances = new float[Math.Max(n, _advances.Length * 2)];
        float spacing = _characterSpacing;
        for (int i = 0; i < n; i++)
        {
            char c = _chars[i];
            var st = _styles[_charStyle[i]];
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(_chars[i + 1]))
            {
                _advances[i] = st.Font.Advance(char.ConvertToUtf32(c, _chars[i + 1]), size * st.SizeFactor) + spacing;
                _advances[++i] = 0f;
            }
            else _advances[i] = c == '\n' ? 0f : st.Font.Advance(c, size * st.SizeFactor) + spacing;
        }

        float bw = 0f, bh = 0f;
        blockWidth = blockHeight = 0f;
        if (n == 0) return;
        int start = 0, lastSpace = -1;
        float x = 0f;
        for (int i = 0; i < n; i++)
        {
            char c = _chars[i];
            if (c == '\n')
            {
                AddLine(start, i);
                start = i + 1; x = 0f; lastSpace = -1;
                continue;
            }
            float a = _advances[i];
            if (wrap && c != ' ' && i > start && x + a - spacing > maxWidth + 0.01f && _advances[i] > 0f)
            {
                if (lastSpace >= start)
                {
                    AddLine(start, lastSpace);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(start, i);
                    start = i;
                }
                x = 0f;
                for (int k = start; k < i; k++) x += _advances[k];
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            x += a;
        }
        AddLine(start, n);
        blockWidth = bw;
        blockHeight = bh;

        void AddLine(int from, int to)
        {
            int end = to;
            while (end > from && _chars[end - 1] == ' ') end--; // trailing spaces take no room
            float width = 0f, height = 0f, ascent = 0f;
            for (int k = from; k < end; k++) width += _advances[k];
            if (end > from) width -= spacing;
            int styleFrom = from < n ? from : Math.Max(0, n - 1);
            for (int k = styleFrom; k < Math.Max(end, styleFrom + 1) && k < n; k++)
            {
                var st = _styles[_charStyle[k]];
                float s = size * st.SizeFactor;
                height = MathF.Max(height, st.Font.LineHeight(s) * _lineSpacing);
                ascent = MathF.Max(ascent, st.Font.Ascent(s));
            }
            var line = new TextLine { Width = MathF.Max(0f, width), Top = bh, Height = height, Ascent = ascent };
            if (runs != null)
            {
                line.FirstRun = runs.Count;
                float rx = 0f;
                int k = from;
                while (k < end)
                {
                    int style = _charStyle[k], j = k;
                    float rw = 0f;
                    while (j < end && _charStyle[j] == style) rw += _advances[j++];
                    var st = _styles[style];
                    runs.Add(new TextRun
                    {
                        Text = new string(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_chars).Slice(k, j - k)),
                        Font = st.Font,
                        Size = size * st.SizeFactor,
                        Color = st.Color,
                        X = rx,
                        Width = rw - (j == end ? spacing : 0f),
                    });
                    rx += rw;
                    k = j;
                }
                line.RunCount = runs.Count - line.FirstRun;
            }
            lines.Add(line);
            bw = MathF.Max(bw, line.Width);
            bh += height;
        }
    }
}
