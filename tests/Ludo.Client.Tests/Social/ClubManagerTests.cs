/*
 * Tests ClubManager on its own, without a stage or a link. The constructor gives it a way to reach
 * the user and a club of three, where u2 and u3 share the game code G2 so that a test can tell
 * which entry an operation picks. Size and online count are stored numbers, not counts of the
 * list, so adding and removing must move them along; both start at 3.
 */
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Social;

/// <summary>The club state: members by game code, the size and online count that move with them, donations and the user's own rank.</summary>
public sealed class ClubManagerTests
{
    readonly UserData _user = new(new UserPayload { userId = "u1" }, TimeProvider.System) { clubData = new UserClubData { clubCode = "C1", designation = ClubMemDesignation.MEMBER } };
    readonly ClubManager _clubs;

    public ClubManagerTests()
    {
        _clubs = new ClubManager(() => _user);
        _clubs.SetClubData(new ClubData
        {
            clubCode = "C1",
            size = 3,
            donation = 10,
            memberData = [Member("u1", "G1"), Member("u2", "G2"), Member("u3", "G2")],
        });
        // The online count is no part of the club data and has to be set apart from it.
        _clubs.SetOnlineCount(3);
    }

    static MemberData Member(string id, string gameCode, int designation = ClubMemDesignation.MEMBER) =>
        new() { userID = id, gameCode = gameCode, name = id, Designation = designation };

    ClubData Club => _clubs.GetClubData()!;

    /// <summary>
    /// G1 is taken, so the new user id u9 does not help and the three numbers stay at 3; G9 is free
    /// and moves them to 4.
    /// </summary>
    [Theory]
    [InlineData("G1", false)]
    [InlineData("G9", true)]
    public void A_member_is_added_once_by_game_code_and_moves_the_size_and_online_count(string gameCode, bool added)
    {
        Assert.Equal(added, _clubs.AddMember(Member("u9", gameCode)));
        Assert.Equal((added ? 4 : 3, added ? 4 : 3, added ? 4 : 3), (Club.memberData!.Count, Club.size, _clubs.GetOnlineCount()));
    }

    [Fact]
    public void Removing_takes_the_later_of_two_entries_and_an_unknown_code_changes_nothing()
    {
        Assert.False(_clubs.RemoveMember("G9"));
        Assert.Equal((3, 3), (Club.size, _clubs.GetOnlineCount()));
        // The search for removal runs to the last match, so u3 goes and u2 stays. A second removal
        // takes u2, after which the code leads to an empty id.
        Assert.True(_clubs.RemoveMember("G2"));
        Assert.Equal(["u1", "u2"], Club.memberData!.Select(m => m.userID));
        Assert.Equal((2, 2), (Club.size, _clubs.GetOnlineCount()));
        Assert.Equal("u2", _clubs.GetUserId("G2"));
        Assert.True(_clubs.RemoveMember("G2"));
        Assert.Equal("", _clubs.GetUserId("G2"));
    }

    /// <summary>
    /// G2 matches two members, so the club's total goes from 10 to 12 while each of them gains 1.
    /// G9 matches none and changes nothing.
    /// </summary>
    [Theory]
    [InlineData("G2", 12, 1)]
    [InlineData("G9", 10, 0)]
    public void A_donation_counts_once_per_matching_member_on_the_member_and_the_club(string gameCode, int clubTotal, int memberTotal)
    {
        _clubs.IncrementDonation(gameCode);
        Assert.Equal(clubTotal, Club.donation);
        Assert.Equal(memberTotal, Club.memberData![1].Donations);
    }

    [Fact]
    public void A_member_list_naming_the_user_sets_the_users_rank_and_the_last_entry_wins()
    {
        // Both entries name the user u1, who starts as an ordinary member; the later one decides
        // the rank.
        _clubs.SetMemberData([Member("u1", "G1", ClubMemDesignation.LEADER), Member("u1", "G1", ClubMemDesignation.COLEADER)]);
        Assert.Equal(ClubMemDesignation.COLEADER, _user.clubData!.designation);
    }

    [Fact]
    public void Without_a_club_every_change_is_nothing_and_the_online_count_stays_until_the_next_update()
    {
        _clubs.ClearAllData();
        Assert.Null(_clubs.GetClubData());
        Assert.Equal(3, _clubs.GetOnlineCount());
        Assert.False(_clubs.AddMember(Member("u9", "G9")));
        Assert.False(_clubs.RemoveMember("G1"));
        Assert.False(_clubs.ChangeDesignation("G1", -1));
        _clubs.IncrementDonation("G1");
        _clubs.SetName("X");
        Assert.Equal("", _clubs.GetUserId("G1"));
        // The refused calls above must not move the count either, so it is read a second time.
        Assert.Equal(3, _clubs.GetOnlineCount());
    }

    [Fact]
    public void Empty_places_in_a_member_list_are_dropped_on_every_way_in()
    {
        _clubs.SetClubData(new ClubData { clubCode = "C1", size = 2, memberData = [null!, Member("u2", "G2"), null!] });
        Assert.Equal("u2", _clubs.FindByGameCode("G2")!.userID);
        Assert.Equal("G2", _clubs.FindByUserId("u2")!.gameCode);
        // The null places are left out of the count, although the sent size says 2.
        Assert.Equal(1, _clubs.MemberCount);
        Assert.False(_clubs.AddMember(null));
        // A step of -1 goes up, from member to co-leader.
        Assert.True(_clubs.ChangeDesignation("G2", -1));
        _clubs.IncrementDonation("G2");
        Assert.True(_clubs.RemoveMember("G2"));

        _clubs.SetMemberData([null!, Member("u4", "G4")]);
        Assert.Equal(["G4"], Club.memberData!.Select(m => m.gameCode));
    }
}
