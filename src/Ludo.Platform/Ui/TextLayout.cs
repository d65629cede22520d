using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ludo.Platform.Ui;

/// <summary>Measures characters for text layout. The headless host uses <see cref="FixedTextMeasurer"/>; a window backend measures its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after the character (0 for combining marks), in the units of <paramref name="size"/>.</summary>
    float Advance(Font font, int codepoint, float size, bool bold);

    /// <summary>The distance between the tops of two lines.</summary>
    float LineHeight(Font font, float size);

    /// <summary>
    /// Appends the glyphs of <c>text[start..start+length]</c> (no line feeds or tabs in it): clusters in reading
    /// order, the glyphs of a cluster in drawing order, each with the UTF-16 index of its cluster's first character.
    /// A measurer without a shaper gives one glyph per character.
    /// </summary>
    void Shape(Font font, string text, int start, int length, float size, bool bold, List<ShapedGlyph> into)
    {
        for (var i = start; i < start + length;)
        {
            var cp = TextLayout.ReadCodepoint(text, i, out var len);
            into.Add(new ShapedGlyph(cp, i, Advance(font, cp, size, bold)));
            i += len;
        }
    }
}

/// <summary>A glyph of a shaped run: advance and offsets (y down) in the units of the size, the glyph and face ids of the measurer (-1 when it has none).</summary>
public readonly record struct ShapedGlyph(int codepoint, int cluster, float advance, float offsetX = 0, float offsetY = 0, int glyph = -1, int face = -1);

/// <summary>
/// A deterministic metric: every character advances half the font size, combining marks and
/// zero-width characters nothing; lines are 1.2 × the size apart. Layout tests depend on nothing else.
/// </summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static readonly FixedTextMeasurer Instance = new();

    public float Advance(Font font, int codepoint, float size, bool bold) => TextLayout.IsZeroWidth(codepoint) ? 0 : size * 0.5f;

    public float LineHeight(Font font, float size) => size * 1.2f;
}

/// <summary>The nine places text sits in its rect.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>What happens to text that does not fit its rect.</summary>
public enum TextOverflow
{
    /// <summary>It is drawn beyond the rect.</summary>
    Overflow,
    /// <summary>Lines that do not fit are left out and the rest is cut at the rect's edges.</summary>
    Clip,
    /// <summary>Lines that do not fit are left out and the last shown line ends with "…".</summary>
    Ellipsis,
}

/// <summary>A laid-out line: the index (UTF-16) of its first character, its width and its top (from the box's top, y down).</summary>
public readonly record struct TextLineInfo(int startCharIdx, int length, float width, float top, float height);

public sealed record TextSettings(
    Font font, float size, bool bold, TextAnchor alignment, bool wrap, TextOverflow overflow, float lineSpacing, bool rightToLeft,
    bool bestFit = false, int minSize = 10, int maxSize = 40);

/// <summary>The result of laying out a text in a box.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(float fontSize, List<TextLineInfo> lines, List<PlacedGlyph> glyphs, bool truncated, float lineHeight, int totalLines)
    {
        this.fontSize = fontSize;
        this.lines = lines;
        this.glyphs = glyphs;
        this.truncated = truncated;
        this.lineHeight = lineHeight;
        this.totalLines = totalLines;
    }

    /// <summary>The size used (the best fit one when asked).</summary>
    public float fontSize { get; }

    /// <summary>The lines shown.</summary>
    public IReadOnlyList<TextLineInfo> lines { get; }

    public IReadOnlyList<PlacedGlyph> glyphs { get; }

    /// <summary>Whether lines or characters were left out to fit.</summary>
    public bool truncated { get; }

    public float lineHeight { get; }

    /// <summary>Lines before vertical truncation.</summary>
    public int totalLines { get; }

    public float width => lines.Count == 0 ? 0 : lines.Max(l => l.width);

    public float height => lines.Count * lineHeight;

    /// <summary>The caret's place (x, top of its line) in the box for a character index, left-to-right text.</summary>
    public Vector2 CaretPosition(int charIndex, float boxWidth, TextAnchor alignment)
    {
        if (lines.Count == 0)
        {
            var x0 = Horizontal(alignment) switch { 1 => boxWidth / 2, 2 => boxWidth, _ => 0f };
            return new Vector2(x0, 0);
        }
        var line = lines[^1];
        foreach (var l in lines)
        {
            if (charIndex < l.startCharIdx + l.length || l.Equals(lines[^1])) { line = l; break; }
        }
        var x = float.NaN;
        var last = float.NaN;
        foreach (var g in glyphs)
        {
            if (g.y != line.top) continue;
            if (g.charIndex >= charIndex) { x = g.x; break; }
            last = g.x;
        }
        if (float.IsNaN(x))
        {
            var start = Horizontal(alignment) switch { 1 => (boxWidth - line.width) / 2, 2 => boxWidth - line.width, _ => 0f };
            x = start + line.width;
            if (float.IsNaN(last) && line.length == 0) x = start;
        }
        return new Vector2(x, line.top);
    }

    internal static int Horizontal(TextAnchor a) => (int)a % 3;
}

