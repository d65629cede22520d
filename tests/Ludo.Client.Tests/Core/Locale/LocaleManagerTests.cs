/*
 * Pins how LocaleManager chooses, stores and switches the interface language, looks tags up in a
 * JSON table, fills placeholders and picks fonts. Tests that need a manager get it from Make,
 * which seeds a FakeLocaleServices with a stored language, a device language and a table text
 * before constructing the manager on it. They then check two sides: the answers of the manager and
 * what the fake recorded, such as stored ints, flushes, table loads and font loads. Each Make call
 * builds a fresh pair, so no language choice or cache leaks between tests.
 */
using Ludo.Client.Core.Locale;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Locale;

public class LocaleManagerTests
{
    /// <summary>
    /// The rows cover one edge case each: a full row, a row with only English plus an unknown
    /// member that must be skipped, a tag listed twice with different texts, and a text that holds
    /// its placeholder two times. Columns left out of a row read as empty text.
    /// </summary>
    const string Table = """
        {"version": 3, "tags": [
          {"k": "HELLO", "en": "Hello", "ur": "Salaam", "ar": "\u0645\u0631\u062D\u0628\u0627", "nl": "Hallo", "es": "Hola", "pt": "Ola", "in": "Halo"},
          {"k": "ONLY_EN", "en": "Only English", "extra": "skipped"},
          {"k": "TWICE", "en": "first"},
          {"k": "UNDO_LEFT", "en": "COUNT undo left of COUNT", "nl": "nog COUNT"},
          {"k": "TWICE", "en": "second", "nl": "tweede"}
        ]}
        """;

    /// <summary>
    /// A null stored value leaves the key absent, which is what a first start looks like. That
    /// differs from 0, which is a stored choice of English. A null table leaves the resource
    /// missing altogether, while an empty string is a resource without content.
    /// </summary>
    static (LocaleManager Manager, FakeLocaleServices Services) Make(int? stored = null, SystemLanguage system = SystemLanguage.English, string? table = Table)
    {
        var services = new FakeLocaleServices { SystemLanguage = system };
        if (stored is int s) services.Ints[LocaleManager.CurrLangKey] = s;
        if (table is not null) services.Texts[LocaleManager.LocaleResource] = table;
        return (new LocaleManager(services), services);
    }

    /// <summary>
    /// Device languages without a column of their own end as English, and that fallback is stored
    /// like a real choice: French gives Lang.English, saved as 0 with one flush.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Arabic, Lang.Arabic)]
    [InlineData(SystemLanguage.Dutch, Lang.Dutch)]
    [InlineData(SystemLanguage.Spanish, Lang.Spanish)]
    [InlineData(SystemLanguage.Portuguese, Lang.Portguese)]
    [InlineData(SystemLanguage.Indonesian, Lang.Indonesian)]
    [InlineData(SystemLanguage.English, Lang.English)]
    [InlineData(SystemLanguage.French, Lang.English)]
    [InlineData(SystemLanguage.ChineseSimplified, Lang.English)]
    [InlineData(SystemLanguage.Unknown, Lang.English)]
    public void First_start_takes_the_system_language_and_stores_it(SystemLanguage system, Lang expected)
    {
        var (m, s) = Make(system: system);
        Assert.Equal(expected, m.GetCurrLang());
        Assert.Equal((int)expected, s.Ints[LocaleManager.CurrLangKey]);
        Assert.Equal(1, s.Flushes);
    }

    [Theory]
    [InlineData(1, Lang.Urdu)]
    [InlineData(0, Lang.English)]
    [InlineData(8, Lang.Indonesian)]
    public void A_stored_language_stays_whatever_the_device_says(int stored, Lang expected)
    {
        // The device is set to Arabic, which none of the cases expect, so a manager that preferred
        // the device language would fail here. Zero flushes shows that reading a valid choice does
        // not write it back.
        var (m, s) = Make(stored, SystemLanguage.Arabic);
        Assert.Equal(expected, m.GetCurrLang());
        Assert.Equal(0, s.Flushes);
    }

