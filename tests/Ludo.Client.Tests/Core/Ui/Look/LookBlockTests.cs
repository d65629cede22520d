/*
 * Builds the shared screen blocks on a 700 by 1280 canvas and checks their named parts, localised
 * texts, text fit and reactions to taps, counts and time. The constructor creates the locale
 * manager before it loads the scene; each test then passes a freshly built block to Show, which
 * parents it to the canvas and runs one frame. Tests that measure text call TextFit.Install before
 * they build anything. Host, locale and canvas belong to a single test case, since xUnit creates
 * the class anew for each one.
 */
using System.Numerics;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Tests.Core.Locale;
using Ludo.Client.Tests.Core.Platform;
using Ludo.Client.Tests.Support;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Tests.Core.Ui.Look;

/// <summary>The screen blocks, built headless in a canvas with the shipped locale table in English.</summary>
public sealed class LookBlockTests : IDisposable
{
    readonly HeadlessHost host = new(new Vector2(700, 1280));
    readonly LocaleManager locale;
    readonly SceneObject canvas;

    public LookBlockTests()
    {
        var services = new FakeLocaleServices();
        // The language is stored before the manager is made, so the tests that expect "Loading..."
        // or "Invite" get English text.
        services.Ints[LocaleManager.CurrLangKey] = (int)Lang.English;
        // The table is read from the test's output directory; if the build has not copied it
        // there, ReadAllText throws and the constructor fails.
        services.Texts[LocaleManager.LocaleResource] = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json"));
        locale = new LocaleManager(services);
        SceneObject.Create("LocaleManager").AddComponent(locale);
        host.Register("LookScene", () => new SceneObject("Canvas", Place.Stretch) { new Canvas() });
        host.LoadScene("LookScene");
        canvas = SceneObject.Find("Canvas")!;
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Returns the same block after one frame, so that calls can be nested inside Part or followed
    /// by FindChild.
    /// </summary>
    SceneObject Show(SceneObject block)
    {
        block.SetParent(canvas, false);
        host.Step();
        return block;
    }

    /// <summary>
    /// The null-forgiving mark only quiets the compiler: a missing component shows up as a null
    /// reference where the test first uses it.
    /// </summary>
    static T Part<T>(SceneObject obj) where T : class => obj.GetComponent<T>()!;

    /// <summary>
    /// Each case gives a name for failure messages, a builder and part paths relative to the
    /// block's root. Builders are delegates, so a block is made inside the test, after the
    /// constructor has prepared the host and the locale.
    /// </summary>
    public static TheoryData<string, Func<SceneObject>, string[]> Blocks => new()
    {
        { "feature screen", () => FeatureScreen.Build("Screen", "FRIENDS", TitleButton.Back, [ChipKind.Gold, ChipKind.Gems]),
            ["panel/title_bar/back_btn/glyph", "panel/title_bar/title", "panel/title_bar/chip_gold/plus_btn", "panel/title_bar/chip_gems/amount", "panel/content"] },
        { "closable screen", () => FeatureScreen.Build("Screen", "Events", TitleButton.Close), ["panel/title_bar/close_btn", "panel/title_bar/title", "panel/background"] },
        { "card", () => PanelCard.Build("card", Place.Centre(300, 200), Palette.Gold, LookStyle.Label("label", Place.Stretch, 30, "CLASSIC")), ["shadow", "rim", "back", "content/label"] },
        { "row", () => ListRow.Build("row", withRank: true, localisedTitle: true), ["rank", "icon", "title", "subtitle", "value", "action_btn/label", "highlight"] },
        { "tabs", () => TabStrip.Build("tabs", Place.Centre(600, 80), "CLASSIC", "QUICK", "MASTER"), ["tab_0/label", "tab_1/face", "tab_2/badge/count"] },
        { "stepper", () => Stepper.Build("stepper", Place.Centre(400, 90)), ["minus_btn/glyph", "value_box/value", "plus_btn/face"] },
        { "chip", () => CurrencyChip.Build(ChipKind.Gems, Place.Centre(206, 60)), ["back", "icon", "amount", "plus_btn"] },
        { "meter", () => Meter.Build("meter", Place.Centre(500, 40), Palette.Gem), ["track", "fill", "label"] },
        { "badge", () => BadgeDot.Build("badge", Place.Centre(40, 40)), ["dot", "count"] },
        { "countdown", () => CountdownLabel.Build("countdown", Place.Centre(300, 40)), ["icon", "time"] },
        { "waiting", () => EmptyState.Waiting("waiting", Place.Stretch), ["spinner", "message"] },
        { "empty", () => EmptyState.Message("empty", Place.Stretch, "chest_wooden_open", "NO_INTERNET", "TRY_AGAIN"), ["icon", "message", "button/label"] },
        { "reward", () => RewardTile.Build("reward", Place.Centre(150, 200), "heap_coin_3", 1500), ["rim", "content/glow", "content/icon", "content/amount"] },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Every_block_builds_its_named_parts_and_shows_its_tags_in_the_language(string block, Func<SceneObject> build, string[] parts)
    {
        var root = Show(build());
        foreach (var path in parts) Assert.True(root.FindChild(path) != null, $"{block}: no \"{path}\"");
        // Inactive labels are included, so a wrong tag in a part that starts hidden is found too.
        foreach (var label in root.GetComponentsInChildren<LocaleLabel>(includeInactive: true))
        {
            var tag = label.GetLocaleTag();
            // A label not woken yet (inside an inactive part) takes its design text as its tag.
            if (tag == LocaleBinding.FromDesignText) tag = label.GetComponent<Text>()!.text;
            // An empty tag names no table entry, so there is nothing to look up.
            if (tag.Length == 0) continue;
            Assert.True(locale.allTags.ContainsKey(tag), $"{block}: tag \"{tag}\" is not in the table");
            if (label.gameObject.activeInHierarchy)
                Assert.Equal(locale.GetLocaleString(tag), label.GetComponent<Text>()!.text);
        }
        // Errors the host has gathered fail the test too, even when each part was found and each
        // tag is in the table.
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("SPIN_WHEEL", 2)]
    [InlineData("FREE_REWARDS", 2)]
    [InlineData("GEM_ISLANDS", 2)]
    [InlineData("EVENTS", 2)]
    [InlineData("LEVEL_DICE", 1)]
    [InlineData("DICE_COLLECTION", 0)]
    public void A_title_fits_between_the_button_and_the_chips(string tag, int chips)
    {
        TextFit.Install(host);
        // Take keeps the order, so 1 chip means gold alone, 2 mean gold and gems, and 0 leaves the
        // bar without chips.
        var bar = Show(TitleBar.Build(tag, TitleButton.Back, [.. new[] { ChipKind.Gold, ChipKind.Gems }.Take(chips)]));
        host.Step();
        var title = bar.FindChild(TitleBar.Title)!;
        // A text equal to its tag was never localised, and the fit below would then measure the
        // wrong words.
        Assert.NotEqual(tag, title.GetComponent<Text>()!.text);
        TextFit.AssertFits(title.GetComponent<Text>()!, tag);
        var shown = title.GetComponent<Text>()!;
        // Lines break between words only: never more lines than words.
        Assert.True(shown.lineCount <= shown.text!.Split(' ').Length, $"\"{shown.text}\" on {shown.lineCount} lines");
        // Only the left and right edges matter, as the button and the chips stand beside the
        // title. Edges that just touch pass, because both comparisons allow equality.
        var (l, _, r, _) = TextFit.Box(title);
        Assert.True(l >= TextFit.Box(bar.FindChild(TitleBar.BackButton)!).R, "title under the back button");
        foreach (var kind in new[] { ChipKind.Gold, ChipKind.Gems }.Take(chips))
            Assert.True(r <= TextFit.Box(bar.FindChild(CurrencyChip.NameOf(kind))!).L, "title under a chip");
    }

    public static TheoryData<string, string, int> TitlesByLanguage()
    {
        // Crosses each language code with five titles, so a language added to LangCodes is tested
        // without a change here.
        var data = new TheoryData<string, string, int>();
        foreach (var code in Ludo.Client.Core.Locale.ChooseLangPicker.LangCodes)
            foreach (var (tag, chips) in new[] { ("EVENTS", 2), ("FREE_REWARDS", 2), ("SPIN_WHEEL", 2), ("GEM_ISLANDS", 2), ("LEVEL_DICE", 1) })
                data.Add(code, tag, chips);
        return data;
    }

    /// <summary>
    /// A long single word beside two chips ("Evenementen") is broken with a hyphen rather than shrunk
    /// to a few pixels or cut between letters: in every language a title reads no smaller than the
    /// English ones beside two chips.
    /// </summary>
    [Theory]
    [MemberData(nameof(TitlesByLanguage))]
    public void A_title_reads_as_large_as_the_English_ones_and_cuts_no_word_in_every_language(string code, string tag, int chips)
    {
        TextFit.Install(host);
        // The language is switched before the bar is built, so the title is laid out for this
        // language from the start.
        locale.UpdateCurrLang(code);
        var bar = Show(TitleBar.Build(tag, TitleButton.Back, [.. new[] { ChipKind.Gold, ChipKind.Gems }.Take(chips)]));
        host.Step();
        host.Step();
        var shown = bar.FindChild(TitleBar.Title)!.GetComponent<Text>()!;
        TextFit.AssertFits(shown, tag);
        // The best-fit size is the one left after shrinking, so 20 is a floor on what the player
        // reads, not on the designed size.
        Assert.True(shown.fontSizeUsedForBestFit >= 20, $"\"{shown.text}\" in {code} at {shown.fontSizeUsedForBestFit}");
        // No word cut between letters: every line starts after a space or a line break.
        Assert.All(shown.lines.Skip(1), l => Assert.Contains(shown.text[l.startCharIdx - 1], " \n"));
        // A broken word is the localised title split once by a hyphen.
        if (shown.text.Contains("-\n", StringComparison.Ordinal))
            Assert.Equal(locale.GetLocaleString(tag), shown.text.Replace("-\n", "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_title_of_two_words_that_fits_on_one_line_is_not_wrapped()
    {
        TextFit.Install(host);
        var bar = Show(TitleBar.Build("SPIN_WHEEL", TitleButton.Back, ChipKind.Gold, ChipKind.Gems));
        host.Step();
        host.Step();
        // Two lines would still pass the rule of no more lines than words, so the single line is
        // asserted here.
        Assert.Equal(1, bar.FindChild(TitleBar.Title)!.GetComponent<Text>()!.lineCount);
    }

    [Theory]
    [InlineData(ChipKind.Gold, 18_300)]
    [InlineData(ChipKind.Gems, 999_900)]
    [InlineData(ChipKind.Gold, 1_250_000_000)]
    public void A_chip_amount_fits_before_its_plus_button(ChipKind kind, long amount)
    {
        TextFit.Install(host);
        var chip = Show(CurrencyChip.Build(kind, Place.Centre(LookStyle.ChipWidth, LookStyle.ChipHeight)));
        chip.GetComponent<CurrencyChip>()!.SetAmount(amount);
        host.Step();
        var text = chip.FindChild("amount")!.GetComponent<Text>()!;
        TextFit.AssertFits(text, "amount");
        // Fitting its own box is not enough, as that box could itself reach under the button, so
        // the edges are compared as well.
        Assert.True(TextFit.Box(text.gameObject).R <= TextFit.Box(chip.FindChild(CurrencyChip.PlusButton)!).L, "the amount runs under the plus button");
    }

    [Fact]
    public void A_badge_dot_stretches_for_more_digits_and_rounds_again_for_one()
    {
        TextFit.Install(host);
        var badge = Show(BadgeDot.Build("badge", Place.Centre(40, 40)));
        var dot = badge.GetComponent<BadgeDot>()!;
        var text = badge.FindChild("count")!.GetComponent<Text>()!;
        // Sets the count, runs a frame and only then measures, so the width returned belongs to
        // the new digits and not to the previous count.
        float WidthAt(int n)
        {
            dot.SetCount(n);
            host.Step();
            TextFit.AssertFits(text, n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return badge.transform.rect.width;
        }
        Assert.Equal(40, WidthAt(3));
        var two = WidthAt(42);
        // Widths for longer counts depend on the glyphs, so only growth is asserted. 150 is past
        // the cap and reads "99+", which compares three characters with two.
        Assert.True(two > 40 && WidthAt(150) > two, "wider with more digits");
        // Going back to one digit after a wide count shows that the badge shrinks again and does
        // not keep its largest width.
        Assert.Equal(40, WidthAt(7));
        dot.ShowMark();
        Assert.Equal(40, badge.transform.rect.width);
    }

    [Fact]
    public void The_waiting_state_says_loading_by_default()
    {
        var root = Show(EmptyState.Waiting("waiting", Place.Stretch));
        Assert.Equal("Loading...", root.FindChild("message")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Tapping_a_tab_selects_it_and_reports_its_index()
    {
        var tabs = Part<TabStrip>(Show(TabStrip.Build("tabs", Place.Centre(600, 80), "CLASSIC", "QUICK", "MASTER")));
        var picked = new List<int>();
        tabs.onSelect.AddListener(picked.Add);
        // The first tab is selected from the start, before any tap.
        Assert.Equal(0, tabs.selected);

        Assert.True(host.Tap("Canvas/tabs/tab_2"));
        host.Step();
        Assert.True(host.Tap("Canvas/tabs/tab_1"));
        host.Step();

        // Only the two taps are listed, in their order; the initial selection of tab 0 is not
        // reported.
        Assert.Equal([2, 1], picked);
        Assert.Equal(1, tabs.selected);
        // The face marks the selected tab, so exactly one may be active and the earlier ones must
        // have been switched off.
        Assert.Equal([false, true, false], tabs.tabs.Select(t => t.face.activeSelf));
    }

    [Fact]
    public void A_stepper_side_that_may_not_move_is_grey_and_ignores_taps()
    {
        var stepper = Part<Stepper>(Show(Stepper.Build("stepper", Place.Centre(400, 90))));
        int lowered = 0, raised = 0;
        stepper.onLower.AddListener(() => lowered++);
        stepper.onRaise.AddListener(() => raised++);
        // Show sets the text and both permissions together; the lower side is barred here while
        // the upper one stays open.
        stepper.Show("500", canLower: false, canRaise: true);

        host.Tap("Canvas/stepper/minus_btn");
        host.Step();
        host.Tap("Canvas/stepper/plus_btn");
        host.Step();

        // Both sides were tapped once, and only the permitted one raised its event.
        Assert.Equal((0, 1), (lowered, raised));
        Assert.Equal("500", stepper.value!.text);
        // The barred button's edge is its grey darkened by 0.35, so the look is checked along with
        // the ignored tap.
        Assert.Equal(Palette.Darker(Palette.ButtonGrey, 0.35f), stepper.minus!.edge!.color);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(-2, false, "")]
    [InlineData(7, true, "7")]
    [InlineData(99, true, "99")]
    [InlineData(100, true, "99+")]
    public void A_badge_dot_hides_at_zero_and_caps_its_count(int count, bool shown, string text)
    {
        var dot = Part<BadgeDot>(Show(BadgeDot.Build("badge", Place.Centre(40, 40))));
        dot.SetCount(count);
        // The badge's own object is switched off at zero or below, not just its count text.
        Assert.Equal(shown, dot.gameObject.activeSelf);
        // A hidden badge's text is not compared, so the empty strings in the cases above are only
        // placeholders.
        if (shown) Assert.Equal(text, dot.count!.text);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1500, "1.5K")]
    [InlineData(2_350_000, "2.35M")]
    public void A_currency_chip_shows_the_short_number(long amount, string shown)
    {
        var chip = Part<CurrencyChip>(Show(CurrencyChip.Build(ChipKind.Gold, Place.Centre(206, 60))));
        chip.SetAmount(amount);
        // Amounts below a thousand stay whole; 1500 / 1000 gives "1.5K" and 2,350,000 / 1,000,000
        // gives "2.35M".
        Assert.Equal(shown, chip.amount!.text);
    }

    [Fact]
    public void A_countdown_counts_to_its_deadline_and_reports_the_end_once()
    {
        var clock = new SettableClock(DateTimeOffset.FromUnixTimeSeconds(1_700_000_000));
        // The clock is registered before the countdown is built, so that the label follows this
        // time and the test can move it at will.
        host.Engine.Services.Register<TimeProvider>(clock);
        var countdown = Part<CountdownLabel>(Show(CountdownLabel.Build("countdown", Place.Centre(300, 40))));
        var ends = 0;
        countdown.onEnd.AddListener(() => ends++);

        // 3725 seconds are 1 hour, 2 minutes and 5 seconds; with hours left, the seconds are not
        // shown.
        countdown.SetSecondsLeft(3725);
        Assert.Equal("1 h 2 m", countdown.time!.text);
        // 3725 - 3724 leaves 1 second: the label changes to seconds, and the end must not be
        // reported yet.
        clock.now = clock.now.AddSeconds(3724);
        host.Step();
        Assert.Equal("01 s", countdown.time.text);
        Assert.Equal(0, ends);

        // The clock is now 4 seconds past the deadline. Three frames run to show that the end is
        // reported once and not per frame, and that SecondsLeft stops at 0 instead of going to -4.
        clock.now = clock.now.AddSeconds(5);
        host.RunFrames(3);
        Assert.Equal(1, ends);
        Assert.Equal(0, countdown.SecondsLeft);
    }

    [Fact]
    public void A_row_swaps_its_value_for_the_action_and_back()
    {
        var row = Part<ListRow>(Show(ListRow.Build("row", withRank: true)));
        row.Set("Ayesha", "Level 12", "1.2K");
        row.SetRank(1);
        // The argument is a locale tag, so the button reads "Invite" and not "INVITE".
        row.ShowAction("INVITE");
        Assert.True(row.action!.gameObject.activeSelf);
        Assert.False(row.value!.gameObject.activeSelf);
        Assert.Equal("Invite", row.actionLabel!.GetComponent<Text>()!.text);
        Assert.Equal("Ayesha", row.title!.text);
        Assert.Equal(Palette.Gold, row.rank!.color);

        // An empty tag takes the action away. The value's text has survived the swap, so Set need
        // not be called again.
        row.ShowAction("");
        Assert.False(row.action.gameObject.activeSelf);
        Assert.Equal("1.2K", row.value.text);
    }

    [Fact]
    public void A_meter_fills_to_its_share_and_stays_empty_for_no_target()
    {
        var meter = Part<Meter>(Show(Meter.Build("meter", Place.Centre(500, 40), Palette.Gold)));
        // The result tells whether the target is reached: 3 of 4 is not, and the fill is 3 / 4 =
        // 0.75.
        Assert.False(meter.SetProgress(3, 4));
        Assert.Equal(0.75f, meter.fill!.fillAmount, 3);
        Assert.Equal("3/4", meter.label!.text);
        // 9 of 4 counts as reached, and the fill is held at 1 instead of 2.25.
        Assert.True(meter.SetProgress(9, 4));
        Assert.Equal(1f, meter.fill.fillAmount, 3);
        // A target of 0 is never reached and gives an empty fill, so no division by zero gets into
        // the bar.
        Assert.False(meter.SetProgress(5, 0));
        Assert.Equal(0f, meter.fill.fillAmount, 3);
    }
}
