/*
 * Pins how BidiText.ToVisual turns a line from reading order into the order in which it is drawn
 * from left to right. The input is already shaped, because ordering moves characters and does not
 * choose letter forms; the last test runs ArabicShaper first to show the two steps together. The
 * other tests cover line breaks, surrogate pairs and the choice of base direction.
 */
using Ludo.Client.Core.Locale;

namespace Ludo.Client.Tests.Core.Locale;

public class BidiTextTests
{
    static string S(params int[] cps) => string.Concat(cps.Select(char.ConvertFromUtf32));

    static string Hex(string s) => string.Join(" ", s.EnumerateRunes().Select(r => r.Value.ToString("X4")));

    /// <summary>
    /// Three code points for four letters, as the middle one is the lam-alef ligature; SalamVisual
    /// is the same three reversed.
    /// </summary>
    const string Salam = "\uFEB3\uFEFC\uFEE1";        // shaped, logical order
    const string SalamVisual = "\uFEE1\uFEFC\uFEB3";  // drawn left to right

    /// <summary>
    /// In a right-to-left line the runs are laid out from the right while digits and Latin words
    /// keep their inner order, so Salam + " 123" becomes "123 " + SalamVisual. Brackets swap places
    /// and are also mirrored, which is why the bracket row looks the same at both ends. After
    /// Arabic letters a dash splits two numbers, so "10-20" is drawn "20-10", but a colon or a
    /// point does not.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        { "Arabic alone is reversed", Salam, SalamVisual },
        { "digits keep their order at the end of the line", Salam + " 123", "123 " + SalamVisual },
        { "digits inside keep their order", Salam + " 2024 " + Salam, SalamVisual + " 2024 " + SalamVisual },
        { "a Latin word keeps its order", Salam + " Ali", "Ali " + SalamVisual },
        { "a Latin phrase with a number stays one run", Salam + " Ali 2", "Ali 2 " + SalamVisual },
        { "brackets are mirrored", "(" + Salam + ")", "(" + SalamVisual + ")" },
        { "percent goes with the number", "\uFEA7\uFEBC\uFEE2 50%", "%50 \uFEE2\uFEBC\uFEA7" },
        { "decimal number stays whole", Salam + " 1.5", "1.5 " + SalamVisual },
        { "Arabic-Indic digits keep their order", Salam + " \u0661\u0662\u0663", "\u0661\u0662\u0663 " + SalamVisual },
        { "Persian digits keep their order", Salam + " \u06F1\u06F2", "\u06F1\u06F2 " + SalamVisual },
        { "a clock time stays whole", Salam + " 12:30", "12:30 " + SalamVisual },
        { "numbers joined by a dash after Arabic letters are separate runs", Salam + " 10-20", "20-10 " + SalamVisual },
        { "left-to-right text is untouched", "Hello (world) 12", "Hello (world) 12" },
        { "Arabic inside an English line is reversed in place", "I said " + Salam + " twice", "I said " + SalamVisual + " twice" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Orders_a_line_for_display(string why, string logical, string visual)
    {
        Assert.True(why.Length > 0);
        Assert.Equal(Hex(visual), Hex(BidiText.ToVisual(logical)));
    }

    [Fact]
    public void Each_line_is_ordered_on_its_own()
    {
        var muhammad = "\uFEE3\uFEA4\uFEE4\uFEAA";
        // The first line stays first, which reversing the whole string would break, and CR LF
        // comes out as a single line feed.
        Assert.Equal(SalamVisual + "\n" + "\uFEAA\uFEE4\uFEA4\uFEE3", BidiText.ToVisual(Salam + "\r\n" + muhammad));
    }

    [Fact]
    public void Emoji_stay_whole_when_reversed()
    {
        // The emoji is two UTF-16 units; reversing them one by one would leave an invalid pair.
        var visual = BidiText.ToVisual(Salam + " \U0001F600", TextDirection.RightToLeft);
        Assert.Equal(Hex("\U0001F600 " + SalamVisual), Hex(visual));
    }

    /// <summary>
    /// Under Auto the letters decide, and "123", which has none, counts as right-to-left. An
    /// explicit direction overrides the letters, as the last row shows with "Hello".
    /// </summary>
    [Theory]
    [InlineData("Hello", TextDirection.Auto, false)]
    [InlineData("\u0633\u0644\u0627\u0645", TextDirection.Auto, true)]
    [InlineData("123", TextDirection.Auto, true)]
    [InlineData("Hello", TextDirection.RightToLeft, true)]
    public void Finds_the_line_direction(string text, TextDirection direction, bool rtl) =>
        Assert.Equal(rtl, BidiText.IsRightToLeft(text, direction));

    [Fact]
    public void Shaping_then_ordering_gives_the_drawn_sequence()
    {
        // "Pakistan 2" in Urdu: letters right to left, the digit left of them.
        var drawn = BidiText.ToVisual(ArabicShaper.Shape("\u067E\u0627\u06A9\u0633\u062A\u0627\u0646 2"));
        // Seven letters give seven forms here, with no ligature; the first letter, peh (FB58),
        // ends up last because it is drawn furthest right.
        Assert.Equal(Hex(S('2', ' ', 0xFEE5, 0xFE8E, 0xFE98, 0xFEB4, 0xFB90, 0xFE8E, 0xFB58)), Hex(drawn));
    }
}
