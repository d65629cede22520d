/*
 * Pins the number helpers behind the short labels: choice of unit, rounding, trimming of zeros and
 * counting of decimals. They are pure functions, so no host is needed; only the culture test
 * changes thread state, and it puts it back.
 */
using System.Globalization;
using Ludo.Client.Core.Ui.Widgets;

namespace Ludo.Client.Tests.Core.Ui.Widgets;

public sealed class NumberFormatterTests
{
    /// <summary>
    /// The unit is chosen before rounding: 999,999 is still in thousands, and 999.999 then rounds
    /// to 1000, giving "1000K" and not "1M". B is the largest unit, so 1e12 becomes "1000B".
    /// Negative numbers pick their unit by magnitude.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(999, "999")]
    [InlineData(12.345, "12.35")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1.05K")]
    [InlineData(1500, "1.5K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(2_345_678, "2.35M")]
    [InlineData(1_000_000_000, "1B")]
    [InlineData(1e12, "1000B")]
    [InlineData(-1200, "-1.2K")]
    [InlineData(-5, "-5")]
    public void ToSimpleK_picks_the_unit_then_keeps_at_most_two_decimals(double num, string expected) =>
        Assert.Equal(expected, NumberFormatter.ToSimpleK(num));

    [Fact]
    public void ToSimpleK_writes_a_point_whatever_the_thread_culture()
    {
        // Under this culture 2.35 would be written "2,35" if the thread's format were used. The
        // finally block restores the old culture, so later tests on the thread do not inherit it.
        var saved = CultureInfo.CurrentCulture;
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal("2.35M", NumberFormatter.ToSimpleK(2_345_678));
            Assert.Equal("1.5K", NumberFormatter.ToSimpleK(1500));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Trimming stops at the point, so "10.00" becomes "10" and keeps its own zero. Without a point
    /// nothing stops it, and "000" ends up empty.
    /// </summary>
    [Theory]
    [InlineData("1.50", "1.5")]
    [InlineData("2.00", "2")]
    [InlineData("10.00", "10")]
    [InlineData("0.00", "0")]
    [InlineData("000", "")]
    [InlineData("", "")]
    [InlineData("1.25", "1.25")]
    [InlineData("abc", "abc")]
    public void TrimEnd_cuts_trailing_zeros_and_then_a_bare_point(string value, string expected) =>
        Assert.Equal(expected, NumberFormatter.TrimEnd(value));

    /// <summary>
    /// These values are sums of powers of two, so a float holds them exactly and their digits end:
    /// 0.125 has three. The sign does not count.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 0)]
    [InlineData(0.5, 1)]
    [InlineData(-2.25, 2)]
    [InlineData(0.125, 3)]
    public void GetDecimalPlaces_counts_digits_of_values_exact_in_base_two(float n, int expected) =>
        Assert.Equal(expected, NumberFormatter.MathDecimals.GetDecimalPlaces(n));

    [Fact]
    public void GetDecimalPlaces_sees_the_binary_expansion_of_a_tenth()
    {
        // As a float, 0.1 is slightly more than a tenth, so further digits follow the first; only
        // "more than one" is required.
        Assert.True(NumberFormatter.MathDecimals.GetDecimalPlaces(0.1f) > 1);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void GetDecimalPlaces_of_a_value_without_digits_is_zero_instead_of_a_hang(float n) =>
        Assert.Equal(0, NumberFormatter.MathDecimals.GetDecimalPlaces(n));
}