    /// <summary>
    /// 6 and 7 lie between the accepted values 0 and 8, so a plain range check would not be enough
    /// to reject them. The device is Dutch, which tells a return to the system language apart from
    /// a plain fallback to English.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(-1)]
    public void A_stored_value_that_is_no_interface_language_counts_as_not_chosen(int stored)
    {
        var (m, s) = Make(stored, SystemLanguage.Dutch);
        Assert.Equal(Lang.Dutch, m.GetCurrLang());
        Assert.Equal((int)Lang.Dutch, s.Ints[LocaleManager.CurrLangKey]);
    }

    [Fact]
    public void Lookup_rules()
    {
        var (m, _) = Make(stored: (int)Lang.Dutch);
        // A tag that is not in the table comes back as itself, while a known tag with an empty
        // column gives empty text. This difference is why "hello" proves case sensitivity: it is
        // returned unchanged instead of as "Hallo".
        Assert.Equal("Hallo", m.GetLocaleString("HELLO"));
        Assert.Equal("NOT_IN_TABLE", m.GetLocaleString("NOT_IN_TABLE"));
        Assert.Equal("", m.GetLocaleString("ONLY_EN")); // an empty column has no English fallback
        Assert.Equal("tweede", m.GetLocaleString("TWICE")); // the later entry wins
        Assert.Equal("hello", m.GetLocaleString("hello")); // tags are case-sensitive
        Assert.Equal("", m.GetLocaleString(null));
    }

    [Theory]
    [InlineData("en", "Hello")]
    [InlineData("ur", "Salaam")]
    [InlineData("ar", "\u0645\u0631\u062D\u0628\u0627")]
    [InlineData("nl", "Hallo")]
    [InlineData("es", "Hola")]
    [InlineData("pt", "Ola")]
    [InlineData("in", "Halo")]
    public void Each_language_reads_its_own_column(string code, string expected)
    {
        var (m, _) = Make();
        // The manager starts in English, so each other code has to switch the column. Reading the
        // code back also checks that the mapping works in both directions.
        m.UpdateCurrLang(code);
        Assert.Equal(expected, m.GetLocaleString("HELLO"));
        Assert.Equal(code, m.GetCurrLangStr());
    }

    [Fact]
    public void Placeholders_are_replaced_everywhere_and_case_sensitively()
    {
        var (m, _) = Make(stored: 0);
        Assert.Equal("3 undo left of 3", m.GetLocaleString("UNDO_LEFT", "COUNT", "3"));
        Assert.Equal("Loving Ludo? loving xyz", m.GetLocaleReplace("Loving XYZ? loving xyz", "XYZ", "Ludo"));
        // A null value counts as empty text, so the two spaces around TIME remain.
        Assert.Equal("a  b", m.GetLocaleReplace("a TIME b", "TIME", null));
        // string.Replace throws on an empty search text, so this input needs handling of its own
        // and must return the text as it was.
        Assert.Equal("unchanged", m.GetLocaleReplace("unchanged", "", "x"));
        Assert.Equal("MISSING_TAG", m.GetLocaleString("MISSING_TAG", "COUNT", "1"));
    }

    [Fact]
    public void The_table_is_read_once_on_first_lookup()
    {
        var (m, s) = Make(stored: 0);
        // Constructing the manager must not touch the table. The first lookup loads it and the
        // second, for another tag, uses the same copy.
        Assert.Equal(0, s.TextLoads);
        m.GetLocaleString("HELLO");
        m.GetLocaleString("TWICE");
        Assert.Equal(1, s.TextLoads);
    }

    /// <summary>
    /// The cases run from a missing resource through text that is not JSON to valid JSON of the
    /// wrong shape. In all of them the lookup behaves as if the table had no rows.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"tags\": 5}")]
    [InlineData("{\"tags\": [1, {\"k\": 2, \"en\": 3}]}")]
    public void A_broken_table_shows_tags_and_never_throws(string? table)
    {
        var (m, _) = Make(stored: 0, table: table);
        Assert.Equal("HELLO", m.GetLocaleString("HELLO"));
    }

    [Theory]
    [InlineData("{\"tags\": [{\"k\": \"HELLO\", \"en\": 5}]}")]
    [InlineData("null")]
    public void The_table_is_read_by_the_wire_codec_which_refuses_it_whole(string table)
    {
        // A text of the wrong kind fails the whole table.
        var (m, _) = Make(stored: 0, table: table);
        Assert.Equal("HELLO", m.GetLocaleString("HELLO"));
        // The codec's keys must be "k" followed by ColumnKeys in the same order, so adding or
        // moving a column in only one of the two places fails here.
        Assert.Equal(["k", .. LocaleConfigReader.ColumnKeys], ((RecordFormatter<LocaleTag>)WireCodec.FormatterOf<LocaleTag>()).Keys);
    }

