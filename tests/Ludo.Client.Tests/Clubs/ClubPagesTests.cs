/*
 * Drives the club pages and the badge picker as a player would, by spawning their templates,
 * feeding server replies and reading back page fields and outgoing messages. A page is spawned and
 * the host stepped once before anything is fed, so that the page is there to receive it. Tests
 * that look at later requests clear the stage's outbox first. State that a page reads on opening,
 * such as club data, gems or the stored badge, is set before the spawn.
 */
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Tests.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Clubs;

/// <summary>The join page's list, search, removals and lock; the paging rule; the crown of a result line.</summary>
public sealed class ClubPagesTests : IDisposable
{
    readonly SocialStage _stage = new(p => p["XP"] = 600);

    public void Dispose() => _stage.Dispose();

    JoinClubSubPage Join()
    {
        var page = SceneObject.Spawn(ClubPagesTemplate.JoinPage()).GetComponent<JoinClubSubPage>()!;
        _stage.Host.Step();
        return page;
    }

    /// <summary>
    /// Feeds one list reply. Codes may repeat, and a call without codes is an empty page from the
    /// server.
    /// </summary>
    void Page(params string[] codes) => _stage.Feed(new ClubDataListMessageAck
    {
        RouterHeader = Routes.User,
        PayloadURI = ClubCodes.ListAck,
        Payload = [.. codes.Select(c => new ClubData { clubCode = c, name = "CLUB " + c, size = 3 })],
    });

    [Fact]
    public void A_club_that_cannot_be_joined_leaves_every_row_shown_and_its_last_cached_row()
    {
        var page = Join();
        // Spawning the page is enough to send the first list request.
        Assert.Equal(["us/CL"], _stage.Sent);
        Page("A", "B", "A", "C");
        Assert.Equal(4, page.clubScrollView!.scrollData.Count);
        Assert.Equal("CLUB_RECOMMEND", page.info!.localeTag);

        // The reply was A, B, A, C. Both A rows leave the view, giving B, C, but the cache loses
        // just its last A and becomes A, B, C. The count of 2 is the number of rows taken from the
        // view.
        page.RemoveClubFromList("A");
        Assert.Equal(2, page.deletedClubs);
        Assert.Equal(["A", "B", "C"], page.clubDataList!.Select(r => ((ClubScrollData)r).clubCode));
        Assert.Equal(["B", "C"], page.clubScrollView.scrollData.Select(r => ((ClubScrollData)r).clubCode));

        // C was in the view once, so the count becomes 1 and not 3: it describes the latest
        // removal and is not a running total.
        page.RemoveClubFromList("C");
        Assert.Equal(1, page.deletedClubs);
        Assert.Equal(["A", "B"], page.clubDataList!.Select(r => ((ClubScrollData)r).clubCode));
    }

    [Fact]
    public void A_first_empty_page_says_so_is_asked_for_again_and_a_search_goes_in_upper_case_without_touching_the_cache()
    {
        var page = Join();
        Page();
        Assert.Equal("CLUB_NOT_FOUND", page.info!.localeTag);
        // An empty reply leaves the cache null instead of making an empty list.
        Assert.Null(page.clubDataList);
        page.searchField!.text = "lio";
        page.OnClickSearchBtn();
        Assert.Equal("LIO", _stage.SentLast<ClubSearchMessage>().Payload);
        // The upper case applies to the message alone; the field keeps what was typed.
        Assert.Equal("lio", page.searchField.text);
        _stage.Feed(new ClubSearchAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.SearchAck, Payload = [new ClubData { clubCode = "L", name = "LIONS" }] });
        Assert.Equal("CLUB_FOUND", page.info.localeTag);
        Assert.Single(page.clubScrollView!.scrollData);
        Assert.Null(page.clubDataList);

