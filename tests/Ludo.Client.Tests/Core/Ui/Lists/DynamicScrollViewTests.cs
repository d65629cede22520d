/*
 * Exercises DynamicScrollView, which shows long lists through a small set of pooled rows, on a
 * HeadlessHost. Each test builds a view with the ListScene helpers, fills it with SetData, moves
 * the content by SetY or the mouse wheel, and steps the host so that the view can rebind its rows.
 * The checks then compare the entry indexes held by the rows, and the rows' positions, with what
 * the scroll offset demands. Top-down and bottom-up lists, added pages, pooling and
 * ten-thousand-entry runs are covered.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Tests.Core;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using static Ludo.Client.Tests.Core.Ui.Lists.ListScene;

namespace Ludo.Client.Tests.Core.Ui.Lists;

public sealed class DynamicScrollViewTests : IDisposable
{
    /// <summary>
    /// The usual viewport is exactly ten rows high, so offsets and expected indexes can be worked
    /// out in whole rows.
    /// </summary>
    const float H = 10 * RowHeight;
    readonly HeadlessHost host = new();

    public DynamicScrollViewTests()
    {
        host.Register("HomeScene", () => new SceneObject("home"));
        host.LoadScene("HomeScene");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares each row with the entry it currently shows, not with its place in the list, so it
    /// holds after any amount of recycling. An empty view passes, so callers check the held indexes
    /// as well.
    /// </summary>
    static void AssertRowsAtTheirPoints(DynamicScrollView view)
    {
        foreach (var item in view.activeScrollItems)
        {
            var row = (TestRow)item;
            Assert.True(row.gameObject.activeInHierarchy);
            Assert.Equal(row.shown!.GetScrollPoint(), row.transform.localPosition);
        }
    }

    [Fact]
    public void A_top_down_list_keeps_fourteen_views_and_moves_them_with_the_content()
    {
        var view = Dynamic(H, bottomToTop: false, out var content);
        view.SetData(Entries(100));

        // Ten rows fill the viewport and four more are spare. Range includes both ends, so 0 to 13
        // is fourteen entries.
        Assert.Equal(14, view.activeScrollItems.Count);
        Assert.Equal(Range(0, 13), Held(view.activeScrollItems));
        Assert.Equal(100 * RowHeight, content.transform.rect.height);
        // Scroll points are row centres measured from the content's top left corner with y
        // pointing up, so entry 99 lies 99.5 rows below the top.
        Assert.Equal(new Vector3(RowWidth / 2, -RowHeight / 2, 0), view.scrollData[0].GetScrollPoint());
        Assert.Equal(new Vector3(RowWidth / 2, -RowHeight / 2 - 99 * RowHeight, 0), view.scrollData[99].GetScrollPoint());

        SetY(content, 5 * RowHeight);
        host.Step();
        // With five rows scrolled away the window starts at entry 4, one spare above the first
        // visible entry, and the other three spares lie below.
        Assert.Equal(Range(4, 17), Held(view.activeScrollItems));
        Assert.Equal((4, 17), (view.firstDataIndex, view.lastDataIndex));
        AssertRowsAtTheirPoints(view);

        // A negative offset pulls the list past its top; the window must stop at entry 0 instead
        // of asking for entries before it.
        SetY(content, -30);
        host.Step();
        Assert.Equal(Range(0, 13), Held(view.activeScrollItems));
        AssertRowsAtTheirPoints(view);
    }

    [Fact]
    public void A_move_of_less_than_one_row_recycles_nothing()
    {
        var view = Dynamic(H, bottomToTop: false, out var content);
        view.SetData(Entries(100));

        SetY(content, RowHeight * 0.9f);
        host.Step();
        SetY(content, RowHeight * 2.5f);
        host.Step();
        Assert.Equal(Range(1, 14), Held(view.activeScrollItems));
        SetY(content, RowHeight * 3.2f);
        host.Step();
        // From 2.5 to 3.2 rows is a move of only 0.7 row, so the window stays at 1 to 14 although
        // a row boundary was crossed. Entries 3 to 13, the visible ones, are still covered.
        Assert.Equal(Range(1, 14), Held(view.activeScrollItems));
    }

    [Fact]
    public void A_list_shorter_than_the_viewport_gives_every_entry_a_view_and_never_recycles()
    {
        // Unrestricted movement keeps the ScrollRect from pulling the content back, so the far
        // offsets below really reach the view.
        var view = Dynamic(H, bottomToTop: false, out var content, ScrollRect.MovementType.Unrestricted);
        view.SetData(Entries(5));

        // The content is never lower than the viewport: five entries still get a height of ten
        // rows.
        Assert.Equal(H, content.transform.rect.height);
        Assert.Equal(Range(0, 4), Held(view.activeScrollItems));
        foreach (var y in new[] { 3 * RowHeight, 40 * RowHeight, -20 * RowHeight, 0 })
        {
            SetY(content, y);
            host.Step();
            Assert.Equal(Range(0, 4), Held(view.activeScrollItems));
            AssertRowsAtTheirPoints(view);
        }
    }

    [Fact]
    public void A_bottom_up_list_taller_than_the_viewport_opens_at_the_bottom_with_entry_0_lowest()
    {
        var view = Dynamic(H, bottomToTop: true, out var content);
        view.SetData(Entries(40));
        host.Step();

        // Forty rows less the ten visible ones leave an offset of 30 rows, at which the bottom end
        // of the content is on screen.
        Assert.Equal(40 * RowHeight - H, Y(content));
        var lowest = view.activeScrollItems.MinBy(v => v.transform.localPosition.Y)!;
        Assert.Equal(0, ((TestRow)lowest).shown!.index);
        Assert.Equal(RowHeight / 2 - 40 * RowHeight, lowest.transform.localPosition.Y);
        Assert.Equal(Range(0, 13), Held(view.activeScrollItems));

        // Up by five rows: entries 5-14 are on screen, the views hold two spare on each side.
        SetY(content, 25 * RowHeight);
        host.Step();
        Assert.Equal(Range(3, 16), Held(view.activeScrollItems));
        AssertRowsAtTheirPoints(view);

        SetY(content, 30 * RowHeight);
        host.Step();
        Assert.Equal(Range(0, 13), Held(view.activeScrollItems));
    }

    [Fact]
    public void A_short_bottom_up_list_sits_at_the_bottom_of_the_viewport()
    {
        var view = Dynamic(H, bottomToTop: true, out var content);
        view.SetData(Entries(3));

        Assert.Equal(0, Y(content));
        // Entry 0 is centred half a row above the viewport's lower edge, and later entries stack
        // upwards from there.
        Assert.Equal(RowHeight / 2 - H, view.scrollData[0].GetScrollPoint().Y);
        Assert.Equal(RowHeight / 2 - H + 2 * RowHeight, view.scrollData[2].GetScrollPoint().Y);
    }

    /// <summary>
    /// The expected offset is card - 1 rows, with the card held between 0 and the entry count: 20
    /// gives 19, 105 counts as 100 and gives 99, and -3 counts as 0 and gives -1. The first and
    /// last lie outside the normal scroll range, hence the unrestricted movement.
    /// </summary>
    [Theory]
    [InlineData(-3, -RowHeight)]
    [InlineData(105, RowHeight * 99)]
    [InlineData(20, RowHeight * 19)]
    public void ScrollToCard_slides_the_content_to_the_entry(int card, float expected)
    {
        var view = Dynamic(H, bottomToTop: false, out var content, ScrollRect.MovementType.Unrestricted);
        view.SetData(Entries(100));

        view.ScrollToCard(card);
        host.Step(0.1f);
        // After 0.1 s the slide must still be under way, which rules out a jump; by 0.3 s it has
        // to be finished.
        Assert.NotEqual(expected, Y(content));
        host.RunFor(0.2f);
        Assert.Equal(expected, Y(content), 3);
    }

    [Fact]
    public void HasReachedBottom_needs_a_list_taller_than_the_viewport_scrolled_to_its_bottom()
    {
        var view = Dynamic(H, bottomToTop: false, out var content);
        view.SetData(Entries(5));
        host.Step();
        Assert.False(view.HasReachedBottom());

        view.SetData(Entries(30));
        host.Step();
        Assert.False(view.HasReachedBottom());
        SetY(content, 30 * RowHeight - H);
        host.Step();
        Assert.True(view.HasReachedBottom());

        // An emptied list has no bottom to reach, even though the previous list was scrolled to
        // its end.
        view.SetData([]);
        Assert.False(view.HasReachedBottom());
    }

    [Fact]
    public void GetMyCardPos_places_an_entry_above_inside_or_below_the_visible_window()
    {
        var view = Dynamic(H, bottomToTop: false, out var content);
        view.SetData(Entries(100));
        SetY(content, 20 * RowHeight);

        // The result is 0 for an entry above the window, 1 for one below it, and -1 both for a
        // visible entry and for the index -1. At an offset of 20 rows, entries 20 to 29 are
        // visible.
        Assert.Equal(-1, view.GetMyCardPos(-1));
        Assert.Equal(0, view.GetMyCardPos(19));
        Assert.Equal(-1, view.GetMyCardPos(20));
        Assert.Equal(-1, view.GetMyCardPos(29));
        Assert.Equal(1, view.GetMyCardPos(30));
    }

    [Fact]
    public void Starting_afresh_reuses_the_pooled_rows()
    {
        var view = Dynamic(H, bottomToTop: false, out _);
        view.SetData(Entries(100));
        var first = view.activeScrollItems.ToHashSet();
        // The copy made to measure a row waits in the pool and serves as one of the rows.
        Assert.Equal(14, ObjectPool.CopyCount(Row));

        view.SetData(Entries(3));
        Assert.Equal(3, view.activeScrollItems.Count);
        // Of the fourteen copies three are in use, so eleven wait in the pool; the larger list
        // that follows must draw on them without making new ones.
        Assert.Equal(11, ObjectPool.FreeCount(Row));
        view.SetData(Entries(50));
        Assert.Equal(14, ObjectPool.CopyCount(Row));
        Assert.Subset(first, view.activeScrollItems.ToHashSet());
        Assert.All(view.activeScrollItems, v => Assert.Equal(view.gameObject.FindChild("content"), v.gameObject.parent));
    }

    [Fact]
    public void A_next_page_extends_the_content_and_scrolling_reaches_the_new_entries()
    {
        var view = Dynamic(H, bottomToTop: false, out var content);
        view.SetData(Entries(30));
        view.AddDataToList(Enumerable.Range(30, 30).Select(i => (BaseScrollData)new Entry(i)).ToList());

        Assert.Equal(60 * RowHeight, content.transform.rect.height);
        Assert.Equal(-RowHeight / 2 - 59 * RowHeight, view.scrollData[59].GetScrollPoint().Y);
        // Adding a page below must not disturb the rows already shown.
        Assert.Equal(Range(0, 13), Held(view.activeScrollItems));

        // Fifty rows is the end of the extended list, 60 entries less the 10 visible.
        for (var y = 0f; y <= 50 * RowHeight; y += RowHeight / 2)
        {
            SetY(content, y);
            host.Step();
        }
        Assert.Equal(Range(46, 59), Held(view.activeScrollItems));
        AssertRowsAtTheirPoints(view);
    }

    [Fact]
    public void A_next_page_after_a_first_page_shorter_than_the_views_leaves_no_entry_without_a_row()
    {
        var view = Dynamic(H, bottomToTop: false, out var content);
        view.SetData(Entries(12));
        // Twelve entries need only twelve views, fewer than a full set, so the next page has to
        // add the missing two as well as extend the data.
        Assert.Equal((0, 11), (view.firstDataIndex, view.lastDataIndex));

        view.AddDataToList(Enumerable.Range(12, 20).Select(i => (BaseScrollData)new Entry(i)).ToList());
        Assert.Equal(Range(0, 13), Held(view.activeScrollItems));

        var seen = new HashSet<int>();
        // Quarter-row steps run down to 22 rows, which is 32 entries less 10, and collect each
        // index that ever had a row; a skipped entry would leave a gap in the set.
        for (var y = 0f; y <= 22 * RowHeight; y += RowHeight / 4)
        {
            SetY(content, y);
            host.Step();
            foreach (var i in Held(view.activeScrollItems)) seen.Add(i);
            AssertRowsAtTheirPoints(view);
        }
        Assert.Equal(Range(0, 31), seen.Order().ToArray());
    }

    [Fact]
    public void A_next_page_of_a_bottom_up_list_comes_in_above_and_keeps_the_screen_still()
    {
        var view = Dynamic(H, bottomToTop: true, out var content);
        view.SetData(Entries(20));
        host.Step();
        var y0 = Y(content);
        var lowest = view.activeScrollItems[0];
        // Content offset plus local position gives the row's place on screen. Entry 0 moves from
        // -19.5 to -29.5 rows as ten entries come in above it, so the offset must rise from 10 to
        // 20 rows to keep the sum at -9.5.
        var onScreen = lowest.transform.localPosition.Y + y0;

        view.AddDataToList(Enumerable.Range(20, 10).Select(i => (BaseScrollData)new Entry(i)).ToList());
        Assert.Equal(onScreen, lowest.transform.localPosition.Y + Y(content), 3);
        for (int i = 1; i < 30; i++)
            Assert.Equal(view.scrollData[i - 1].GetScrollPoint().Y + RowHeight, view.scrollData[i].GetScrollPoint().Y, 3);
        Assert.Equal(-RowHeight / 2, view.scrollData[29].GetScrollPoint().Y, 3);

        SetY(content, 0);
        host.Step();
        Assert.Equal(Range(16, 29), Held(view.activeScrollItems));
        AssertRowsAtTheirPoints(view);
    }

    [Fact]
    public void The_leftover_object_goes_with_the_view()
    {
        var view = Dynamic(H, bottomToTop: false, out _);
        var leftover = SceneObject.Create("leftover");
        view.leftoverObject = leftover;
        EngineObject.Destroy(view.gameObject);
        host.Step();
        Assert.True(leftover.IsDestroyed);
    }

    [Fact]
    public void Ten_thousand_rows_turned_through_with_the_mouse_wheel_and_back_show_the_right_entries()
    {
        const int n = 10_000;
        var area = Area(H, out var content);
        area.transform.anchoredPosition = new Vector2(-RowWidth / 2, H / 2);
        area.Add(new Image(new Color(0, 0, 0, 0.01f)));
        var c = content;
        area.With<DynamicScrollView>(v =>
        {
            v.scrollItemTemplate = Row;
            v.scrollContent = c;
            v.bottomToTop = false;
        });
        SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { area }.With<Canvas>());
        var view = area.GetComponent<DynamicScrollView>()!;
        var scroll = area.GetComponent<ScrollRect>()!;
        // One notch moves less than a row, so the view has to add up several small moves before it
        // recycles.
        scroll.scrollSensitivity = RowHeight * 0.7f;
        view.SetData(Entries(n));
        var views = view.activeScrollItems.ToHashSet();
        var point = host.ScreenPointOf("Canvas/list");
        var bottom = n * RowHeight - H;

        void Check()
        {
            var y = Y(content);
            // The same fourteen row objects must serve the whole run; creating or swapping in
            // another one fails here.
            Assert.True(views.SetEquals(view.activeScrollItems));
            var held = Held(view.activeScrollItems);
            // Comparing with a full range shows that the held indexes are consecutive, with no gap
            // and no entry shown twice.
            Assert.Equal(Range(held[0], held[0] + 13), held);
            Assert.InRange((int)(Math.Max(y, 0) / RowHeight), held[0], held[^1]);
            // At the very bottom (y + H) / RowHeight equals n, one past the last entry, so it is
            // capped at n - 1.
            Assert.InRange(Math.Min(n - 1, (int)((y + H) / RowHeight)), held[0], held[^1]);
        }

        var turns = 0;
        // The cap on turns ends the loop if scrolling gets stuck. At 0.7 row a notch the 9,990
        // rows take about 14,300 turns, well below it.
        while (Y(content) < bottom - 0.5f && turns++ < 20_000)
        {
            host.Scroll(point, -1);
            Check();
        }
        Assert.Equal(bottom, Y(content), 1);
        Assert.Equal(Range(n - 14, n - 1), Held(view.activeScrollItems));
        Assert.True(view.HasReachedBottom());

        turns = 0;
        while (Y(content) > 0.5f && turns++ < 20_000)
        {
            host.Scroll(point, 1);
            Check();
        }
        Assert.Equal(0, Y(content), 1);
        Assert.Equal(Range(0, 13), Held(view.activeScrollItems));
        Assert.Equal(14, ObjectPool.CopyCount(Row));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Ten_thousand_rows_scrolled_to_the_bottom_and_back_keep_a_constant_set_of_views_showing_the_right_entries()
    {
        const int n = 10_000;
        // The half row makes the viewport end in mid-row when its top is on a boundary, so up to
        // twelve entries can be partly visible; fourteen views must still do.
        const float viewport = 10.5f * RowHeight;
        var view = Dynamic(viewport, bottomToTop: false, out var content);
        view.SetData(Entries(n));
        var views = view.activeScrollItems.ToHashSet();
        Assert.Equal(14, views.Count);
        var bottom = n * RowHeight - viewport;

        void Check(float y)
        {
            Assert.Equal(14, view.activeScrollItems.Count);
            Assert.True(views.SetEquals(view.activeScrollItems));
            var held = Held(view.activeScrollItems);
            Assert.Equal(Range(held[0], held[0] + 13), held);
            Assert.Equal((view.firstDataIndex, view.lastDataIndex), (held[0], held[^1]));
            // Every entry that is at least partly on screen has its row, where it belongs.
            var top = (int)(Math.Max(y, 0) / RowHeight);
            var end = Math.Min(n - 1, (int)((y + viewport) / RowHeight));
            Assert.InRange(top, held[0], held[^1]);
            Assert.InRange(end, held[0], held[^1]);
            AssertRowsAtTheirPoints(view);
        }

        var step = RowHeight * 0.7f;
        var y = 0f;
        while (y < bottom)
        {
            // Min makes the last step land exactly on the bottom, where the final window is
            // checked.
            y = Math.Min(bottom, y + step);
            SetY(content, y);
            host.Step();
            Check(y);
        }
        Assert.Equal(Range(n - 14, n - 1), Held(view.activeScrollItems));
        Assert.Equal(14, ObjectPool.CopyCount(Row));

        while (y > 0)
        {
            // The way back uses 0.7 × 1.9 = 1.33 rows a step, so full steps cross one or two row
            // boundaries, while on the way down some steps cross none.
            y = Math.Max(0, y - step * 1.9f);
            SetY(content, y);
            host.Step();
            Check(y);
        }
        Assert.Equal(Range(0, 13), Held(view.activeScrollItems));
        Assert.Empty(host.Errors);
    }
}
