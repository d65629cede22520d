using Ludo.Client.Events;

namespace Ludo.Client.Tests.Events;

public sealed class ChestMeterMathTests
{
    [Theory]
    [InlineData(23, 10, "3 / 10 Kills", 2)]
    [InlineData(20, 10, "10 / 10 Kills", 2)]
    [InlineData(7, 10, "7 / 10 Kills", 0)]
    [InlineData(0, 10, "0 / 10 Kills", 0)]
    [InlineData(5, 0, "0 / 0 Kills", 0)]
    public void A_meter_shows_the_count_within_the_current_chest_and_the_chests_waiting(long meter, long cap, string text, long waiting)
    {
        Assert.Equal(text, ChestMeterMath.CountText(meter, cap, " Kills"));
        Assert.Equal(waiting, ChestMeterMath.Waiting(meter, cap));
    }

    [Theory]
    [InlineData(4, 2, 2, 0, 2)]    // a ×2 booster used twice added two of the four
    [InlineData(3, 1, 0, 0, 3)]    // no booster
    [InlineData(3, 3, 5, 0, 0)]    // a booster said to add more than came: none are own
    [InlineData(2, 2, 0, 3, 2)]    // charges up again: never more than the new ones
    public void The_own_kills_are_the_new_ones_less_what_the_booster_added(int news, int mul, int oldLeft, int newLeft, int own) =>
        Assert.Equal(own, ChestMeterMath.OwnCount(news, mul, oldLeft, newLeft));

    [Fact]
    public void Steps_past_the_cap_start_the_bar_again()
    {
        // Old count 8, three new with a cap of 10: 8→9, 9→10 (a chest), then 0→1.
        Assert.Equal([8L, 9L, 0L], new long[] { 8, 9, 10 }.Select(f => ChestMeterMath.StepFrom(f, 10)));
    }
}