        // Clearing the outbox makes sure the next list message found is the one sent by showing
        // the page again. Its index is still 0, since the empty reply did not move the paging on,
        // and the search's text stays until an answer arrives.
        _stage.Outbox.Clear();
        page.gameObject.SetActive(false);
        page.gameObject.SetActive(true);
        Assert.Equal(0, _stage.SentLast<ClubDataListMessage>().Payload!.index);
        Assert.Equal("CLUB_FOUND", page.info.localeTag);
    }

    [Fact]
    public void A_new_page_starts_at_page_zero_and_shows_its_list()
    {
        var first = Join();
        Page([.. Enumerable.Range(0, 20).Select(i => "C" + i)]);
        Assert.Equal(1, first.listIndex);
        // The first page had moved on to index 1. The new page must ask for index 0 again, so the
        // position may not outlive the page that reached it.
        SceneObject.Destroy(first.gameObject);
        _stage.Host.Step();
        _stage.Outbox.Clear();

        var page = Join();
        Assert.Equal(0, _stage.SentLast<ClubDataListMessage>().Payload!.index);
        Assert.True(page.spinner!.activeSelf);
        Page("A", "B");
        Assert.False(page.spinner.activeSelf);
        Assert.Equal(["A", "B"], page.clubScrollView!.scrollData.Select(r => ((ClubScrollData)r).clubCode));
    }

    /// <summary>
    /// Puts the scroll position at 0, the bottom of the list, and steps the host so that the page
    /// can react. It returns the page unchanged.
    /// </summary>
    JoinClubSubPage AtBottom(JoinClubSubPage page)
    {
        page.clubScrollView!.scrollRect!.verticalNormalizedPosition = 0;
        _stage.Host.Step();
        return page;
    }

    /// <summary>
    /// A full page holds 20 clubs. With 19 there is nothing more to ask for; 20 leads to a request
    /// for index 1, unless the search field has text. Two full pages lead to requests 1 and 2,
    /// while an empty second page ends the paging after request 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 19 }, "", new int[0])]
    [InlineData(new[] { 20 }, "", new[] { 1 })]
    [InlineData(new[] { 20 }, "x", new int[0])]
    [InlineData(new[] { 20, 20 }, "", new[] { 1, 2 })]
    [InlineData(new[] { 20, 0 }, "", new[] { 1 })]
    public void A_next_page_is_asked_for_only_after_full_pages_and_without_a_search(int[] pages, string search, int[] asked)
    {
        var page = Join();
        page.searchField!.text = search;
        _stage.Outbox.Clear();
        // The counter runs on across the pages, so no club code occurs twice within a case.
        int code = 0;
        foreach (var size in pages)
        {
            Page([.. Enumerable.Range(0, size).Select(_ => "C" + code++)]);
            AtBottom(page);
        }
        // One more visit to the bottom after the last reply must not send a second request while
        // the earlier one is unanswered. For a single page of 20 the list of requests therefore
        // stays at index 1.
        AtBottom(page);
        Assert.Equal(asked, _stage.Outbox.OfType<ClubDataListMessage>().Select(m => m.Payload!.index));
        // The index counts the replies that held clubs, full or not: 19 gives 1, and 20 followed
        // by 0 also gives 1.
        Assert.Equal(pages.Count(n => n > 0), page.listIndex);
    }

    [Fact]
    public void A_router_join_frees_the_next_page_that_was_on_its_way()
    {
        var page = Join();
        Page([.. Enumerable.Range(0, 20).Select(i => "C" + i)]);
        _stage.Outbox.Clear();
        AtBottom(page);
        Assert.True(page.moreRequestSend);
        // The join acknowledgement clears the pending flag without moving the index. The
        // unanswered request for index 1 is then sent once more, which gives 1, 1.
        _stage.Link.InvokeRouterJoinAckHandler();
        Assert.False(page.moreRequestSend);
        AtBottom(page);
        Assert.Equal([1, 1], _stage.Outbox.OfType<ClubDataListMessage>().Select(m => m.Payload!.index));
    }

    [Fact]
    public void A_refused_creation_leaves_the_create_page_grey_until_it_is_shown_again()
    {
        // Ten gems above the cost, so the creation is affordable and the refusal comes from the
        // server's error code.
        _stage.User.gems = _stage.User.clubCreationCost + 10;
        var page = SceneObject.Spawn(ClubPagesTemplate.CreatePage()).GetComponent<CreateClubSubPage>()!;
        _stage.Host.Step();
        page.clubName!.text = "Lions";
        page.OnClickCreateClub();
        Assert.Single(_stage.Outbox.OfType<ClubGetMessage>());
        _stage.Feed(new ClubGetAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.CreateAck, Payload = new ClubGetAck { errorCode = 1 } });
        Assert.Equal(["CREATE_ERROR"], _stage.Floats);
        Assert.True(page.btn!.grayscale);
        Assert.True(page.spinner!.activeSelf);
        // The button is still grey and the spinner still runs, so this tap sends nothing and the
        // count of requests stays at one.
        page.OnClickCreateClub();
        Assert.Single(_stage.Outbox.OfType<ClubGetMessage>());

        // Hiding and showing the page is what makes the button usable again after a refusal.
        page.gameObject.SetActive(false);
        page.gameObject.SetActive(true);
        Assert.False(page.btn.grayscale);
        page.clubName.text = "Lions";
        page.OnClickCreateClub();
        Assert.Equal(2, _stage.Outbox.OfType<ClubGetMessage>().Count());
    }

    [Fact]
    public void The_ask_popup_shows_the_clubs_largest_requests()
    {
        _stage.User.clubData = new UserClubData { clubCode = "C1", ClubName = "LIONS" };
        // The three limits differ, so a popup that mixed up coins, gems and dice would fail the
        // comparison.
        _stage.Feature.Clubs.SetClubData(new ClubData
        {
            clubCode = "C1", name = "LIONS", ClubMaxCoinReq = 800, ClubMaxGemReq = 9, ClubMaxDiceReq = 2,
            switchAskCoins = true, switchAskGems = true, switchAskDices = true,
        });
        var page = SceneObject.Spawn(ClubActivityTemplate.Build()).GetComponent<ClubActivitySubPage>()!;
        _stage.Host.Step();
        var popup = page.askPopup!;
        popup.Show();
        Assert.Equal(("800", "9", "2"), (popup.maxCoinReq!.text, popup.maxGemReq!.text, popup.maxDiceReq!.text));
    }

    /// <summary>
    /// An empty team means a game without teams, where rank 1 alone gets the crown. With a team,
    /// ranks 1 and 2 are the two winning partners and both get it; rank 3 does not.
    /// </summary>
    [Theory]
    [InlineData("", 1, true)]
    [InlineData("", 2, false)]
    [InlineData("A", 1, true)]
    [InlineData("A", 2, true)]
    [InlineData("B", 3, false)]
    public void The_crown_marks_the_winner_or_both_winners_of_a_team(string team, int rank, bool crowned)
    {
        var line = SceneObject.Spawn(new SceneObject("line") { new SceneObject("crown"), new SceneObject("rank_holder") }.With<SetClubPlayerInfo>()).GetComponent<SetClubPlayerInfo>()!;
        // The line is assembled by hand here, so its two references have to be set before SetInfo
        // uses them.
        line.crown = line.gameObject.FindChild("crown");
        line.rankHolder = line.gameObject.FindChild("rank_holder");
        line.SetInfo(new ClubPlayerInfo { team = team, Rank = rank, name = "P" }, true);
        Assert.Equal(crowned, line.crown!.activeSelf);
        Assert.Equal(team.Length == 0, line.rankHolder!.activeSelf);
    }
}

