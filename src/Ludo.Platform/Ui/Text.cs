using System.Numerics;

namespace Ludo.Platform.Ui;

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>
/// A text label. The string is shown as it stands: it is never read as markup, so player and server
/// texts cannot restyle it. Layout (lines, wrapping, truncation, best fit) is measured with the engine's
/// <see cref="UiSystem.textMeasurer"/> and cached until something that affects it changes.
/// For right-to-left scripts the caller hands over the text already shaped (joining forms applied) in
/// reading order and sets <see cref="rightToLeft"/>: the label places the first character at the right.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    string _text = "";
    Font? _font;
    TextLayoutResult? _layout;

    public Text() { }

    public Text(string text) => _text = text ?? "";

    public string text { get => _text; set => UiChanges.Set(ref _text, value ?? ""); }

    /// <summary>The font; null means <see cref="Font.Default"/>.</summary>
    public Font font { get => _font ?? Font.Default; set => UiChanges.Set(ref _font, value); }

    public int fontSize { get => _fontSize; set => UiChanges.Set(ref _fontSize, value); }
    int _fontSize = 30;

    public FontStyle fontStyle { get => _fontStyle; set => UiChanges.Set(ref _fontStyle, value); }
    FontStyle _fontStyle;

    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal;
    }

    public TextAnchor alignment { get => _alignment; set => UiChanges.Set(ref _alignment, value); }
    TextAnchor _alignment = TextAnchor.MiddleCenter;

    /// <summary>Wrap lines at the rect's width (otherwise only line feeds break lines).</summary>
    public bool wrap { get => _wrap; set => UiChanges.Set(ref _wrap, value); }
    bool _wrap = true;

    public TextOverflow overflow { get => _overflow; set => UiChanges.Set(ref _overflow, value); }
    TextOverflow _overflow = TextOverflow.Overflow;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing { get => _lineSpacing; set => UiChanges.Set(ref _lineSpacing, value); }
    float _lineSpacing = 1;

    public bool resizeTextForBestFit { get => _resizeTextForBestFit; set => UiChanges.Set(ref _resizeTextForBestFit, value); }
    bool _resizeTextForBestFit;
    public int resizeTextMinSize { get => _resizeTextMinSize; set => UiChanges.Set(ref _resizeTextMinSize, value); }
    int _resizeTextMinSize = 10;
    public int resizeTextMaxSize { get => _resizeTextMaxSize; set => UiChanges.Set(ref _resizeTextMaxSize, value); }
    int _resizeTextMaxSize = 40;

    /// <summary>Lay the (already shaped) text out from the right.</summary>
    public bool rightToLeft { get => _rightToLeft; set => UiChanges.Set(ref _rightToLeft, value); }
    bool _rightToLeft;

    /// <summary>Always false: text is shown literally.</summary>
    public bool supportRichText => false;

    /// <summary>Where an input field's caret is drawn (a character index), or -1.</summary>
    internal int caretIndex { get; set; } = -1;
    internal Color caretColor { get; set; } = Color.white;

    /// <summary>An input field's selected characters (start, length), drawn as a band behind the text in the caret's colour.</summary>
    internal (int start, int length) selectedRange { get; set; }

    ITextMeasurer Measurer => (Owner?.engine is { } e ? UiSystem.For(e).textMeasurer : null) ?? FixedTextMeasurer.Instance;

    TextSettings Settings => new(font, fontSize, bold, alignment, wrap, overflow, lineSpacing, rightToLeft,
        resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize);

    // What the cached layout was made from; compared field by field, so reading the layout allocates nothing.
    string? _laidText;
    Vector2 _laidSize;
    TextSettings? _laidSettings;
    ITextMeasurer? _laidMeasurer;

    bool SettingsAre(TextSettings s) =>
        Equals(s.font, font) && s.size.Equals(fontSize) && s.bold == bold && s.alignment == alignment && s.wrap == wrap &&
        s.overflow == overflow && s.lineSpacing.Equals(lineSpacing) && s.rightToLeft == rightToLeft && s.bestFit == resizeTextForBestFit &&
        s.minSize == resizeTextMinSize && s.maxSize == resizeTextMaxSize;

    /// <summary>The layout of the current text in the current rect.</summary>
    public TextLayoutResult layout
    {
        get
        {
            var size = Owner != null ? transform.rect.size : Vector2.Zero;
            var measurer = Measurer;
            if (_layout != null && string.Equals(_laidText, _text, StringComparison.Ordinal) && _laidSize.Equals(size) &&
                Equals(_laidMeasurer, measurer) && _laidSettings is { } laid && SettingsAre(laid))
                return _layout;
            var settings = Settings;
            _layout = TextLayout.Layout(_text, size, settings, measurer);
            _laidText = _text;
            _laidSize = size;
            _laidSettings = settings;
            _laidMeasurer = measurer;
            return _layout;
        }
    }

    /// <summary>Lines shown after layout.</summary>
    public int lineCount => layout.lines.Count;

    /// <summary>The shown lines, each with the index of its first character.</summary>
    public IReadOnlyList<TextLineInfo> lines => layout.lines;

    /// <summary>The size used after best fit.</summary>
    public float fontSizeUsedForBestFit => layout.fontSize;

    (object key, float width)? _preferredWidth;
    (object key, float height)? _preferredHeight;

    /// <summary>The width of the text on one line per line feed.</summary>
    public float preferredWidth
    {
        get
        {
            var s = Settings with { wrap = false, overflow = TextOverflow.Overflow, bestFit = false };
            var measurer = Measurer;
            var key = (_text, s, measurer);
            if (_preferredWidth is { } c && Equals(c.key, key)) return c.width;
            var w = TextLayout.Layout(_text, new Vector2(float.PositiveInfinity, float.PositiveInfinity), s, measurer).width;
            _preferredWidth = (key, w);
            return w;
        }
    }

    /// <summary>The height of all lines, wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var s = Settings with { overflow = TextOverflow.Overflow, bestFit = false };
            var width = Owner != null ? transform.rect.width : 0;
            var measurer = Measurer;
            var key = (_text, s, width, measurer);
            if (_preferredHeight is { } c && Equals(c.key, key)) return c.height;
            var h = TextLayout.Layout(_text, new Vector2(width, float.PositiveInfinity), s, measurer).height;
            _preferredHeight = (key, h);
            return h;
        }
    }

    float ILayoutElement.minWidth => 0;
    float ILayoutElement.preferredWidth => preferredWidth;
    float ILayoutElement.flexibleWidth => -1;
    float ILayoutElement.minHeight => 0;
    float ILayoutElement.preferredHeight => preferredHeight;
    float ILayoutElement.flexibleHeight => -1;
    int ILayoutElement.layoutPriority => 0;

    protected internal override void OnPopulate(IUiPainter painter, in UiDrawContext ctx)
    {
        var r = ctx.rect;
        var result = layout;
        // Text space: origin at the rect's top left, y down.
        var textToScreen = Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(r.xMin, r.yMax) * ctx.localToScreen;
        var clip = overflow == TextOverflow.Clip;
        if (clip) painter.PushClip(UiSystem.PixelBounds(ctx.localToScreen, r));
        try
        {
            var c = Faded(color, ctx.alpha);
            if (selectedRange.length > 0)
            {
                var lh = result.lineHeight > 0 ? result.lineHeight : fontSize * 1.2f;
                var from = result.CaretPosition(selectedRange.start, r.width, alignment);
                var to = result.CaretPosition(selectedRange.start + selectedRange.length, r.width, alignment);
                var band = new List<UiVertex>(6);
                var mid = from.Y + lh / 2;
                UiGeometry.AddLine(band, new Vector2(from.X, mid), new Vector2(to.X, mid), lh * 0.9f, textToScreen, Faded(caretColor with { a = caretColor.a * 0.3f }, ctx.alpha));
                painter.Triangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(band), null, null);
            }
            if (result.glyphs.Count > 0 && c.a > 0)
            {
                var glyphs = result.glyphs as List<PlacedGlyph> ?? result.glyphs.ToList();
                painter.Glyphs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glyphs), font, result.fontSize, bold, textToScreen, c);
            }
            if (caretIndex >= 0)
            {
                var p = result.CaretPosition(caretIndex, r.width, alignment);
                var lh = result.lineHeight > 0 ? result.lineHeight : fontSize * 1.2f;
                var top = result.lines.Count == 0 ? (int)alignment / 3 switch { 1 => (r.height - lh) / 2, 2 => r.height - lh, _ => 0f } : p.Y;
                var verts = new List<UiVertex>(6);
                var from = new Vector2(p.X, top + lh * 0.1f);
                var to = new Vector2(p.X, top + lh * 0.9f);
                UiGeometry.AddLine(verts, from, to, MathF.Max(2, fontSize / 12f), textToScreen, Faded(caretColor, ctx.alpha));
                painter.Triangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts), null, null);
            }
        }
        finally
        {
            if (clip) painter.PopClip();
        }
    }
}
