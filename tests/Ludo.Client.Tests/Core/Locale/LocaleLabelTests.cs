/*
 * Tests the label logic behind the components, LocaleBinding and AnyLangBinding, along with
 * RtlText.FixTextForUI, using a fake label and no engine. A binding gets its manager through a
 * delegate and its widget through Bind; before Bind it can only hold text for later. Since no
 * event bus is present, tests call LocaleChange and Enabled themselves after switching the
 * language. Label text is checked in reading order through text and in display order through
 * Drawn.
 */
using Ludo.Client.Core.Locale;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Locale;

sealed class FakeLabel : ILocaleLabel
{
    public string text { get; set; } = string.Empty;
    public Font? font { get; set; }
    public bool rightToLeft { get; set; }
    /// <summary>
    /// Large enough that nothing wraps unless a test lowers it.
    /// </summary>
    public int CharsPerLine = 1000;
    public List<int> starts = [];
    public IReadOnlyList<int> lineStarts => starts;

    // What the player sees: a right-to-left widget puts each line into display order.
    public string Drawn => rightToLeft ? string.Join('\n', text.Split('\n').Select(l => BidiText.ToVisual(l, TextDirection.RightToLeft))) : text;

    // Greedy wrap at spaces, CharsPerLine characters to a line.
    public void ForceLayout()
    {
        starts = [];
        // Empty text has no line starts; any other text has at least the start at 0.
        if (text.Length == 0) return;
        int lineStart = 0;
        starts.Add(0);
        int lastSpace = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ') lastSpace = i;
            // Breaks once a character falls beyond the limit, going back to the last space. A word
            // longer than the line has no such space and runs over. With a limit of 8 and words of
            // 3 and 4 letters, the space at index 8 triggers the break and the next line starts at
            // 9.
            if (i - lineStart >= CharsPerLine && lastSpace > lineStart)
            {
                // The space itself belongs to neither line's visible text, so the new line starts
                // just after it.
                lineStart = lastSpace + 1;
                starts.Add(lineStart);
                lastSpace = -1;
            }
        }
    }
}

public class LocaleLabelTests
{
    const string Table = """
        {"tags": [
          {"k": "HELLO", "en": "Hello", "ur": "Salaam", "ar": "\u0633\u0644\u0627\u0645", "nl": "Hallo", "es": "Hola", "pt": "Ola", "in": "Halo"},
          {"k": "SCORE", "en": "Score 10", "ar": "\u0633\u0644\u0627\u0645 10", "nl": ""}
        ]}
        """;

    /// <summary>
    /// The setting, table and fonts are in place before the manager is made. The services are
    /// returned too, so a test can change the fonts or read the load list.
    /// </summary>
    static (LocaleManager Manager, FakeLocaleServices Services) Manager(Lang current)
    {
        var s = new FakeLocaleServices();
        s.Ints[LocaleManager.CurrLangKey] = (int)current;
        s.Texts[LocaleManager.LocaleResource] = Table;
        s.Fonts.UnionWith(["Font/luckiest", "Font/Montserrat", "Font/Mirza-Bold", "Font/NotoSansBengali-Black"]);
        return (new LocaleManager(s), s);
    }

    [Fact]
    public void A_design_text_of_brackets_makes_the_label_use_its_own_text_as_tag()
    {
        var (m, _) = Manager(Lang.Dutch);
        var label = new FakeLabel { text = "HELLO" };
        // No localeTag is set, so Bind takes the label's own text, "HELLO", as the tag.
        var b = new LocaleBinding(() => m);
        b.Bind(label);
        Assert.Equal("HELLO", b.GetLocaleTag());
        Assert.Equal("Hallo", label.text);
        Assert.Equal(Font.Get("Font/luckiest"), label.font);
        Assert.Equal(Lang.Dutch, b.lang);
    }

    [Fact]
    public void An_empty_tag_empties_the_label_and_keeps_its_language()
    {
        var (m, _) = Manager(Lang.Spanish);
        var label = new FakeLabel { text = "old" };
        var b = new LocaleBinding(() => m) { localeTag = "" };
        b.Bind(label);
        Assert.Equal("", label.text);
        // The binding's language is still its starting value, English, and not the manager's
        // Spanish, because an empty tag skips the translation.
        Assert.Equal(Lang.English, b.lang);
    }

