using System.Text;
using HarfBuzzSharp;
using Ludo.Platform.Ui;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// Measures and shapes text with the installed fonts through HarfBuzz. A stretch of text is cut into runs
/// where the face changes (each character takes the first face of its font's chain that has it; marks,
/// joiners and punctuation stay in the run's face when it has them) or the script changes, and each run is
/// shaped on its own. Arabic presentation forms, which the game hands over already joined, are shaped with
/// the joining and ligature features off so their forms stay as given. Characters no face has get the
/// built-in font's proportions.
/// </summary>
public sealed class FontTextMeasurer(FontLibrary library) : ITextMeasurer, IDisposable
{
    /// <summary>What keeps presentation forms as they are: no joining forms, no required or contextual ligatures.</summary>
    static readonly Feature[] KeepForms = Array.ConvertAll(
        new[] { "isol", "init", "medi", "fina", "med2", "fin2", "fin3", "rlig", "liga", "calt", "dlig" },
        t => new Feature(Tag.Parse(t), 0));

    static readonly UnicodeFunctions Unicode = UnicodeFunctions.Default;

    readonly HarfBuzzSharp.Buffer _buffer = new();
    readonly object _lock = new();

    /// <summary>Frees the shaping buffer; the measurer shapes nothing after this.</summary>
    public void Dispose()
    {
        lock (_lock) _buffer.Dispose();
    }

    public float Advance(Ludo.Platform.Ui.Font font, int codepoint, float size, bool bold)
    {
        if (TextLayout.IsZeroWidth(codepoint)) return 0;
        var face = library.FaceFor(font, codepoint, bold);
        if (face != null) return face.Advance(codepoint, size);
        return BuiltInAdvance(codepoint, size);
    }

    public float LineHeight(Ludo.Platform.Ui.Font font, float size)
    {
        var face = library.PrimaryFace(font, false);
        return face != null ? face.LineHeight(size) : size * 1.2f;
    }

    public void Shape(Ludo.Platform.Ui.Font font, string text, int start, int length, float size, bool bold, List<ShapedGlyph> into)
    {
        var end = Math.Min(text.Length, start + length);
        var runStart = start;
        FontFace? runFace = null;
        var runScript = HarfBuzzSharp.Script.Common;
        var i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var len);
            var cp = rune.Value;
            var script = Unicode.GetScript(cp);
            var neutral = script == HarfBuzzSharp.Script.Common || script == HarfBuzzSharp.Script.Inherited || script == HarfBuzzSharp.Script.Unknown;
            FontFace? face;
            if (i > runStart && (Attaches(cp) || neutral) && (runFace == null ? Attaches(cp) : runFace.Has(cp) || IsJoinerOrSelector(cp)))
            {
                face = runFace;
                neutral = true;
            }
            else face = library.FaceFor(font, cp, bold);
            var runIsNeutral = runScript == HarfBuzzSharp.Script.Common;
            if (i > runStart && (face != runFace || (!neutral && !runIsNeutral && script != runScript)))
            {
                Run(text, start, end, runStart, i, runFace, size, into);
                runStart = i;
                runScript = HarfBuzzSharp.Script.Common;
            }
            if (!neutral && runScript == HarfBuzzSharp.Script.Common) runScript = script;
            runFace = face;
            i += len;
        }
        if (end > runStart) Run(text, start, end, runStart, end, runFace, size, into);
    }

    static bool Attaches(int cp) => TextLayout.IsCombining(cp) || IsJoinerOrSelector(cp);

    static bool IsJoinerOrSelector(int cp) => cp is 0x200C or 0x200D || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0100 && cp <= 0xE01EF);

    static bool IsPresentationForm(int cp) => (cp >= 0xFB50 && cp <= 0xFDFF) || (cp >= 0xFE70 && cp <= 0xFEFF);

    /// <summary>Shapes text[from..to] with the face (the whole stretch start..end is the context) and appends its glyphs in reading order.</summary>
    void Run(string text, int start, int end, int from, int to, FontFace? face, float size, List<ShapedGlyph> into)
    {
        if (face == null)
        {
            for (var i = from; i < to;)
            {
                Rune.DecodeFromUtf16(text.AsSpan(i, to - i), out var rune, out var len);
                var cp = rune.Value;
                into.Add(new ShapedGlyph(cp, i, TextLayout.IsZeroWidth(cp) ? 0 : BuiltInAdvance(cp, size)));
                i += len;
            }
            return;
        }
        var keepForms = false;
        for (var i = from; i < to; i++)
            if (IsPresentationForm(text[i])) { keepForms = true; break; }
        lock (_lock)
        {
            var buffer = _buffer;
            buffer.ClearContents();
            buffer.AddUtf16(text.AsSpan(start, end - start), from - start, to - from);
            buffer.GuessSegmentProperties();
            face.hb.Shape(buffer, keepForms ? KeepForms : []);
            var infos = buffer.GetGlyphInfoSpan();
            var positions = buffer.GetGlyphPositionSpan();
            var k = size / face.unitsPerEm;
            if (buffer.Direction != Direction.RightToLeft)
            {
                for (var g = 0; g < infos.Length; g++) Add(text, start, end, infos[g], positions[g], k, face.id, into);
                return;
            }
            // Right to left comes in display order: the clusters go back to reading order, each keeping its glyphs' order.
            var groupEnd = infos.Length;
            while (groupEnd > 0)
            {
                var groupStart = groupEnd - 1;
                while (groupStart > 0 && infos[groupStart - 1].Cluster == infos[groupEnd - 1].Cluster) groupStart--;
                for (var g = groupStart; g < groupEnd; g++) Add(text, start, end, infos[g], positions[g], k, face.id, into);
                groupEnd = groupStart;
            }
        }
    }

    static void Add(string text, int start, int end, in GlyphInfo info, in GlyphPosition p, float k, int face, List<ShapedGlyph> into)
    {
        var cluster = Math.Clamp(start + (int)info.Cluster, start, end - 1);
        Rune.DecodeFromUtf16(text.AsSpan(cluster, end - cluster), out var rune, out _);
        into.Add(new ShapedGlyph(rune.Value, cluster, p.XAdvance * k, p.XOffset * k, -p.YOffset * k, (int)info.Codepoint, face));
    }

    /// <summary>The built-in font's advance (it is drawn with one unit of spacing per 10 of size); without a window, its usual width.</summary>
    static float BuiltInAdvance(int codepoint, float size)
    {
        if (RL.IsWindowReady())
        {
            var f = RL.GetFontDefault();
            if (f.BaseSize > 0)
            {
                var info = RL.GetGlyphInfo(f, codepoint);
                var adv = info.AdvanceX != 0 ? info.AdvanceX : RL.GetGlyphAtlasRec(f, codepoint).Width;
                return (adv + 1) * size / f.BaseSize;
            }
        }
        return size * 0.6f;
    }
}