/// <summary>The badge picker keeps the stored choice when it opens and announces the choice on saving.</summary>
public sealed class BadgePickerTests : IDisposable
{
    readonly SocialStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void The_stored_badge_is_the_one_selected_and_saving_announces_the_tapped_one()
    {
        // Two lists keep the tap event apart from the save event, so the test can tell which of
        // them opening, tapping and saving raise.
        var taps = new List<int>();
        var updates = new List<int>();
        var bus = Ludo.Client.Core.EventManager.Instance!;
        bus.StartListening(Ludo.Client.Core.EventNames.BadgeTap, e => taps.Add(((Ludo.Client.Core.EventDataInt)e!).value));
        bus.StartListening(Ludo.Client.Core.EventNames.UpdateSelfbadge, e => updates.Add(((Ludo.Client.Core.EventDataInt)e!).value));
        // Stored before the picker is spawned, because the picker takes its selection from the
        // store when it opens.
        Ludo.Client.Core.ClientRoot.Get<Ludo.Client.Core.AppPlayerPrefsStore>()!.SetString(Ludo.Client.Account.Prefs.ClubBadge, "5");

        var picker = SceneObject.Spawn(ChooseClubBadgeModal.Template()).GetComponent<ChooseClubBadgeModal>()!;
        _stage.Host.Step();
        Assert.Equal(5, picker.selectedClubBadgeId);
        // Selecting the stored badge on opening must not raise the tap event, or listeners would
        // take it for a player's choice.
        Assert.Empty(taps);
        var cards = picker.badgeContainer!.GetComponentsInChildren<BadgeButton>(true);
        Assert.Equal([5], cards.Where(c => c.selectedBorder!.activeSelf).Select(c => c.GetBadgeId()));
        // Three 250-unit cells a row with 10 between rows.
        Assert.Equal(Math.Ceiling(cards.Length / 3.0) * 260, picker.badgeContainer.transform.rect.height, 3);

        cards.First(c => c.GetBadgeId() == 102).OnSelected();
        // Saving does two things, both checked: it raises one update with the tapped id and writes
        // that id to the store as text.
        picker.OnSave();
        Assert.Equal([102], updates);
        Assert.Equal("102", Ludo.Client.Core.ClientRoot.Get<Ludo.Client.Core.AppPlayerPrefsStore>()!.GetString(Ludo.Client.Account.Prefs.ClubBadge));
    }
}
