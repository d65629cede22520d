/*
 * Pins the output of ArabicShaper.Shape, which takes letters in reading order and gives back
 * presentation forms in the same order, without reversing anything. A table of Arabic, Persian and
 * Urdu words covers the joining rules, and single tests cover vowel marks, text without Arabic
 * letters, and several words in one string. Expected values are written as code points, and both
 * sides go through Hex before they are compared.
 */
using Ludo.Client.Core.Locale;

namespace Ludo.Client.Tests.Core.Locale;

// Expected forms are taken from the Unicode Arabic Presentation Forms charts and the joining
// types of ArabicShaping.txt (D = joins both sides, R = joins only to the letter before it).
public class ArabicShaperTests
{
    /// <summary>
    /// Builds a string from code points; one above FFFF becomes a surrogate pair.
    /// </summary>
    static string S(params int[] cps) => string.Concat(cps.Select(char.ConvertFromUtf32));

    /// <summary>
    /// Lists code points rather than UTF-16 units, so a failed assertion shows forms, marks and the
    /// invisible ZWNJ by number.
    /// </summary>
    static string Hex(string s) => string.Join(" ", s.EnumerateRunes().Select(r => r.Value.ToString("X4")));

    /// <summary>
    /// Each row holds a label, the input and the expected forms. In the first row four letters give
    /// three code points, because lam and alef fuse into FEFC; the meem after them is isolated
    /// because alef never joins forward. In "marhaba" reh takes its final form FEAE, and hah then
    /// starts afresh with the initial form FEA3.
    /// </summary>
    public static TheoryData<string, string, int[]> Words => new()
    {
        // Arabic
        { "salam: seen initial, lam-alef final, meem isolated", "\u0633\u0644\u0627\u0645", [0xFEB3, 0xFEFC, 0xFEE1] },
        { "muhammad: initial, medial, medial, final", "\u0645\u062D\u0645\u062F", [0xFEE3, 0xFEA4, 0xFEE4, 0xFEAA] },
        { "marhaba: reh breaks the join", "\u0645\u0631\u062D\u0628\u0627", [0xFEE3, 0xFEAE, 0xFEA3, 0xFE92, 0xFE8E] },
        { "ahlan: lam-alef after heh", "\u0623\u0647\u0644\u0627", [0xFE83, 0xFEEB, 0xFEFC] },
        { "al-islam: both lam-alef ligatures", "\u0627\u0644\u0625\u0633\u0644\u0627\u0645", [0xFE8D, 0xFEF9, 0xFEB3, 0xFEFC, 0xFEE1] },
        { "li'anna: isolated lam-alef-hamza", "\u0644\u0623\u0646", [0xFEF7, 0xFEE5] },
        { "la alone", "\u0644\u0627", [0xFEFB] },
        { "lam with alef madda", "\u0644\u0622", [0xFEF5] },
        { "alef maksura joined at the end", "\u0639\u0644\u0649", [0xFECB, 0xFEE0, 0xFEF0] },
        { "hamza does not join", "\u0645\u0627\u0621", [0xFEE3, 0xFE8E, 0xFE80] },
        { "tatweel makes the next letter final", "\u0640\u0628", [0x0640, 0xFE90] },
        // Persian
        { "pazhuhesh: peh, jeh, waw, heh, sheen", "\u067E\u0698\u0648\u0647\u0634", [0xFB58, 0xFB8B, 0xFEED, 0xFEEB, 0xFEB6] },
        { "chay: tcheh, alef, farsi yeh", "\u0686\u0627\u06CC", [0xFB7C, 0xFE8E, 0xFBFC] },
        { "ketab: keheh", "\u06A9\u062A\u0627\u0628", [0xFB90, 0xFE98, 0xFE8E, 0xFE8F] },
        { "mikhaham: ZWNJ stops the join", "\u0645\u06CC\u200C\u062E\u0648\u0627\u0647\u0645", [0xFEE3, 0xFBFD, 0x200C, 0xFEA7, 0xFEEE, 0xFE8D, 0xFEEB, 0xFEE2] },
        { "gorg: gaf medial", "\u06AF\u0631\u06AF", [0xFB94, 0xFEAE, 0xFB92] },
        // Urdu
        { "pakistan", "\u067E\u0627\u06A9\u0633\u062A\u0627\u0646", [0xFB58, 0xFE8E, 0xFB90, 0xFEB4, 0xFE98, 0xFE8E, 0xFEE5] },
        { "theek: tteh, do-chashmi heh, yeh, keheh", "\u0679\u06BE\u06CC\u06A9", [0xFB68, 0xFBAD, 0xFBFF, 0xFB8F] },
        { "bare: rreh, yeh barree", "\u0628\u0691\u06D2", [0xFE91, 0xFB8D, 0xFBAE] },
        { "mein: noon ghunna final", "\u0645\u06CC\u06BA", [0xFEE3, 0xFBFF, 0xFB9F] },
        { "dollar: ddal", "\u0688\u0627\u0644\u0631", [0xFB88, 0xFE8D, 0xFEDF, 0xFEAE] },
        { "ghar", "\u06AF\u06BE\u0631", [0xFB94, 0xFBAD, 0xFEAE] },
        { "hai: heh goal, yeh barree final", "\u06C1\u06D2", [0xFBA8, 0xFBAF] },
        { "heh goal medial", "\u06A9\u06C1\u0627", [0xFB90, 0xFBA9, 0xFE8E] },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Shapes_words_into_presentation_forms(string why, string word, int[] expected)
    {
        // The label only names the row in test output; this use keeps xUnit's analyzers from
        // flagging an unused theory parameter.
        Assert.True(why.Length > 0);
        Assert.Equal(Hex(S(expected)), Hex(ArabicShaper.Shape(word)));
    }

    [Fact]
    public void Marks_are_transparent_to_joining_and_can_be_dropped()
    {
        var word = "\u0645\u064F\u062D\u064E\u0645\u064E\u0651\u062F"; // muhammad with harakat
        // Each mark stays behind its letter, and the second meem is still medial (FEE4) although
        // two marks separate it from dal.
        Assert.Equal(Hex(S(0xFEE3, 0x064F, 0xFEA4, 0x064E, 0xFEE4, 0x064E, 0x0651, 0xFEAA)), Hex(ArabicShaper.Shape(word)));
        // The forms match those above, so joining does not depend on whether marks are kept.
        Assert.Equal(Hex(S(0xFEE3, 0xFEA4, 0xFEE4, 0xFEAA)), Hex(ArabicShaper.Shape(word, keepMarks: false)));
    }

    [Fact]
    public void A_mark_between_lam_and_alef_still_makes_the_ligature()
    {
        // lam, fatha, alef -> lam-alef isolated, then the fatha
        Assert.Equal(Hex(S(0xFEFB, 0x064E)), Hex(ArabicShaper.Shape("\u0644\u064E\u0627")));
    }

    /// <summary>
    /// Covers empty, Latin, Bengali and emoji input; the emoji is a surrogate pair that has to come
    /// through whole.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Hello, world 123")]
    [InlineData("\u09AC\u09BE\u0982\u09B2\u09BE")]
    [InlineData("\U0001F600 ok")]
    public void Text_without_Arabic_letters_is_unchanged(string text) => Assert.Equal(text, ArabicShaper.Shape(text));

    [Fact]
    public void Words_shape_independently_and_digits_stay_western()
    {
        // "salam 12": a space ends the word; digits are not turned into Arabic-Indic ones.
        Assert.Equal(Hex(S(0xFEB3, 0xFEFC, 0xFEE1, ' ', '1', '2')), Hex(ArabicShaper.Shape("\u0633\u0644\u0627\u0645 12")));
    }
}
