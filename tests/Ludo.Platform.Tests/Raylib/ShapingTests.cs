/*
 * Checks text layout against HarfBuzz itself, then checks that the laid out text reaches the
 * screen. The theory lays out each sample with TextLayout, cuts the result into runs of one font
 * face, shapes those runs again through HarfBuzzRun and compares glyphs, positions and total
 * width. The window test draws the same samples as rows of white text and measures their ink
 * against the layout's width. The two attributes skip these tests where fonts or a window are
 * lacking.
 */
using System.Numerics;
using HarfBuzzSharp;
using Ludo.Platform.Raylib.Fonts;
using Ludo.Platform.Tests.Support;
using Ludo.Platform.Ui;
using Xunit.Sdk;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Tests.Raylib;

/// <summary>Skipped, with the reason, when the Noto and FreeFont packages are not installed.</summary>
[XunitTestCaseDiscoverer("Ludo.Platform.Tests.Support.SkipNoteTheoryDiscoverer", "Ludo.Platform.Tests")]
public sealed class FontsTheoryAttribute : TheoryAttribute
{
    public FontsTheoryAttribute()
    {
        // One Noto file stands for the whole set of fonts: if it is there, the tests run.
        if (!File.Exists(FontsFactAttribute.Noto)) Skip = "Needs fonts-noto-core (and fonts-freefont-ttf); .ci/run installs them.";
    }
}

/// <summary>A window test that also needs the fonts.</summary>
[XunitTestCaseDiscoverer("Ludo.Platform.Tests.Support.SkipNoteFactDiscoverer", "Ludo.Platform.Tests")]
public sealed class WindowFontsFactAttribute : FactAttribute
{
    public WindowFontsFactAttribute()
    {
        // The window's reason comes first; the fonts' reason shows when a window is available.
        Skip = new WindowFactAttribute().Skip ?? new FontsFactAttribute().Skip;
    }
}

/// <summary>Text laid out through the fonts' shaper: the glyphs and advances HarfBuzz gives, and drawn by glyph.</summary>
public class ShapingTests
{
    const float Size = 40;

    // "الله" and "ليلى" as the game's Arabic shaper hands them over: presentation forms, reading order.
    const string Allah = "\uFE8D\uFEDF\uFEE0\uFEEA";
    const string Layla = "\uFEDF\uFEF4\uFEE0\uFEF0";

    public static TheoryData<string, string, bool> Texts => new()
    {
        { "हिन्दी", "Font/NotoSansDevanagari-SemiCondensedBlack", false },   // the vowel sign before its consonant, a half form
        { "বাংলা", "Font/NotoSansBengali-Black", false },
        { "Hi हिन्दी!", "Font/Montserrat", false },                          // two faces, one run each
        { Allah + " " + Layla, "Font/Mirza-Bold", true },
        { Layla, "Default", true },
        { "Cafe\u0301 e\u0301", "Default", false },                          // e + combining acute
        { "ok 👍 😀", "Default", false },
    };

    /// <summary>
    /// Features switched off with the value 0. The Arabic samples already hold joined presentation
    /// forms, so the font must not pick forms or ligatures a second time.
    /// </summary>
    static readonly Feature[] JoiningOff = Array.ConvertAll(
        new[] { "isol", "init", "medi", "fina", "med2", "fin2", "fin3", "rlig", "liga", "calt", "dlig" }, t => new Feature(Tag.Parse(t), 0));

    /// <summary>
    /// Shapes one run with no layout code in between. The scale is the face's units per em, so
    /// positions come back in font units and k turns them into pixels: at 1000 units per em, an
    /// advance of 600 becomes 600 * 40 / 1000 = 24. After shaping, HarfBuzz's Codepoint holds the
    /// glyph's index in the face, not a character.
    /// </summary>
    static (uint glyph, float advance, float offset)[] HarfBuzzRun(string path, string text, bool presentationForms)
    {
        using var blob = Blob.FromFile(path);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        // Sets script and direction from the text; a right-to-left run then comes out in display
        // order, leftmost glyph first.
        buffer.GuessSegmentProperties();
        font.Shape(buffer, presentationForms ? JoiningOff : []);
        var k = Size / face.UnitsPerEm;
        return buffer.GlyphInfos.Zip(buffer.GlyphPositions, (i, p) => (i.Codepoint, p.XAdvance * k, p.XOffset * k)).ToArray();
    }

    static TextLayoutResult Layout(string text, string fontName, bool rightToLeft, FontLibrary library)
    {
        var settings = new TextSettings(Ludo.Platform.Ui.Font.Get(fontName), Size, false, TextAnchor.UpperLeft, false, TextOverflow.Overflow, 1, rightToLeft);
        // The room is endless both ways, so nothing wraps or is cut and the width is that of the
        // whole text.
        return TextLayout.Layout(text, new Vector2(float.PositiveInfinity, float.PositiveInfinity), settings, new FontTextMeasurer(library));
    }

