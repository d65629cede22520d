/*
 * Checks how text is broken into lines, cut, aligned and ordered into placed glyphs, using a
 * measurer of fixed widths so that the expected numbers can be worked out by hand. Most cases go
 * through Lay, which fills in the settings they do not vary, and read the result's lines and
 * glyphs. The last test goes through the text widget instead, and needs a host for it.
 */
using System.Numerics;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Ui;

/// <summary>Layout with the headless metric: at size 20 every character is 10 wide and lines are 24 apart.</summary>
public class TextLayoutTests
{
    static TextLayoutResult Lay(string text, float w, float h, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true,
        TextOverflow overflow = TextOverflow.Overflow, bool rtl = false, bool bestFit = false) =>
        TextLayout.Layout(text, new Vector2(w, h), new TextSettings(Font.Default, 20, false, align, wrap, overflow, 1, rtl, bestFit, 10, 40),
            FixedTextMeasurer.Instance);

    /// <summary>
    /// Joins the glyphs in the order of the result, which for right-to-left text is the order in
    /// the picture from left to right, not that of the source.
    /// </summary>
    static string Shown(TextLayoutResult r) => string.Concat(r.glyphs.Select(g => char.ConvertFromUtf32(g.codepoint)));

    [Theory]
    [InlineData("hello world foo", 60, new[] { 0, 6, 12 })]
    [InlineData("abcdefghij", 45, new[] { 0, 4, 8 })]            // a word longer than the line breaks between letters
    [InlineData("ab\ncd\r\nef", 500, new[] { 0, 3, 7 })]         // line feeds (and CR LF) always break
    [InlineData("one two", 500, new[] { 0 })]
    [InlineData("aa bbbbbbbb cc", 50, new[] { 0, 3, 8, 12 })]
    public void Lines_start_where_wrapping_and_line_feeds_put_them(string text, float width, int[] starts)
    {
        // The height of 1000 leaves width alone to decide the breaks. At width 50, "aa bbbbbbbb
        // cc" puts five b's on the line from 3; the other three start at 8, and "bbb cc" would
        // need 60, so "cc" starts a line at 12.
        var r = Lay(text, width, 1000);
        Assert.Equal(starts, r.lines.Select(l => l.startCharIdx));
        Assert.All(r.lines, l => Assert.True(l.width <= width + 0.01f));
        Assert.Equal(starts.Select((_, i) => i * 24f), r.lines.Select(l => l.top));
    }

    [Fact]
    public void Empty_text_has_no_lines_and_a_huge_text_still_lays_out()
    {
        Assert.Empty(Lay("", 100, 100).lines);
        var big = Lay(new string('w', 100_000), 700, 100, overflow: TextOverflow.Ellipsis);
        // Four lines take 96 of the 100 units; a fifth would need 120.
        Assert.Equal(4, big.lines.Count);
        Assert.True(big.truncated);
        Assert.Equal('…', (char)big.glyphs[^1].codepoint);
    }

    [Theory]
    [InlineData(TextOverflow.Ellipsis, "hello…")]
    [InlineData(TextOverflow.Clip, "hello")]
    [InlineData(TextOverflow.Overflow, "helloworld")]
    public void Text_that_does_not_fit_is_cut_or_ends_with_an_ellipsis(TextOverflow overflow, string shown)
    {
        var r = Lay("hello world", 60, 30, overflow: overflow);
        // Spaces are removed because the one at the line break may or may not be among the glyphs.
        Assert.Equal(shown, Shown(r).Replace(" ", ""));
        Assert.Equal(overflow != TextOverflow.Overflow, r.truncated);
        // Only one line of 24 fits in 30, but the total still counts both lines that the text
        // needs.
        Assert.Equal(2, r.totalLines);
    }

