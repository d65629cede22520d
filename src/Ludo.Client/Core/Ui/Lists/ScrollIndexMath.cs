namespace Ludo.Client.Core.Ui.Lists;

/// <summary>Which entries the row views of a recycling list should hold for a content offset.</summary>
public static class ScrollIndexMath
{
    /// <summary>Whole rows the content has moved up: y (at least 0) divided by the row height, truncated.</summary>
    public static int RowsScrolled(float contentY, float itemHeight) =>
        itemHeight > 0 ? (int)(Math.Max(contentY, 0) / itemHeight) : 0;

    /// <summary>Top-down lists: the entry the first of <paramref name="views"/> row views should hold.</summary>
    public static int TopDownFirstIndex(int rowsScrolled, int views, int count) =>
        views + rowsScrolled - 1 < count ? Math.Max(rowsScrolled - 1, 0) : Math.Max(count - views, 0);

    /// <summary>Bottom-up lists: the entry the last of <paramref name="views"/> row views should hold.</summary>
    public static int BottomUpLastIndex(int rowsScrolled, int views, int count)
    {
        var last = count - rowsScrolled + 1;
        if (last < views) last = views - 1;
        else if (last >= count) last = count - 1;
        return last;
    }

    /// <summary>
    /// Where an entry lies against the visible window of a list: 0 above it, -1 inside, 1 below;
    /// -1 for <paramref name="cardPos"/> -1 (no entry).
    /// </summary>
    public static int CardPosition(int cardPos, float contentY, float itemHeight, float viewportHeight)
    {
        if (cardPos == -1) return -1;
        if (!(itemHeight > 0)) return -1;
        var above = (int)MathF.Ceiling(contentY / itemHeight);
        var visible = (int)MathF.Ceiling(viewportHeight / itemHeight);
        if (cardPos < above) return 0;
        if (cardPos < above + visible) return -1;
        return 1;
    }

    /// <summary>The content offset that <c>ScrollToCard</c> moves to.</summary>
    public static float ScrollTarget(int cardPos, int count, float itemHeight)
    {
        var p = cardPos < 0 ? 0 : cardPos > count ? count : cardPos;
        return itemHeight * p - itemHeight;
    }
}