    [FontsTheory]
    [MemberData(nameof(Texts))]
    public void Each_run_is_laid_out_with_the_glyphs_and_advances_HarfBuzz_gives(string text, string fontName, bool rightToLeft)
    {
        var library = new FontLibrary();
        var layout = Layout(text, fontName, rightToLeft, library);
        var placed = layout.glyphs;
        // Glyph 0 is a font's mark for a missing character, so it counts as a failure.
        Assert.All(placed, g => Assert.True(g.glyph > 0 && library.FaceById(g.face) != null, $"U+{g.codepoint:X4} has a face's glyph"));

        // Runs of one face, in display order; each is shaped again here, straight through HarfBuzz.
        var expected = new List<(uint glyph, float advance, float offset)>();
        var i = 0;
        while (i < placed.Count)
        {
            var j = i;
            while (j < placed.Count && placed[j].face == placed[i].face) j++;
            // Left to right, a run's text goes from its first glyph's character to that of the
            // next run: starts at 0 and 3 give text[0..3] and text[3..]. Right to left, the whole
            // text is taken, so those samples must stay within one face; a second run would add
            // the text twice and fail the comparison.
            var from = rightToLeft ? 0 : placed[i].charIndex;
            var to = rightToLeft || j == placed.Count ? text.Length : placed[j].charIndex;
            expected.AddRange(HarfBuzzRun(library.FaceById(placed[i].face)!.path, text[from..to], rightToLeft));
            i = j;
        }
        Assert.Equal(expected.Select(e => e.glyph), placed.Select(g => (uint)g.glyph));

        var pen = 0f;
        for (var k = 0; k < placed.Count; k++)
        {
            // The offset shifts this glyph alone; the pen moves on by the advance.
            Assert.Equal(pen + expected[k].offset, placed[k].x, 0.01f);
            pen += expected[k].advance;
        }
        Assert.Equal(pen, layout.width, 0.01f);

        if (rightToLeft)
        {
            // The forms stay as handed over: every glyph is the face's own glyph for its character, right to left.
            var face = library.FaceById(placed[0].face)!;
            // The text is in reading order and the glyphs in display order, hence the reversal.
            // Equal lengths also prove that no two letters were merged.
            Assert.Equal(text.Reverse().Select(c => (uint)face.GlyphIndex(c)), placed.Select(g => (uint)g.glyph));
        }
    }

    [WindowFontsFact]
    public void Shaped_text_draws_in_every_script_about_as_wide_as_its_layout()
    {
        var rows = Texts.Select(r => ((string)r[0], (string)r[1], (bool)r[2])).ToArray();
        // A 700 px wide window on the 700 wide design: one design unit a pixel, rows 80 apart from the top.
        SceneObject Scene()
        {
            var canvas = new SceneObject("Canvas", Place.Stretch).With<Canvas>();
            for (var r = 0; r < rows.Length; r++)
            {
                // Row r is centred 310 - r * 80 above the middle, which is pixel row 350 - 310 + r
                // * 80 = 40 + r * 80, the centre of the band scanned below.
                var (text, font, rtl) = rows[r];
                var label = new Text(text) { font = Ludo.Platform.Ui.Font.Get(font), fontSize = (int)Size, rightToLeft = rtl, color = Color.white, wrap = false };
                canvas.Add(new SceneObject("row" + r, Place.Centre(600, 80, y: 310 - r * 80)) { label });
            }
            return canvas;
        }
        WindowShot.Check(700, 700, Scene, image =>
        {
            for (var r = 0; r < rows.Length; r++)
            {
                int left = int.MaxValue, right = -1, ink = 0;
                // Bands of 76 pixels in rows of 80 keep a neighbour's ink out of the measurement.
                for (var y = 40 + r * 80 - 38; y < 40 + r * 80 + 38; y++)
                    for (var x = 0; x < 700; x++)
                        if (RL.GetImageColor(image, x, y) is { R: > 160, G: > 160, B: > 160 })
                        {
                            ink++;
                            left = Math.Min(left, x);
                            right = Math.Max(right, x);
                        }
                var width = Layout(rows[r].Item1, rows[r].Item2, rows[r].Item3, new FontLibrary()).width;
                // Comes before the width checks, as left and right mean nothing when no bright
                // pixel was found.
                Assert.True(ink > 100, $"row {r} ({rows[r].Item1}) drew {ink} pixels");
                // Ink leaves out the blank sides of the outer glyphs and their faint edges, so it
                // may be narrower than the layout: a width of 200 accepts 160 to 212.
                Assert.InRange(right - left + 1, width * 0.8f, width * 1.05f + 2);
                Assert.InRange((left + right) / 2f, 350 - 6, 350 + 6);
            }
        });
    }
}