    [Fact]
    public void Arabic_labels_are_shaped_right_to_left_with_the_Arabic_font()
    {
        var (m, _) = Manager(Lang.Arabic);
        var label = new FakeLabel();
        // Asks for the secondary font, but Arabic still gets Mirza-Bold, not Montserrat.
        var b = new LocaleBinding(() => m) { localeTag = "SCORE", secondaryFont = true };
        b.Bind(label);
        Assert.Equal("\uFEB3\uFEFC\uFEE1 10", label.text); // shaped, in reading order
        Assert.True(label.rightToLeft);
        // The digits keep their order and move to the left of the word.
        Assert.Equal("10 \uFEE1\uFEFC\uFEB3", label.Drawn);
        Assert.Equal(Font.Get("Font/Mirza-Bold"), label.font);
    }

    [Fact]
    public void Text_without_Arabic_letters_stays_in_its_order_in_the_Arabic_interface()
    {
        var (m, _) = Manager(Lang.Arabic);
        var label = new FakeLabel();
        var b = new LocaleBinding(() => m) { localeTag = "1 - 2" }; // no entry: the tag shows itself
        b.Bind(label);
        Assert.Equal("1 - 2", label.text);
        // The direction follows the letters in the text, not the interface language; otherwise "1
        // - 2" would be drawn as "2 - 1".
        Assert.False(label.rightToLeft);
    }

    [Fact]
    public void Changing_the_language_relabels_and_drops_right_to_left()
    {
        var (m, _) = Manager(Lang.Arabic);
        var label = new FakeLabel();
        var b = new LocaleBinding(() => m) { localeTag = "HELLO" };
        b.Bind(label);
        Assert.True(label.rightToLeft);

        m.UpdateCurrLang("in");
        // The fake services have no Raised hook here, so the binding is told of the change by
        // hand.
        b.LocaleChange();
        Assert.Equal("Halo", label.text);
        Assert.False(label.rightToLeft);
        Assert.Equal(Lang.Indonesian, b.lang);
    }

    [Fact]
    public void A_label_enabled_after_a_change_catches_up_and_one_in_step_is_left_alone()
    {
        var (m, _) = Manager(Lang.English);
        var label = new FakeLabel();
        var b = new LocaleBinding(() => m) { localeTag = "HELLO" };
        b.Bind(label);
        // A marker text: if Enabled relabelled without need, it would be overwritten with "Hello".
        label.text = "touched";
        b.Enabled();
        Assert.Equal("touched", label.text);

        m.UpdateCurrLang("pt");
        // The binding still has English while the manager has Portuguese, and this difference
        // triggers the relabelling.
        b.Enabled();
        Assert.Equal("Ola", label.text);
    }

    [Fact]
    public void The_label_font_can_be_kept_and_a_missing_font_leaves_the_widget_font()
    {
        var (m, s) = Manager(Lang.English);
        var own = new FakeLabel { font = Font.Get("own") };
        // With useLabelFont the text is translated but the widget's font is left alone.
        new LocaleBinding(() => m) { localeTag = "HELLO", useLabelFont = true }.Bind(own);
        Assert.Same(Font.Get("own"), own.font);

        // Emptied before the second manager is made, so that manager can find no font at all.
        s.Fonts.Clear();
        var (m2, s2) = (new LocaleManager(s), s);
        var other = new FakeLabel { font = Font.Get("design") };
        new LocaleBinding(() => m2) { localeTag = "HELLO", secondaryFont = true }.Bind(other);
        Assert.Same(Font.Get("design"), other.font);
        // The secondary font was asked for and not found, which is why the design font remains.
        Assert.Contains("Font/Montserrat", s2.FontLoads);
    }

    [Fact]
    public void SetLocaleText_before_binding_waits_for_the_widget()
    {
        var (m, _) = Manager(Lang.English);
        var b = new LocaleBinding(() => m);
        // There is no widget yet; the tag is kept and wins over the design text when Bind runs.
        b.SetLocaleText("HELLO");
        var label = new FakeLabel { text = "design" };
        b.Bind(label);
        Assert.Equal("Hello", label.text);
        b.SetLocaleText("UNKNOWN_TAG");
        // A tag without an entry is shown as it is.
        Assert.Equal("UNKNOWN_TAG", label.text);
    }

