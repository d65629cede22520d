/*
 * Table-driven checks of the language helpers: finding the script of a text, recognising fast chat
 * tags, and mapping system languages to codes and desktop locale names to system languages. The
 * last two mappings meet at SystemLanguage: "he_IL" reads as Hebrew, and Hebrew gives "IW".
 */
using Ludo.Client.Core.Locale;

namespace Ludo.Client.Tests.Core.Locale;

public class AppLangHelperTests
{
    /// <summary>
    /// Despite the method's name, position does not decide: Arabic wins over Bengali and Bengali
    /// over Devanagari wherever they stand, so Bengali followed by an Arabic letter is Arabic. Text
    /// with none of these scripts, including digits, emoji, Hebrew, empty and null, counts as
    /// English.
    /// </summary>
    [Theory]
    [InlineData("Hello", Lang.English)]
    [InlineData("", Lang.English)]
    [InlineData(null, Lang.English)]
    [InlineData("12345 \U0001F600\U0001F44D", Lang.English)]
    [InlineData("\u0645\u0631\u062D\u0628\u0627", Lang.Arabic)]
    [InlineData("Ali \u0639\u0644\u064A", Lang.Arabic)]              // Latin + Arabic
    [InlineData("\u067E\u0627\u06A9\u0633\u062A\u0627\u0646", Lang.Arabic)] // Urdu letters
    [InlineData("\u0750", Lang.Arabic)]                               // Arabic Supplement
    [InlineData("\uFEFB", Lang.Arabic)]                               // presentation form
    [InlineData("\uFB50", Lang.Arabic)]
    [InlineData("\u09AC\u09BE\u0982\u09B2\u09BE", Lang.Bengali)]
    [InlineData("\u0928\u092E\u0938\u094D\u0924\u0947", Lang.Hindi)]
    [InlineData("\u0928\u092E \u09AC\u09BE", Lang.Bengali)]          // Devanagari + Bengali
    [InlineData("\u09AC \u0645", Lang.Arabic)]                        // Arabic decides over Bengali
    [InlineData("\u05E9\u05DC\u05D5\u05DD", Lang.English)]            // Hebrew is no listed script
    [InlineData("\uFEFD", Lang.English)]                              // just past the Arabic forms range
    public void Detects_the_script(string? text, Lang expected) => Assert.Equal(expected, AppLangHelper.GetFirstLang(text));

    /// <summary>
    /// The match is exact: lowercase or a leading space makes a tag ordinary text, and null is
    /// answered with false, not an exception.
    /// </summary>
    [Theory]
    [InlineData("GG", true)]
    [InlineData("gg", false)]
    [InlineData("HI", true)]
    [InlineData("PLAY_FAST", true)]
    [InlineData("WELL_PLAYED", true)]
    [InlineData(" GG", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Recognises_fast_chat_tags(string? text, bool expected) => Assert.Equal(expected, AppLangHelper.IsFastChat(text));

    [Fact]
    public void Fast_chat_has_thirteen_tags_in_picker_order()
    {
        // Compares content and order together, so inserting or moving a tag fails even if the set
        // stays valid.
        Assert.Equal(
            ["PLAY_FAST", "EAT_YOU", "RUN_SON", "DONT_KILL", "THANKS", "OOPS", "NICE_MOVE", "LOL", "MY_DAY", "UR_DAY", "GG", "WELL_PLAYED", "HI"],
            AppLangHelper.fastStr);
    }

    /// <summary>
    /// The codes are a fixed table and need not equal the prefix of a locale name: "id_ID" reads as
    /// Indonesian, whose code is "IN". Plain Chinese has its own code, while its simplified and
    /// traditional variants share "EN" with Unknown.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "EN")]
    [InlineData(SystemLanguage.ChineseTraditional, "EN")]
    [InlineData(SystemLanguage.Unknown, "EN")]
    [InlineData(SystemLanguage.Chinese, "ZH")]
    [InlineData(SystemLanguage.Hebrew, "IW")]
    [InlineData(SystemLanguage.Belarusian, "BY")]
    [InlineData(SystemLanguage.Indonesian, "IN")]
    [InlineData(SystemLanguage.SerboCroatian, "SH")]
    [InlineData(SystemLanguage.Portuguese, "PT")]
    [InlineData(SystemLanguage.Vietnamese, "VI")]
    public void Maps_the_system_language_to_a_code(SystemLanguage lang, string code) =>
        Assert.Equal(code, AppLangHelper.GetISOCodeFromSystemLanguage(lang));

    [Fact]
    public void Every_named_system_language_has_a_two_letter_code()
    {
        // Walks the whole enum, so a newly added member is checked without a new row; the "EN"
        // given for Unknown satisfies the pattern too.
        foreach (var lang in Enum.GetValues<SystemLanguage>())
            Assert.Matches("^[A-Z]{2}$", AppLangHelper.GetISOCodeFromSystemLanguage(lang));
    }

    /// <summary>
    /// Region, encoding and modifier may follow the language after "_", "-", "." or "@". They
    /// matter for Chinese, where "Hans" selects simplified, "TW" traditional and a bare "zh" the
    /// plain value. Names without a matching language, such as "ur_PK", "POSIX" or an empty one,
    /// give Unknown.
    /// </summary>
    [Theory]
    [InlineData("pt_BR.UTF-8", SystemLanguage.Portuguese)]
    [InlineData("ar_EG", SystemLanguage.Arabic)]
    [InlineData("nl-NL", SystemLanguage.Dutch)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("id_ID", SystemLanguage.Indonesian)]
    [InlineData("he_IL", SystemLanguage.Hebrew)]
    [InlineData("sr@latin", SystemLanguage.SerboCroatian)]
    [InlineData("ur_PK", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Reads_desktop_locale_names(string name, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocaleName(name));
}