/// <summary>
/// Lays text out in a box: hard breaks at line feeds, wrapping at spaces (a word longer than the line
/// breaks between characters), alignment, truncation with clip or ellipsis, best fit, and a
/// right-to-left path that places the first character at the right (runs of left-to-right letters and
/// digits keep their order). Text is never read as markup. Combining marks stay with their base.
/// </summary>
public static class TextLayout
{
    public const string EllipsisText = "…";

    readonly record struct Cluster(int start, int length, ShapedGlyph[] glyphs, float advance, bool space, bool newline, bool rtl, bool ltr);

    public static TextLayoutResult Layout(string? text, Vector2 box, TextSettings s, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(measurer);
        text ??= "";
        var width = float.IsFinite(box.X) ? Math.Max(0, box.X) : 0;
        var height = float.IsFinite(box.Y) ? Math.Max(0, box.Y) : 0;
        var size = Sane(s.size, 14);
        if (s.bestFit && text.Length > 0)
        {
            int lo = Math.Max(1, Math.Min(s.minSize, s.maxSize)), hi = Math.Max(lo, s.maxSize);
            var best = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (Fits(text, width, height, s, mid, measurer)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        return LayoutAt(text, width, height, s, size, measurer);
    }

    static float Sane(float v, float fallback) => float.IsFinite(v) && v > 0 ? Math.Min(v, 10000) : fallback;

    static bool Fits(string text, float width, float height, TextSettings s, float size, ITextMeasurer m)
    {
        var clusters = Clusters(text, s, size, m);
        var lines = BreakLines(clusters, s.wrap && width > 0 ? width : float.PositiveInfinity);
        var lh = m.LineHeight(s.font, size) * Sane(s.lineSpacing, 1);
        if (lines.Count * lh > height + 0.01f) return false;
        foreach (var (a, b) in lines)
            if (LineWidth(clusters, a, b) > width + 0.01f) return false;
        return true;
    }

    static TextLayoutResult LayoutAt(string text, float width, float height, TextSettings s, float size, ITextMeasurer m)
    {
        var clusters = Clusters(text, s, size, m);
        // A rect with no width (a label placed at a point) does not wrap.
        var wrapWidth = s.wrap && width > 0 ? width : float.PositiveInfinity;
        var ranges = BreakLines(clusters, wrapWidth);
        var lh = m.LineHeight(s.font, size) * Sane(s.lineSpacing, 1);
        if (!(lh > 0)) lh = size;
        var total = ranges.Count;
        var truncated = false;
        if (s.overflow != TextOverflow.Overflow)
        {
            var maxLines = (int)MathF.Floor((height + 0.01f) / lh);
            if (ranges.Count > maxLines)
            {
                ranges.RemoveRange(Math.Max(0, maxLines), ranges.Count - Math.Max(0, maxLines));
                truncated = true;
            }
        }

        // Ellipsis: the last shown line, when lines were left out, and any line too wide for the box.
        var ellipsisAt = new HashSet<int>();
        if (s.overflow == TextOverflow.Ellipsis)
        {
            for (var i = 0; i < ranges.Count; i++)
            {
                var (a, b) = ranges[i];
                var tooWide = LineWidth(clusters, a, b) > width + 0.01f;
                if ((truncated && i == ranges.Count - 1) || tooWide) ellipsisAt.Add(i);
            }
        }

        var ellipsis = Clusters(EllipsisText, s, size, m);
        var ellipsisWidth = ellipsis.Sum(c => c.advance);
        var lines = new List<TextLineInfo>(ranges.Count);
        var glyphs = new List<PlacedGlyph>(text.Length);
        var totalHeight = ranges.Count * lh;
        var v = (int)s.alignment / 3;
        var top = v switch { 1 => (height - totalHeight) / 2, 2 => height - totalHeight, _ => 0f };
        var h = TextLayoutResult.Horizontal(s.alignment);

        for (var li = 0; li < ranges.Count; li++)
        {
            var (a, b) = ranges[li];
            var line = new List<Cluster>();
            for (var i = a; i < b; i++) if (!clusters[i].newline) line.Add(clusters[i]);
            var startChar = a < clusters.Count ? clusters[a].start : text.Length;
            var endChar = b < clusters.Count ? clusters[b].start : text.Length;
            if (ellipsisAt.Contains(li))
            {
                TrimTrailingSpaces(line);
                while (line.Count > 0 && line.Sum(c => c.advance) + ellipsisWidth > width + 0.01f) line.RemoveAt(line.Count - 1);
                TrimTrailingSpaces(line);
                truncated = true;
                foreach (var e in ellipsis) line.Add(e with { start = -1 });
            }
            var visualWidth = WidthWithoutTrailingSpaces(line);
            var y = top + li * lh;
            var x = h switch { 1 => (width - visualWidth) / 2, 2 => width - visualWidth, _ => 0f };
            var visual = s.rightToLeft ? VisualOrder(line) : line;
            if (s.rightToLeft)
            {
                // Trailing spaces of a right-to-left line end up on its left: drop them from the picture.
                var trailing = line.Count - TrimmedCount(line);
                visual = visual.Skip(trailing).ToList();
            }
            foreach (var c in visual)
            {
                foreach (var g in c.glyphs)
                {
                    if (!IsInvisible(g.codepoint))
                        glyphs.Add(new PlacedGlyph(g.codepoint, x + g.offsetX, y, c.start < 0 ? -1 : g.cluster, g.glyph, g.face, g.offsetY));
                    x += g.advance;
                }
            }
            lines.Add(new TextLineInfo(startChar, endChar - startChar, visualWidth, y, lh));
        }
        return new TextLayoutResult(size, lines, glyphs, truncated, lh, total);
    }

    static void TrimTrailingSpaces(List<Cluster> line)
    {
        while (line.Count > 0 && line[^1].space) line.RemoveAt(line.Count - 1);
    }

    static int TrimmedCount(List<Cluster> line)
    {
        var n = line.Count;
        while (n > 0 && line[n - 1].space) n--;
        return n;
    }

    static float WidthWithoutTrailingSpaces(List<Cluster> line)
    {
        var n = TrimmedCount(line);
        var w = 0f;
        for (var i = 0; i < n; i++) w += line[i].advance;
        return w;
    }

    static float LineWidth(List<Cluster> clusters, int a, int b)
    {
        while (b > a && (clusters[b - 1].space || clusters[b - 1].newline)) b--;
        var w = 0f;
        for (var i = a; i < b; i++) w += clusters[i].advance;
        return w;
    }

    /// <summary>Right-to-left display order: clusters reversed, except runs of left-to-right characters (with the neutral characters between them), which keep their order.</summary>
    static List<Cluster> VisualOrder(List<Cluster> line)
    {
        var result = new List<Cluster>(line.Count);
        var i = line.Count - 1;
        while (i >= 0)
        {
            if (!line[i].ltr)
            {
                result.Add(line[i]);
                i--;
                continue;
            }
            // A left-to-right run ends at i; find its start, letting neutrals between strong LTR characters join.
            var end = i;
            var start = i;
            var j = i - 1;
            while (j >= 0 && !line[j].rtl)
            {
                if (line[j].ltr) start = j;
                j--;
            }
            for (var k = start; k <= end; k++) result.Add(line[k]);
            i = start - 1;
        }
        return result;
    }

    static List<(int, int)> BreakLines(List<Cluster> clusters, float maxWidth)
    {
        var lines = new List<(int, int)>();
        if (clusters.Count == 0) return lines;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        for (var i = 0; i < clusters.Count; i++)
        {
            var c = clusters[i];
            if (c.newline)
            {
                lines.Add((lineStart, i + 1));
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            if (!c.space && width + c.advance > maxWidth + 0.01f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add((lineStart, lastSpace + 1));
                    lineStart = lastSpace + 1;
                    width = 0;
                    for (var k = lineStart; k < i; k++) width += clusters[k].advance;
                    if (width + c.advance > maxWidth + 0.01f && i > lineStart)
                    {
                        lines.Add((lineStart, i));
                        lineStart = i;
                        width = 0;
                    }
                }
                else
                {
                    lines.Add((lineStart, i));
                    lineStart = i;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += c.advance;
            if (c.space) lastSpace = i;
        }
        if (lineStart < clusters.Count || clusters[^1].newline) lines.Add((lineStart, clusters.Count));
        return lines;
    }

    /// <summary>
    /// The text as clusters: line feeds, tabs and other control characters on their own, each stretch between them
    /// shaped by the measurer. A glyph starts a new cluster when its cluster index changes, unless its character is a
    /// combining mark (which stays with its base).
    /// </summary>
    static List<Cluster> Clusters(string text, TextSettings s, float size, ITextMeasurer m)
    {
        var list = new List<Cluster>(text.Length);
        var shaped = new List<ShapedGlyph>(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch < 0x20)
            {
                // "\r\n" is one break; a lone '\r' and other control characters are invisible.
                if (ch == '\r' && i + 1 < text.Length && text[i + 1] == '\n') { i++; continue; }
                var advance = ch == '\t' ? SafeAdvance(m, s, ' ', size) * 4 : 0;
                list.Add(Make(i, 1, [new ShapedGlyph(ch, i, advance)], ch));
                i++;
                continue;
            }
            var end = i + 1;
            while (end < text.Length && text[end] >= 0x20) end++;
            shaped.Clear();
            m.Shape(s.font, text, i, end - i, size, s.bold, shaped);
            AddClusters(list, text, i, end, shaped);
            i = end;
        }
        return list;
    }

    static void AddClusters(List<Cluster> list, string text, int start, int end, List<ShapedGlyph> shaped)
    {
        var from = 0;
        while (from < shaped.Count)
        {
            var first = shaped[from];
            var to = from + 1;
            while (to < shaped.Count && (shaped[to].cluster == first.cluster || IsCombining(shaped[to].codepoint))) to++;
            var next = to < shaped.Count ? shaped[to].cluster : end;
            var clusterStart = Math.Clamp(first.cluster, start, end);
            var glyphs = new ShapedGlyph[to - from];
            for (var k = from; k < to; k++)
            {
                var g = shaped[k];
                glyphs[k - from] = float.IsFinite(g.advance) && float.IsFinite(g.offsetX) && float.IsFinite(g.offsetY) ? g : g with { advance = 0, offsetX = 0, offsetY = 0 };
            }
            list.Add(Make(clusterStart, Math.Max(0, Math.Clamp(next, start, end) - clusterStart), glyphs, ReadCodepoint(text, clusterStart < end ? clusterStart : start, out _)));
            from = to;
        }
    }

    static float SafeAdvance(ITextMeasurer m, TextSettings s, int cp, float size)
    {
        var a = m.Advance(s.font, cp, size, s.bold);
        return float.IsFinite(a) && a >= 0 ? a : 0;
    }

    static Cluster Make(int start, int length, ShapedGlyph[] glyphs, int first)
    {
        var dir = Direction(first);
        var advance = 0f;
        foreach (var g in glyphs) advance += g.advance;
        return new Cluster(start, length, glyphs, advance, first == ' ' || first == '\t' || first == 0x3000, first == '\n', dir < 0, dir > 0);
    }

    internal static int ReadCodepoint(string s, int i, out int length)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        length = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    /// <summary>+1 strong left-to-right, -1 strong right-to-left, 0 neutral.</summary>
    static int Direction(int cp)
    {
        if ((cp >= 0x0590 && cp <= 0x08FF) || (cp >= 0xFB1D && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF)) return -1;
        if (cp < 0x80) return char.IsAsciiLetterOrDigit((char)cp) ? 1 : 0;
        var cat = Rune.IsValid(cp) ? Rune.GetUnicodeCategory(new Rune(cp)) : UnicodeCategory.OtherNotAssigned;
        return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.DecimalDigitNumber
            or UnicodeCategory.SpacingCombiningMark ? 1 : 0;
    }

    /// <summary>Marks that attach to the character before them.</summary>
    public static bool IsCombining(int cp)
    {
        if (cp is 0x200D or 0x200C) return true;
        if (!Rune.IsValid(cp)) return false;
        var cat = Rune.GetUnicodeCategory(new Rune(cp));
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;
    }

    /// <summary>Characters that take no room: non-spacing and enclosing marks and format characters.</summary>
    public static bool IsZeroWidth(int cp)
    {
        if (!Rune.IsValid(cp)) return false;
        var cat = Rune.GetUnicodeCategory(new Rune(cp));
        return cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format;
    }

    static bool IsInvisible(int cp) => cp is '\n' or '\r' or '\t' or 0x200B or 0x200C or 0x200D or 0xFEFF || cp < 0x20;
}