    [Fact]
    public void A_null_entry_fails_the_table_and_every_tag_shows_itself()
    {
        // The valid HELLO row after the null would give "Hello" if good rows were kept. Getting
        // the tag back shows that the whole table was dropped.
        var (m, _) = Make(stored: 0, table: "{\"tags\": [null, {\"k\": \"HELLO\", \"en\": \"Hello\"}]}");
        Assert.Equal("HELLO", m.GetLocaleString("HELLO"));
    }

    [Fact]
    public void Changing_the_language_stores_flushes_and_tells_listeners()
    {
        var (m, s) = Make(stored: 0);
        m.UpdateCurrLang("ar");
        Assert.Equal(Lang.Arabic, m.GetCurrLang());
        Assert.Equal(2, s.Ints[LocaleManager.CurrLangKey]);
        Assert.Equal(1, s.Flushes);
        Assert.Equal(1, s.LocaleChanges);

        // An unknown code does not keep the current Arabic; it switches to English and stores 0
        // over the 2.
        m.UpdateCurrLang("fr");
        Assert.Equal(Lang.English, m.GetCurrLang());
        Assert.Equal(0, s.Ints[LocaleManager.CurrLangKey]);
    }

    /// <summary>
    /// Matching is exact: Indonesian answers to "in" but not to "id", and "EN" only gives English
    /// because it takes the same fallback as any unknown code.
    /// </summary>
    [Theory]
    [InlineData("en", Lang.English)]
    [InlineData("ur", Lang.Urdu)]
    [InlineData("ar", Lang.Arabic)]
    [InlineData("nl", Lang.Dutch)]
    [InlineData("pt", Lang.Portguese)]
    [InlineData("es", Lang.Spanish)]
    [InlineData("in", Lang.Indonesian)]
    [InlineData("id", Lang.English)]
    [InlineData("fr", Lang.English)]
    [InlineData("EN", Lang.English)]
    [InlineData("", Lang.English)]
    [InlineData(null, Lang.English)]
    public void Codes_map_to_languages(string? code, Lang lang) => Assert.Equal(lang, LocaleManager.ConvertStrToLang(code));

    /// <summary>
    /// Arabic uses one font for both styles, while the Latin fonts differ by style. Urdu takes the
    /// Latin font, in line with its Roman spelling in the table.
    /// </summary>
    [Theory]
    [InlineData(Lang.Arabic, false, "Mirza-Bold")]
    [InlineData(Lang.Arabic, true, "Mirza-Bold")]
    [InlineData(Lang.Bengali, true, "NotoSansBengali-Black")]
    [InlineData(Lang.Hindi, false, "NotoSansDevanagari-SemiCondensedBlack")]
    [InlineData(Lang.Urdu, false, "luckiest")]
    [InlineData(Lang.English, true, "Montserrat")]
    [InlineData(Lang.Spanish, false, "luckiest")]
    public void Font_names_per_language_and_style(Lang lang, bool secondary, string name) =>
        Assert.Equal(name, LocaleManager.GetFontFileName(lang, secondary));

    [Fact]
    public void Fonts_are_cached_per_language_and_style_also_when_missing()
    {
        var (m, s) = Make(stored: (int)Lang.Arabic);
        s.Fonts.Add("Font/Mirza-Bold");
        // Lang.Null means the current language, here Arabic, so both calls must end at the same
        // cache entry, "Arabic_p", with a single load.
        var a = m.GetFont(false, Lang.Null);
        var b = m.GetFont(false, Lang.Arabic);
        Assert.Equal(Font.Get("Font/Mirza-Bold"), a);
        Assert.Same(a, b);
        Assert.Single(s.FontLoads);
        Assert.True(m.fonts.ContainsKey("Arabic_p"));

        // Montserrat was not added to the fake, so the load fails. The null result must be cached
        // too, or the second call would add another entry to FontLoads.
        Assert.Null(m.GetFont(true, Lang.English));
        Assert.Null(m.GetFont(true, Lang.English));
        Assert.Equal(["Font/Mirza-Bold", "Font/Montserrat"], s.FontLoads);
    }
}
