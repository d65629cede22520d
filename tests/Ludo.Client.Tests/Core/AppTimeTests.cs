/*
 * Checks how a number of seconds is turned into a short or long text of days, hours, minutes and
 * seconds.
 */
using Ludo.Client.Core;

namespace Ludo.Client.Tests.Core;

public class AppTimeTests
{
    /// <summary>
    /// 90061 is 1 day, 1 hour, 1 minute and 1 second, so three parts drop the second. Zero days,
    /// hours or minutes are skipped, but zero seconds are written when a part is left. Negative
    /// times and zero parts give an empty text.
    /// </summary>
    [Theory]
    [InlineData(3725, 2, true, "1 h 2 m ")]
    [InlineData(90061, 3, false, "1 Day 1 Hr 1 Min ")]
    [InlineData(90061, 4, true, "1 d 1 h 1 m 01 s")]
    [InlineData(172800, 2, false, "2 Days 00 Sec")]
    [InlineData(172800, 1, true, "2 d ")]
    [InlineData(59, 1, true, "59 s")]
    [InlineData(5, 1, true, "05 s")]
    [InlineData(5, 1, false, "05 Sec")]
    [InlineData(0, 3, true, "00 s")]
    [InlineData(3600, 3, false, "1 Hr 00 Sec")]
    [InlineData(86399, 3, true, "23 h 59 m 59 s")]
    [InlineData(3725, 0, true, "")]
    [InlineData(90061, 0, false, "")]
    [InlineData(-5, 3, true, "")]
    [InlineData(-90061, 3, false, "")]
    [InlineData(-60, 3, true, "")]
    [InlineData(-3600, 1, false, "")]
    [InlineData(-172800, 2, false, "")]
    public void FormatTime_writes_at_most_the_given_number_of_parts(int seconds, int unit, bool shortForm, string expected) =>
        Assert.Equal(expected, AppTime.FormatTime(seconds, unit, shortForm));
}
