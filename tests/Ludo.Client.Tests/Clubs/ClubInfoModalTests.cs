/*
 * Opens the club information modal through the modal manager and checks its rows, its closing and
 * its option timers. The constructor spawns the modal layer first, because Open goes through
 * ModalManager.Instance. Open then steps the host once and returns the single active modal, which
 * the tests drive directly while the stage feeds replies, raises events and moves time on.
 */
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Tests.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;

namespace Ludo.Client.Tests.Clubs;

/// <summary>The club information: another club's member rows, its closing when the club changes, and the member options' timers.</summary>
public sealed class ClubInfoModalTests : IDisposable
{
    readonly SocialStage _stage = new();

    public ClubInfoModalTests() => SceneObject.Spawn(ModalManager.BuildModalLayer());

    public void Dispose() => _stage.Dispose();

    ClubInfoModal Open(ClubData club, bool hisClub)
    {
        ModalManager.Instance!.OpenClubInfoModal(club, hisClub);
        _stage.Host.Step();
        return EngineObject.FindObjectsOfType<ClubInfoModal>().Single(m => m.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The user id is derived from the code, so the member made from "B" is the "uB" that the
    /// options test taps.
    /// </summary>
    static MemberData Member(string code, int donations, int trophies, int rank = ClubMemDesignation.MEMBER) =>
        new() { gameCode = code, userID = "u" + code, name = "P" + code, Donations = donations, Trophies = trophies, Designation = rank };

    [Fact]
    public void Another_clubs_rows_show_the_donations_as_trophies_and_the_modal_closes_when_the_club_changes()
    {
        var modal = Open(new ClubData { clubCode = "C7", name = "OWLS", size = 2 }, hisClub: false);
        Assert.Equal("C7", _stage.SentLast<MemberDataListMessage>().Payload);
        // Member A arrives with 7 donations and 99 trophies and ends up as (7, 7): for another
        // club the donations fill both columns, and the 99 is dropped.
        _stage.Feed(new MemberDataListAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.MembersAck, Payload = [Member("A", 7, 99), Member("B", 0, 40)] });
        Assert.Equal([(7, 7), (0, 0)], modal.memData.Cast<ClubMemberScrollData>().Select(r => (r.trophies, r.donations)));
        Assert.All(modal.memData.Cast<ClubMemberScrollData>(), r => Assert.False(r.hisClub));
        Assert.Equal("2/" + _stage.User.clubMaxMembers, modal.memberCount!.text);

        // The event alone closes the modal; no host step lies between it and the check.
        EventManager.Instance!.TriggerEvent(EventNames.SendClubupdate);
        Assert.False(modal.IsOpen);
    }

    [Fact]
    public void Each_options_tap_starts_its_own_three_seconds_and_the_earliest_hides_the_panel()
    {
        _stage.User.clubData = new UserClubData { clubCode = "C1", designation = ClubMemDesignation.LEADER };
        _stage.Feature.Clubs.SetClubData(new ClubData { clubCode = "C1", size = 2, memberData = [Member("LD0001", 0, 0, ClubMemDesignation.LEADER), Member("B", 1, 1)] });
        var modal = Open(_stage.Feature.Clubs.GetClubData()!, hisClub: true);
        var option = new EventSendClubMemberOption { designation = ClubMemDesignation.MEMBER, userID = "uB" };
        modal.ShowMoreOptions(option);
        // The first tap is due to hide the panel at 3 s and the second at 5 s. At 2.9 s the panel
        // is still up; at 3.1 s the first timer has hidden it. A tap that restarted the timer
        // would keep it up until 5 s.
        _stage.Host.RunFor(2f);
        modal.ShowMoreOptions(option);
        _stage.Host.RunFor(0.9f);
        Assert.True(modal.moreOptions!.activeSelf);
        _stage.Host.RunFor(0.2f);
        Assert.False(modal.moreOptions.activeSelf);
    }
}
