/*
 * Drives DynamicChatScrollView inside a headless engine and checks which entries its recycled rows
 * hold and where they stand. The constructor builds a home scene, an event bus and a list 1000
 * high, and each test gets its own through a fresh class instance. Tests fill the list with
 * SetData, move its content with ScrollTo, then call one of the list's changing methods and read
 * back the index window, the row texts and the positions. Index 0 is the newest entry, and larger
 * indexes are older and lie further up. Removals triggered by updates or by the sweep are delayed,
 * so those tests step the host before looking.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Clubs;

/// <summary>
/// Stands in for a chat bubble: it draws nothing and only remembers the entry the list last gave
/// it, so tests can tell which data a recycled row holds.
/// </summary>
sealed class ChatTestRow : BaseScrollItem
{
    public ClubChatScrollData? Shown;

    public override float GetHeight() => rectTransform.rect.height;
    public override float GetWidth() => rectTransform.rect.width;
    /// <summary>
    /// Keeps the reference itself, which lets AssertRowsOnTheirEntries compare by identity rather
    /// than by equal contents.
    /// </summary>
    public override void SetInfo(BaseScrollData data) => Shown = (ClubChatScrollData)data;
    public override void Initialise() { }
}

/// <summary>The club chat list's geometry with rows 100 high in a view 1000 high: rebuilds, recycling, front inserts, older pages, updates, removals and the sweep.</summary>
public sealed class ChatListTests : IDisposable
{
    /// <summary>
    /// Ten rows fill the view exactly. The tests' scroll distances and expected heights are worked
    /// out from these values.
    /// </summary>
    const float H = 1000, Row = 100, Width = 800;
    const string Own = "ME";

    readonly HeadlessHost _host = new(new Vector2(1000, 1400));
    /// <summary>
    /// Collects the value of each ChatSpinner event, so an empty list means that the input was left
    /// alone.
    /// </summary>
    readonly List<int> _spinner = [];
    /// <summary>
    /// The list reads this field through a lambda on each call of its clock, so a test moves time
    /// on by changing it.
    /// </summary>
    long _now = 1_700_000_000;
    readonly DynamicChatScrollView _list;
    readonly SceneObject _content;

    public ChatListTests()
    {
        _host.Register("HomeScene", () => new SceneObject("home"));
        _host.LoadScene("HomeScene");
        var bus = new EventManager();
        // The bus is registered before the list is spawned, and the listener is attached before
        // any test acts, so no spinner event is missed.
        _host.Engine.Services.Register(bus);
        bus.StartListening(EventNames.ChatSpinner, e => _spinner.Add(((EventDataInt)e!).value));
        var content = new SceneObject("content", new Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(Width, 0)));
        var area = new SceneObject("list", Place.Centre(Width, H)) { content }
            .With<ScrollRect>(s =>
            {
                s.content = content.transform;
                s.horizontal = false;
                // Unrestricted movement without inertia leaves the content where ScrollTo puts it,
                // even at distances outside the list's range.
                s.movementType = ScrollRect.MovementType.Unrestricted;
                s.inertia = false;
            })
            .With<DynamicChatScrollView>(v =>
            {
                v.scrollItemTemplate = RowTemplate;
                v.scrollContent = content;
                v.ownGameCode = () => Own;
                v.now = () => _now;
            });
        _list = SceneObject.Spawn(area).GetComponent<DynamicChatScrollView>()!;
        // Read from the spawned component, so the tests move and measure the object that the list
        // itself uses.
        _content = _list.scrollContent!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A static method, because the pool is asked for its copies by template: delegates made from
    /// the same static method are equal, so CopyCount(RowTemplate) finds the rows the list spawned.
    /// </summary>
    static SceneObject RowTemplate() => new SceneObject("row", Place.Centre(Width, Row)).With<ChatTestRow>();

    static ClubChatScrollData Text(int n, string code = "OTHER") => new() { type = ChatMessageType.Text, message = "line " + n, gameCode = code };

    /// <summary>
    /// The maximum is 500, so a count of 500 makes a request complete. The default empty expiry is
    /// one the sweep can't read as a time.
    /// </summary>
    static ClubChatScrollData Request(string code, int count = 0, string expiry = "", int type = ChatMessageType.RequestCoin) =>
        new() { type = type, gameCode = code, count = count, maxAmt = 500, expiry = expiry };

    static List<BaseScrollData> Lines(int count, int from = 0) => [.. Enumerable.Range(from, count).Select(i => (BaseScrollData)Text(i))];

    /// <summary>
    /// Texts in the order of the active rows, newest first. Their order matters, since recycling
    /// moves rows from one end to the other.
    /// </summary>
    string[] Held() => [.. _list.activeScrollItems.Select(r => ((ChatTestRow)r).Shown!.message)];

    static string[] Names(int first, int last) => [.. Enumerable.Range(first, last - first + 1).Select(i => "line " + i)];

    /// <summary>
    /// A positive distance moves the content down, towards older lines. The list picks its rows
    /// anew during the step, so without it the old rows would still be read.
    /// </summary>
    void ScrollTo(float distance)
    {
        _content.transform.anchoredPosition = new Vector2(0, -distance);
        _host.Step();
    }

    float ContentHeight => _content.transform.rect.height;

    /// <summary>
    /// Checks the link between rows and data: row r holds entry firstDataIndex + r, and stands at
    /// the point stored in that entry, which must agree with PointOf. It loops over the rows that
    /// exist, because the index window can reach past the end of a short list.
    /// </summary>
    void AssertRowsOnTheirEntries()
    {
        var data = _list.GetScrollData()!;
        for (int r = 0; r < _list.activeScrollItems.Count; r++)
        {
            var row = (ChatTestRow)_list.activeScrollItems[r];
            Assert.Same(data[_list.firstDataIndex + r], row.Shown);
            Assert.Equal(_list.PointOf(_list.firstDataIndex + r), row.Shown!.GetScrollPoint());
            Assert.Equal(new Vector2(row.Shown.GetScrollPoint().X, row.Shown.GetScrollPoint().Y), row.transform.anchoredPosition);
        }
    }

    [Theory]
    [InlineData(30, 14, 3000)]
    [InlineData(5, 5, 1000)]
    public void A_rebuild_places_each_entry_by_its_index_and_makes_at_most_fourteen_rows(int count, int rows, float height)
    {
        _list.SetData(Lines(count));
        Assert.Equal(rows, _list.activeScrollItems.Count);
        // The window is (0, 13) even with five entries, so lastDataIndex alone doesn't prove that
        // an entry exists there.
        Assert.Equal((0, 13), (_list.firstDataIndex, _list.lastDataIndex));
        // Five entries need only 500, but the content is never expected below the view's 1000;
        // thirty need 3000.
        Assert.Equal(height, ContentHeight);
        Assert.Equal(new Vector3(400, 50, 0), _list.GetScrollData()![0].GetScrollPoint());
        // An entry's point is the middle of its row: 100 * (index + 0.5), which is 2950 for index
        // 29 and 450 for index 4.
        Assert.Equal(new Vector3(400, 100 * (count - 0.5f), 0), _list.GetScrollData()![count - 1].GetScrollPoint());
        Assert.Equal(0, _content.transform.anchoredPosition.Y);
        AssertRowsOnTheirEntries();
    }

    [Fact]
    public void Scrolling_towards_older_lines_moves_rows_to_the_top_and_stops_at_the_oldest()
    {
        _list.SetData(Lines(20));
        ScrollTo(500);
        // 500 is five whole rows, and one row is kept below the view as a spare, so the window
        // starts at index 4 and spans fourteen.
        Assert.Equal(Names(4, 17), Held());
        AssertRowsOnTheirEntries();
        ScrollTo(1000);
        // Ten rows less the spare would start at 9, but the last fourteen of twenty entries start
        // at 6, and the window stops there.
        Assert.Equal(Names(6, 19), Held());
        ScrollTo(0);
        Assert.Equal(Names(0, 13), Held());
        AssertRowsOnTheirEntries();
    }

    [Fact]
    public void Another_members_line_while_reading_further_up_goes_in_without_a_rebuild_or_a_jump()
    {
        _list.SetData(Lines(30));
        ScrollTo(500);
        var rows = _list.activeScrollItems.ToList();
        var first = ((ChatTestRow)rows[0]).Shown;
        // The row's place as seen in the view: 450 in the content less 500 scrolled gives -50.
        // After the insert both parts change by 100 and the sum must stay the same.
        float shownAt = rows[0].transform.anchoredPosition.Y + _content.transform.anchoredPosition.Y;

        _list.AddElementInFront(Text(99));
        Assert.Equal(rows, _list.activeScrollItems);
        Assert.Same(first, ((ChatTestRow)_list.activeScrollItems[0]).Shown);
        Assert.Equal((5, 18), (_list.firstDataIndex, _list.lastDataIndex));
        Assert.Equal(3100, ContentHeight);
        Assert.Equal(shownAt, rows[0].transform.anchoredPosition.Y + _content.transform.anchoredPosition.Y);
        AssertRowsOnTheirEntries();
        Assert.Empty(_spinner);
        // The moved content could make the list choose its rows again. At 600 the window still
        // starts at 5, so this step must change nothing.
        _host.Step();
        AssertRowsOnTheirEntries();
    }

    /// <summary>The own post shows the newest end; it greys the input only in a list that fills the view, and never as news.</summary>
    [Theory]
    [InlineData(3, 0f, ChatMessageType.Text, false)]
    [InlineData(9, 0f, ChatMessageType.Text, false)]
    [InlineData(10, 0f, ChatMessageType.Text, true)]
    [InlineData(30, 500f, ChatMessageType.Text, true)]
    [InlineData(30, 500f, ChatMessageType.Emoji, true)]
    [InlineData(30, 0f, ChatMessageType.Info, false)]
    public void The_users_own_post_shows_the_newest_end_and_greys_the_input_once_the_list_fills_the_view(int count, float scrolled, int kind, bool greys)
    {
        _list.SetData(Lines(count));
        if (scrolled > 0) ScrollTo(scrolled);
        _list.AddElementInFront(new ClubChatScrollData { type = kind, message = "line 99", gameCode = Own });
        Assert.Equal(0, _content.transform.anchoredPosition.Y);
        Assert.Equal("line 99", Held()[0]);
        // Nine entries and the post make 1000, which just fits the view and sends no event; ten
        // and the post make 1100 and send a single 0. Info entries send none at any length.
        Assert.Equal(greys ? [0] : [], _spinner);
    }

    [Fact]
    public void An_older_page_goes_above_without_moving_the_rows()
    {
        _list.SetData(Lines(20));
        ScrollTo(300);
        var before = Held();
        _list.AddDataToList(Lines(10, 20));
        Assert.Equal(before, Held());
        // Older entries are appended after index 19, so the window chosen at distance 300 keeps
        // its indexes.
        Assert.Equal((2, 15), (_list.firstDataIndex, _list.lastDataIndex));
        Assert.Equal(3000, ContentHeight);
        Assert.Equal(new Vector3(400, 100 * 29.5f, 0), _list.GetScrollData()![29].GetScrollPoint());
        AssertRowsOnTheirEntries();
    }

    [Fact]
    public void An_older_page_after_a_short_list_fills_the_rows_the_short_list_lacked()
    {
        _list.SetData(Lines(5));
        _list.AddDataToList(Lines(20, 5));
        // Only five rows existed before, so nine more must be made at once, without waiting for a
        // scroll.
        Assert.Equal(Names(0, 13), Held());
        ScrollTo(1000);
        Assert.Equal(Names(9, 22), Held());
        AssertRowsOnTheirEntries();
    }

    [Fact]
    public void A_request_is_replaced_in_place_leaves_once_complete_and_an_unknown_one_comes_in_front()
    {
        _list.SetData([Request("A", 100), .. Lines(3)]);
        _list.UpdateIfExits(Request("A", 200));
        Assert.Equal(200, ((ChatTestRow)_list.activeScrollItems[0]).Shown!.count);
        Assert.Equal(4, _list.GetScrollData()!.Count);

        // No entry matches B, so it goes to index 0 and pushes A to index 1.
        _list.UpdateIfExits(Request("B"));
        Assert.Equal("B", ((ChatTestRow)_list.activeScrollItems[0]).Shown!.gameCode);

        _list.UpdateIfExits(Request("A", 500));
        // The completed request stays for a moment: it is still there after 0.2 seconds and gone
        // after 0.4.
        Assert.Equal(5, _list.GetScrollData()!.Count);
        _host.Step(0.2f);
        Assert.Equal(5, _list.GetScrollData()!.Count);
        _host.Step(0.2f);
        Assert.Equal(["B", "OTHER", "OTHER", "OTHER"], _list.GetScrollData()!.Select(d => ((ClubChatScrollData)d).gameCode));
        AssertRowsOnTheirEntries();

        var invite = new ClubChatScrollData { type = ChatMessageType.GameInvite, gameCode = "R7", roomID = "R7" };
        _list.UpdateIfExits(invite);
        // The same invite comes a second time with neither count nor maximum set, and none is left
        // once the delay has run.
        _list.UpdateIfExits(new ClubChatScrollData { type = ChatMessageType.GameInvite, gameCode = "R7", roomID = "R7" });
        _host.Step(0.4f);
        Assert.DoesNotContain(_list.GetScrollData()!, d => ((ClubChatScrollData)d).gameCode == "R7");
    }

    [Theory]
    [InlineData(500, 500, true)]
    [InlineData(499, 500, false)]
    [InlineData(0, 0, true)]
    public void A_replaced_request_leaves_when_its_count_equals_its_maximum(int count, int max, bool leaves)
    {
        _list.SetData([Request("A", 100), .. Lines(3)]);
        var update = Request("A", count);
        // Equality alone decides: 499 of 500 stays, while 0 of 0 leaves although nothing was
        // given.
        update.maxAmt = max;
        _list.UpdateIfExits(update);
        _host.Step(0.4f);
        Assert.Equal(leaves, !_list.GetScrollData()!.Any(d => ((ClubChatScrollData)d).gameCode == "A"));
    }

    [Fact]
    public void The_sweep_takes_requests_whose_time_has_come_and_keeps_those_without_a_readable_one()
    {
        string At(long t) => t.ToString(CultureInfo.InvariantCulture);
        _list.SetData([Request("A", expiry: At(_now + 10)), Request("B", expiry: ""), Request("C", expiry: "soon"), .. Lines(2)]);
        _list.CleanRequestMessages();
        _host.Step(0.4f);
        Assert.Equal(5, _list.GetScrollData()!.Count);
        // The clock now equals A's expiry exactly, and that already counts as expired. The empty
        // and the unreadable expiry never match.
        _now += 10;
        _list.CleanRequestMessages();
        _host.Step(0.4f);
        Assert.Equal(["B", "C", "OTHER", "OTHER"], _list.GetScrollData()!.Select(d => ((ClubChatScrollData)d).gameCode));
    }

    [Fact]
    public void Removing_inside_the_rows_at_the_top_of_the_list_rebuilds_rather_than_show_past_the_end()
    {
        _list.SetData([.. Lines(10), Request("A"), .. Lines(9, 10)]);
        ScrollTo(1000);
        Assert.Equal((6, 19), (_list.firstDataIndex, _list.lastDataIndex));
        _list.RemoveRequestMessageCallback("A");
        Assert.Equal(19, _list.GetScrollData()!.Count);
        // Nineteen entries end at index 18, so a window left at (6, 19) would point past the data.
        Assert.True(_list.lastDataIndex <= 18);
        AssertRowsOnTheirEntries();
    }

    [Fact]
    public void Removing_a_newer_line_than_the_rows_keeps_the_rows_on_their_entries()
    {
        _list.SetData([Request("A"), .. Lines(29)]);
        ScrollTo(1000);
        var shown = Held();
        _list.RemoveRequestMessageCallback("A");
        // A sat at index 0, below the window starting at 9. Its removal lowers each index by one,
        // so the window must start at 8 to keep the same lines.
        Assert.Equal(shown, Held());
        AssertRowsOnTheirEntries();
    }

    [Theory]
    [InlineData(20, 0.95f, true)]
    [InlineData(20, 0.5f, false)]
    [InlineData(5, 1f, false)]
    public void The_top_is_reached_only_by_a_list_taller_than_its_view(int count, float position, bool top)
    {
        _list.SetData(Lines(count));
        // Position 1 is the oldest end: for twenty entries the range is 1000, so 0.95 scrolls 950.
        // For five the range is negative, and the content is moved 500 the other way.
        ScrollTo(position * (count * Row - H));
        Assert.Equal(top, _list.HasReachedTop());
    }

    [Fact]
    public void A_hidden_list_holds_no_rows_and_shows_its_newest_entries_again_with_what_came_meanwhile()
    {
        _list.SetData(Lines(20));
        ScrollTo(500);
        _list.gameObject.SetActive(false);
        _host.Step();
        Assert.Empty(_list.activeScrollItems);
        Assert.Equal(0, _content.transform.childCount);
        // The rows must be gone from the pool too, not just handed back to wait there.
        Assert.Equal(0, ObjectPool.CopyCount(RowTemplate));
        // A line that comes while the list is hidden makes no row.
        _list.AddElementInFront(Text(99));
        Assert.Equal(0, ObjectPool.CopyCount(RowTemplate));
        _list.gameObject.SetActive(true);
        _host.Step();
        // The earlier distance of 500 isn't restored: the list opens at its newest end, with the
        // line that came while it was hidden.
        Assert.Equal(["line 99", .. Names(0, 12)], Held());
        Assert.Equal(14, ObjectPool.CopyCount(RowTemplate));
        AssertRowsOnTheirEntries();
        Assert.Empty(_host.Errors);
    }
}