    [Fact]
    public void Player_text_gets_the_font_of_its_script()
    {
        var (m, _) = Manager(Lang.Arabic);
        var label = new FakeLabel();
        // This binding shows player text as given, with no tag lookup, and picks font and
        // direction from the letters in it.
        var b = new AnyLangBinding(() => m);
        b.Bind(label);

        b.SetLangText("Ali");
        Assert.Equal("Ali", label.text);
        Assert.Equal(Font.Get("Font/luckiest"), label.font); // Latin font even with Arabic as interface language
        Assert.False(label.rightToLeft);

        b.SetLangText("\u0633\u0644\u0627\u0645 Ali");
        // Mixed text with an Arabic word is drawn right to left, and the Latin name keeps its
        // letter order.
        Assert.Equal("Ali \uFEE1\uFEFC\uFEB3", label.Drawn);
        Assert.Equal(Font.Get("Font/Mirza-Bold"), label.font);
        Assert.True(label.rightToLeft);

        b.SetLangText("\u09AC\u09BE");
        Assert.Equal("\u09AC\u09BE", label.text);
        Assert.Equal(Font.Get("Font/NotoSansBengali-Black"), label.font);
        // Bengali changes the font but not the direction, so the flag set by the Arabic text has
        // to be cleared again.
        Assert.False(label.rightToLeft);

        b.SetLangText("");
        Assert.Equal("", label.text);
    }

    [Fact]
    public void Player_text_given_before_the_widget_is_bound_shows_once_it_is()
    {
        var (m, _) = Manager(Lang.English);
        var b = new AnyLangBinding(() => m);
        b.SetLangText("early");
        Assert.Equal("early", b.pendingStr);
        var label = new FakeLabel();
        b.Bind(label);
        Assert.Equal("early", label.text);
        // Cleared once shown, so the early text is not applied a second time.
        Assert.Equal("", b.pendingStr);
    }

    [Fact]
    public void FixTextForUI_gives_one_display_line_per_laid_out_line()
    {
        // Two paragraphs; the first wraps into two lines of at most 8 characters.
        var label = new FakeLabel { CharsPerLine = 8 };
        var salam = "\u0633\u0644\u0627\u0645";     // 4 letters, 3 when shaped (lam-alef)
        var muhammad = "\u0645\u062D\u0645\u062F";
        // The limit counts shaped letters: 3 + 1 + 4 = 8 fits on the first line. Unshaped, the two
        // words would take 9 and be split. The CR LF adds the third line.
        RtlText.FixTextForUI(label, salam + " " + muhammad + " " + salam + "\r\n" + muhammad);

        var lines = label.Drawn.Split('\n');
        Assert.Equal(3, lines.Length);
        // Line feeds stand between lines only; one at the end would add an empty line.
        Assert.False(label.text.EndsWith('\n'));
        // Line 1 holds the first two words, drawn right to left: the second word stands on the left.
        Assert.Equal("\uFEAA\uFEE4\uFEA4\uFEE3 \uFEE1\uFEFC\uFEB3", lines[0]);
        Assert.Equal("\uFEE1\uFEFC\uFEB3", lines[1]);
        Assert.Equal("\uFEAA\uFEE4\uFEA4\uFEE3", lines[2]);
        Assert.True(label.rightToLeft);
    }

    [Fact]
    public void FixTextForUI_drops_marks_and_empties_on_empty_text()
    {
        var label = new FakeLabel { text = "x" };
        // Eight characters go in and four forms come out: the marks are dropped, yet the letters
        // still join across them.
        RtlText.FixTextForUI(label, "\u0645\u064F\u062D\u064E\u0645\u064E\u0651\u062F");
        Assert.Equal("\uFEAA\uFEE4\uFEA4\uFEE3", label.Drawn);
        // Null is treated like empty text and clears what the label showed before.
        RtlText.FixTextForUI(label, null);
        Assert.Equal("", label.text);
    }
}
