using Ludo.Client.Core.Ui.Lists;

namespace Ludo.Client.Tests.Core.Ui.Lists;

public sealed class ScrollIndexMathTests
{
    [Theory]
    [InlineData(0, 14, 100, 0)]
    [InlineData(1, 14, 100, 0)]
    [InlineData(5, 14, 100, 4)]
    [InlineData(86, 14, 100, 85)]
    [InlineData(87, 14, 100, 86)]   // views end exactly at the last entry
    [InlineData(95, 14, 100, 86)]   // past the end: the last 14 entries
    [InlineData(3, 5, 5, 0)]        // a short list never moves
    public void Top_down_first_index(int rowsScrolled, int views, int count, int expected) =>
        Assert.Equal(expected, ScrollIndexMath.TopDownFirstIndex(rowsScrolled, views, count));

    [Theory]
    [InlineData(90, 14, 100, 13)]   // opened at the bottom of a 100-entry chat: the first views, clamped
    [InlineData(85, 14, 100, 16)]
    [InlineData(0, 14, 100, 99)]    // at the top: the newest entries
    [InlineData(1, 14, 100, 99)]
    [InlineData(99, 14, 100, 13)]   // below the first views: clamped to views - 1
    [InlineData(0, 5, 5, 4)]
    public void Bottom_up_last_index(int rowsScrolled, int views, int count, int expected) =>
        Assert.Equal(expected, ScrollIndexMath.BottomUpLastIndex(rowsScrolled, views, count));

    [Theory]
    [InlineData(-30f, 80f, 0)]
    [InlineData(79.9f, 80f, 0)]
    [InlineData(80f, 80f, 1)]
    [InlineData(400f, 80f, 5)]
    [InlineData(100f, 0f, 0)]
    public void Rows_scrolled_counts_whole_rows_and_treats_a_pull_above_the_top_as_zero(float y, float h, int expected) =>
        Assert.Equal(expected, ScrollIndexMath.RowsScrolled(y, h));

    [Theory]
    [InlineData(-1, 400f, -1)]
    [InlineData(0, 0f, -1)]
    [InlineData(9, 0f, -1)]
    [InlineData(10, 0f, 1)]
    [InlineData(4, 400f, 0)]        // a = 5: entries 0-4 are above
    [InlineData(5, 400f, -1)]
    [InlineData(14, 400f, -1)]
    [InlineData(15, 400f, 1)]
    [InlineData(5, 440f, 0)]        // a = ceil(5.5) = 6
    public void Card_position_against_the_visible_window(int card, float y, int expected) =>
        Assert.Equal(expected, ScrollIndexMath.CardPosition(card, y, 80, 800));

    [Theory]
    [InlineData(-3, 100, -80f)]
    [InlineData(0, 100, -80f)]
    [InlineData(1, 100, 0f)]
    [InlineData(50, 100, 3920f)]
    [InlineData(100, 100, 7920f)]
    [InlineData(105, 100, 7920f)]
    public void Scroll_target_clamps_the_entry_to_the_list(int card, int count, float expected) =>
        Assert.Equal(expected, ScrollIndexMath.ScrollTarget(card, count, 80));
}
