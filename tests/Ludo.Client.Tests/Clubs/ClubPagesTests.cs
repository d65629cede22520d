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

    void Page(params string[] codes) => _stage.Feed(new ClubDataListMessageAck
    {
        RouterHeader = Routes.User,
        PayloadURI = ClubCodes.ListAck,
        Payload = [.. codes.Select(c => new ClubData { clubCode = c, name = "CLUB " + c, size = 3 })],
    });

    [Fact]
    public void The_page_asks_for_the_recommended_clubs_and_a_club_that_cannot_be_joined_leaves_every_row()
    {
        var page = Join();
        Assert.Equal(["us/CL"], _stage.Sent);
        Page("A", "B", "A", "C");
        Assert.Equal(4, page.clubScrollView!.scrollData.Count);
        Assert.Equal("CLUB_RECOMMEND", page.info!.localeTag);

        page.RemoveClubFromList("A");
        Assert.Equal(2, page.deletedClubs);
        Assert.Equal(["B", "C"], page.clubDataList!.Select(r => ((ClubScrollData)r).clubCode));
        Assert.Equal(["B", "C"], page.clubScrollView.scrollData.Select(r => ((ClubScrollData)r).clubCode));
    }

    [Fact]
    public void A_first_empty_page_says_so_and_a_search_goes_in_upper_case_without_touching_the_cache()
    {
        var page = Join();
        Page();
        Assert.Equal("CLUB_NOT_FOUND", page.info!.localeTag);
        page.searchField!.text = "lio";
        page.OnClickSearchBtn();
        Assert.Equal("LIO", _stage.SentLast<ClubSearchMessage>().Payload);
        Assert.Equal("lio", page.searchField.text);
        _stage.Feed(new ClubSearchAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.SearchAck, Payload = [new ClubData { clubCode = "L", name = "LIONS" }] });
        Assert.Equal("CLUB_FOUND", page.info.localeTag);
        Assert.Single(page.clubScrollView!.scrollData);
        Assert.Empty(page.clubDataList!);
    }

    [Fact]
    public void Below_the_club_level_the_page_shows_its_lock_and_asks_for_nothing()
    {
        _stage.User.xp = 10;
        var page = Join();
        Assert.True(page.lockContainer!.activeSelf);
        Assert.Equal("Clubs unlock at level 4.", page.lockInfo!.text);
        Assert.Empty(_stage.Outbox);
    }

    [Theory]
    [InlineData(19, 0, true, false)]
    [InlineData(20, 0, true, true)]
    [InlineData(19, 1, true, true)]
    [InlineData(20, 0, false, false)]
    public void A_next_page_is_asked_for_only_after_full_pages_and_without_a_search(int held, int removed, bool searchEmpty, bool asked)
    {
        Assert.True(_stage.Feature.ClubRequests.RequestClubList("en"));
        Page([.. Enumerable.Range(0, 20).Select(i => "C" + i)]);
        Assert.Equal(asked, _stage.Feature.ClubRequests.RequestClubList("en", atBottom: true, rowsHeld: held, rowsRemoved: removed, searchEmpty: searchEmpty));
    }

    [Theory]
    [InlineData("", 1, true)]
    [InlineData("", 2, false)]
    [InlineData("A", 1, true)]
    [InlineData("A", 2, true)]
    [InlineData("B", 3, false)]
    public void The_crown_marks_the_winner_or_both_winners_of_a_team(string team, int rank, bool crowned)
    {
        var line = SceneObject.Spawn(new SceneObject("line") { new SceneObject("crown"), new SceneObject("rank_holder") }.With<SetClubPlayerInfo>()).GetComponent<SetClubPlayerInfo>()!;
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
        var taps = new List<int>();
        var updates = new List<int>();
        var bus = Ludo.Client.Core.EventManager.Instance!;
        bus.StartListening(Ludo.Client.Core.EventNames.BadgeTap, e => taps.Add(((Ludo.Client.Core.EventDataInt)e!).value));
        bus.StartListening(Ludo.Client.Core.EventNames.UpdateSelfbadge, e => updates.Add(((Ludo.Client.Core.EventDataInt)e!).value));
        Ludo.Client.Core.ClientRoot.Get<Ludo.Client.Core.AppPlayerPrefsStore>()!.SetString(Ludo.Client.Account.Prefs.ClubBadge, "5");

        var picker = SceneObject.Spawn(ChooseClubBadgeModal.Template()).GetComponent<ChooseClubBadgeModal>()!;
        _stage.Host.Step();
        Assert.Equal(5, picker.selectedClubBadgeId);
        Assert.Empty(taps);
        var cards = picker.badgeContainer!.GetComponentsInChildren<BadgeButton>(true);
        Assert.Equal([5], cards.Where(c => c.selectedBorder!.activeSelf).Select(c => c.GetBadgeId()));

        cards.First(c => c.GetBadgeId() == 102).OnSelected();
        picker.OnSave();
        Assert.Equal([102], updates);
        Assert.Equal("102", Ludo.Client.Core.ClientRoot.Get<Ludo.Client.Core.AppPlayerPrefsStore>()!.GetString(Ludo.Client.Account.Prefs.ClubBadge));
    }
}