    [Fact]
    public void An_unwrapped_line_too_wide_for_the_box_gets_an_ellipsis()
    {
        var r = Lay("abcdefghij", 55, 30, wrap: false, overflow: TextOverflow.Ellipsis);
        // The ellipsis takes 10 like any character: four letters with it make 50, five would make
        // 60, over 55.
        Assert.Equal("abcd…", Shown(r));
        Assert.Single(r.lines);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var r = TextLayout.Layout("abcdefghij", new Vector2(100, 50),
            new TextSettings(Font.Default, 30, false, TextAnchor.MiddleCenter, false, TextOverflow.Overflow, 1, false, true, 10, 40), FixedTextMeasurer.Instance);
        // Ten characters are exactly 100 wide at size 20, so a larger size would not fit; the 30
        // passed in does not decide the result.
        Assert.Equal(20, r.fontSize);
        var tiny = TextLayout.Layout("abcdefghij", new Vector2(10, 5),
            new TextSettings(Font.Default, 30, false, TextAnchor.MiddleCenter, true, TextOverflow.Overflow, 1, false, true, 10, 40), FixedTextMeasurer.Instance);
        // Nothing fits a box of 10 × 5, so the size stops at the lower bound of 10.
        Assert.Equal(10, tiny.fontSize);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 35, 38)]
    [InlineData(TextAnchor.LowerRight, 70, 76)]
    public void Alignment_places_the_block_in_the_box(TextAnchor align, float x, float y)
    {
        // The text is 30 × 24, which leaves 70 and 76 spare: centring uses half of each, the lower
        // right all of it.
        var r = Lay("abc", 100, 100, align);
        Assert.Equal(x, r.glyphs[0].x, 3);
        Assert.Equal(y, r.glyphs[0].y, 3);
    }

    [Fact]
    public void Right_to_left_text_starts_at_the_right_and_keeps_digit_runs_in_order()
    {
        // alef, space, '1', '2', space, beh
        var r = Lay("\u0627 12 \u0628", 200, 100, TextAnchor.UpperRight, rtl: true);
        Assert.Equal("\u0628 12 \u0627", Shown(r));
        var alef = r.glyphs.Single(g => g.codepoint == 0x627);
        // The six characters are 60 wide and end at 200, so the first one read, alef, takes the
        // last 10 units. Its index still points into the source text.
        Assert.Equal(190, alef.x, 3);
        Assert.Equal(0, alef.charIndex);
        Assert.True(r.glyphs.Single(g => g.codepoint == '1').x < r.glyphs.Single(g => g.codepoint == '2').x);
    }

    [Fact]
    public void Combining_marks_stay_with_their_base_and_take_no_room()
    {
        var r = Lay("e\u0301x", 200, 100);
        // The mark sits where the pen stands after its base and does not move it on, so the next
        // letter shares its x of 10.
        Assert.Equal([0f, 10f, 10f], r.glyphs.Select(g => g.x));
        Assert.Equal(20, r.width, 3);
        var rtl = Lay("\u0628\u064E\u0627", 200, 100, rtl: true);
        Assert.Equal([0x627, 0x628, 0x64E], rtl.glyphs.Select(g => g.codepoint));  // the mark follows its base in the picture too
    }

    [Fact]
    public void A_label_with_no_width_does_not_wrap_and_sits_centred_on_its_point()
    {
        // Wrapping is on here, yet a width of 0 counts as no limit. The line is 90 × 24, so
        // centring it starts it at half of that to the left and above.
        var r = Lay("two words", 0, 0, TextAnchor.MiddleCenter);
        Assert.Single(r.lines);
        Assert.Equal(-45, r.glyphs[0].x, 3);
        Assert.Equal(-12, r.glyphs[0].y, 3);
    }

    [Fact]
    public void Markup_is_shown_as_it_stands()
    {
        var r = Lay("<b>hi</b>", 500, 100);
        Assert.Equal("<b>hi</b>", Shown(r));
    }

    [Fact]
    public void The_text_widget_reports_line_info_and_preferred_sizes()
    {
        using var host = new HeadlessHost(new Vector2(700, 1280));
        var obj = SceneObject.Spawn(new SceneObject("label", Place.Centre(60, 200)) { new Text("hello world foo") { fontSize = 20, alignment = TextAnchor.UpperLeft } });
        var text = obj.GetComponent<Text>()!;
        Assert.Equal(3, text.lineCount);
        Assert.Equal([0, 6, 12], text.lines.Select(l => l.startCharIdx));
        // The preferred width is that of the unwrapped text, 15 characters, while the preferred
        // height counts the three lines at the present width of 60.
        Assert.Equal(150, text.preferredWidth, 3);
        Assert.Equal(72, text.preferredHeight, 3);
        text.text = "hi";
        // No frame is run in between: a changed text must be laid out again when it is next asked
        // about.
        Assert.Equal(1, text.lineCount);
        text.text = null!;
        Assert.Equal("", text.text);
        Assert.False(text.supportRichText);
    }
}
