/*
 * Feeds the user service's club replies through SocialStage and checks four things they may
 * change: the user's own membership, the held club state, the requests sent in answer and the
 * events raised. InClub brings the user guest1 into club C1 and clears the records, so what a test
 * then finds comes from its own replies. Created and Joined build the two replies that can be
 * either a success or a refusal. Events and requests are compared as ordered lists, so their order
 * is part of what the tests fix.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Tests.Social;

/// <summary>The user service's club replies and what they leave in the user state, the club state, the requests sent and the events.</summary>
public sealed class ClubRepliesTests : IDisposable
{
    /// <summary>
    /// The user starts with 300 gems, enough to pay for a club.
    /// </summary>
    readonly SocialStage _stage = new(p => p["GM"] = 300);

    public void Dispose() => _stage.Dispose();

    static UserClubData Membership(string code = "C1", int designation = ClubMemDesignation.MEMBER) =>
        new() { clubCode = code, designation = designation, ClubName = "LIONS", BadgeID = 7 };

    static MemberData Member(string id, string gameCode, int designation = ClubMemDesignation.MEMBER, string name = "") =>
        new() { userID = id, gameCode = gameCode, Designation = designation, name = name.Length > 0 ? name : id };

    /// <summary>The user is in club C1 and the club state holds it, with the user and two others.</summary>
    void InClub(int designation = ClubMemDesignation.MEMBER, params MemberData[] others)
    {
        // The membership is set first, since club data for any other club is dropped.
        _stage.User.clubData = Membership(designation: designation);
        _stage.Feed(new ClubDataRequestAckMessage
        {
            RouterHeader = Routes.User,
            PayloadURI = ClubCodes.DataAck,
            Payload = new ClubData { clubCode = "C1", name = "LIONS", badgeID = 7, size = 1 + others.Length, memberData = [Member("guest1", "LD0001", designation), .. others] },
        });
        _stage.Events.Clear();
        _stage.Outbox.Clear();
    }

    static ClubGetAckMessage Created(int er, string? emsg, UserClubData? ucd = null) =>
        new ClubGetAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.CreateAck, Payload = new ClubGetAck { errorCode = er, ErrorMsg = emsg, ucd = ucd } };

    /// <summary>
    /// A code other than 0 shows a fixed text whatever the message says. With code 0 a message that
    /// is not empty is still a refusal, and its control characters are taken out before it is
    /// shown. The membership sent along is ignored in each case.
    /// </summary>
    [Theory]
    [InlineData(1, "Name taken", "CREATE_ERROR")]
    [InlineData(0, "Name taken", "Name taken")]
    [InlineData(0, "Bad\u0007 name\n", "Bad name")]
    public void A_refused_creation_shows_its_message_and_changes_nothing(int er, string emsg, string shown)
    {
        _stage.Feed(Created(er, emsg, Membership()));
        Assert.Equal([shown], _stage.Floats);
        Assert.Empty(_stage.Outbox);
        Assert.Null(_stage.User.clubData);
        Assert.Equal(300, _stage.User.gems);
        Assert.Empty(_stage.Events);
    }

    [Fact]
    public void A_created_club_tells_the_status_service_becomes_the_users_and_costs_its_price()
    {
        // Code 0 together with an empty message is what makes this a success.
        _stage.Feed(Created(0, "", Membership(designation: ClubMemDesignation.LEADER)));
        // The new club's status is asked for before the user's own is sent.
        Assert.Equal(["st/SG", "st/SS"], _stage.Sent);
        Assert.Equal(("C1", false), (((StatusGetMessage)_stage.Outbox[0]).Payload!.clubid, ((StatusGetMessage)_stage.Outbox[0]).Payload!.gameBuddy));
        Assert.Equal("C1", ((StatusSetMessage)_stage.Outbox[1]).Payload!.clubid);
        Assert.Equal("C1", _stage.User.clubData!.clubCode);
        // The price is 100, taken from the 300 the stage starts with.
        Assert.Equal(200, _stage.User.gems);
        Assert.Equal(["hud-update", "send-clubupdate"], _stage.Events);
        Assert.True(_stage.Feature.Clubs.InClub);
    }

    static ClubJoinRequestAckMessage Joined(string? er, string? emsg, UserClubData? ucd = null) => new ClubJoinRequestAckMessage
    {
        RouterHeader = Routes.User,
        PayloadURI = ClubCodes.JoinAck,
        Payload = new ClubJoinRequestAck { Error = er, ErrorMsg = emsg, ClubCode = "C9", usercClubData = ucd },
    };

    /// <summary>
    /// Codes 1 to 4 have texts of their own. Codes 1 and 4 also remove the club from the list, as
    /// it is deleted or full. Another code, or none, is a refusal because of its message, which is
    /// then shown.
    /// </summary>
    [Theory]
    [InlineData("1", "", "CLUB_DELETED", "joining-state 0|remove-club C9")]
    [InlineData("2", "", "JOIN_ERROR", "joining-state 0")]
    [InlineData("3", "", "LEAVE_LEADER_ERROR_MSG", "joining-state 0")]
    [InlineData("4", "", "CLUB_FULL", "joining-state 0|remove-club C9")]
    [InlineData("9", "Club closed", "Club closed", "joining-state 0")]
    [InlineData(null, "Club closed", "Club closed", "joining-state 0")]
    public void A_refused_join_shows_why_and_keeps_the_membership(string? er, string emsg, string shown, string events)
    {
        // A different old club shows that the C9 membership carried by the refusal is not taken
        // over.
        _stage.User.clubData = Membership("OLD");
        _stage.Feed(Joined(er, emsg, Membership("C9")));
        Assert.Equal([shown], _stage.Floats);
        Assert.Equal(events.Split('|'), _stage.Events);
        Assert.Equal("OLD", _stage.User.clubData.clubCode);
        Assert.Empty(_stage.Outbox);
    }

    [Fact]
    public void A_join_with_a_code_outside_one_to_four_and_no_message_is_a_join()
    {
        InClub();
        // Stands for lines of the old club's chat, which the join has to forget.
        _stage.Feature.Chat.chatMesasgesCount = 5;
        _stage.Feed(Joined("7", "", Membership("C9")));
        Assert.Empty(_stage.Floats);
        Assert.Equal("C9", _stage.User.clubData!.clubCode);
        // The old club's data is dropped at once; the new club's comes with a later reply.
        Assert.Null(_stage.Feature.Clubs.GetClubData());
        Assert.Equal(0, _stage.Feature.Chat.chatMesasgesCount);
        Assert.Equal(["joining-state 0", "send-clubupdate"], _stage.Events);
        Assert.Equal(["st/SG", "st/SS"], _stage.Sent);
    }

    [Fact]
    public void The_users_own_leave_empties_the_membership_and_another_members_changes_nothing()
    {
        _stage.Feed(new ClubLeaveRequestAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.LeaveAck, Payload = "guest1" });
        // The user has no club at this point, so there is no chat to leave, but the status is
        // still sent with an empty club id.
        Assert.Equal(["st/SS"], _stage.Sent);
        Assert.Equal("", ((StatusSetMessage)_stage.Outbox[0]).Payload!.clubid);
        Assert.Equal(["send-clubupdate"], _stage.Events);

        InClub();
        _stage.Feed(new ClubLeaveRequestAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.LeaveAck, Payload = "someone" });
        Assert.NotNull(_stage.User.clubData);
        Assert.Empty(_stage.Outbox);

        _stage.Feed(new ClubLeaveRequestAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.LeaveAck, Payload = "guest1" });
        // Now a club is held, so its chat is unsubscribed before the status goes out.
        Assert.Equal(["ch/UU", "st/SS"], _stage.Sent);
        Assert.Null(_stage.User.clubData);
        Assert.Null(_stage.Feature.Clubs.GetClubData());
    }

    /// <summary>
    /// Ranks run from 0 to 2. The values 3 and -1 lie outside, so the user keeps the rank 2 that
    /// Membership gave.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(3, 2)]
    [InlineData(-1, 2)]
    public void A_rank_answer_sets_the_users_rank_when_it_is_one(int sent, int held)
    {
        // An answer that arrives while the user has no club must not create a membership.
        _stage.Feed(new ClubPromoteDemoteAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.PromoteDemoteAck, Payload = 1 });
        Assert.Null(_stage.User.clubData);
        _stage.User.clubData = Membership();
        _stage.Feed(new ClubPromoteDemoteAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.PromoteDemoteAck, Payload = sent });
        Assert.Equal(held, _stage.User.clubData.designation);
        Assert.Empty(_stage.Events);
    }

    /// <summary>
    /// Only a missing or empty code ends the membership. A different code leaves both states as
    /// they are, even though it does not match C1.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("OTHER", false)]
    public void A_membership_check_without_a_code_ends_the_membership(string? code, bool cleared)
    {
        InClub();
        _stage.Feed(new UserClubDataMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.Membership, Payload = new UserClubData { clubCode = code } });
        Assert.Equal(cleared, _stage.User.clubData is null);
        Assert.Equal(cleared, _stage.Feature.Clubs.GetClubData() is null);
    }

    [Fact]
    public void The_own_club_data_is_taken_only_for_the_users_club_and_fills_the_chat_names()
    {
        _stage.User.clubData = Membership();
        // The user belongs to C1, so data for C2 is dropped without an event.
        _stage.Feed(new ClubDataRequestAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.DataAck, Payload = new ClubData { clubCode = "C2", name = "OTHER" } });
        Assert.Null(_stage.Feature.Clubs.GetClubData());
        Assert.Empty(_stage.Events);

        InClub(ClubMemDesignation.MEMBER, Member("u2", "LD0002", name: "Bob"));
        Assert.Equal("LIONS", _stage.Feature.Clubs.GetClubData()!.name);
        // The chat takes names from this map for lines whose sender is a member.
        Assert.Equal("Bob", _stage.Feature.Chat.gameCodeNameMap["LD0002"]);
    }

    [Fact]
    public void A_member_already_there_changes_nothing_and_both_events_still_come()
    {
        InClub(ClubMemDesignation.MEMBER, Member("u2", "LD0002"));
        // Brings the online count in line with the two members, so that the three numbers can be
        // compared together.
        _stage.Feature.Clubs.SetOnlineCount(2);
        _stage.Feed(new MemberDataMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.Member, Payload = Member("u9", "LD0002") });
        // LD0002 is already in the list, so the entry is refused although its user id is new.
        // LD0003 is free and moves the three numbers to 3.
        Assert.Equal((2, 2, 2), (_stage.Feature.Clubs.MemberCount, _stage.Feature.Clubs.GetClubData()!.size, _stage.Feature.Clubs.OnlineCount));
        _stage.Feed(new MemberDataMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.Member, Payload = Member("u3", "LD0003") });
        Assert.Equal((3, 3, 3), (_stage.Feature.Clubs.MemberCount, _stage.Feature.Clubs.GetClubData()!.size, _stage.Feature.Clubs.OnlineCount));
        // The pair of events comes for the refused entry as well as for the added one.
        Assert.Equal(["send-self-clubmember-list", "send-club-status-update", "send-self-clubmember-list", "send-club-status-update"], _stage.Events);
    }

    [Fact]
    public void A_member_list_replaces_the_held_clubs_members_and_reads_the_users_rank_but_without_a_club_only_goes_on()
    {
        var list = new MemberDataListAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.MembersAck, Payload = [Member("u2", "LD0002"), Member("guest1", "LD0001", 1)] };
        // Without a held club there is nothing to replace; the list is passed on to the screens,
        // and the event shows its two entries.
        _stage.Feed(list);
        Assert.Null(_stage.Feature.Clubs.GetClubData());
        Assert.Equal(["send-clubmember-list 2"], _stage.Events);

        InClub();
        _stage.Feed(list);
        // InClub left the user as the sole member, so a count of 2 shows that the list took over.
        // The rank 1 in the user's own entry becomes the user's rank.
        Assert.Equal(2, _stage.Feature.Clubs.MemberCount);
        Assert.Equal(ClubMemDesignation.COLEADER, _stage.User.clubData!.designation);
    }

    [Fact]
    public void An_edit_answer_carries_the_full_values_into_both_states()
    {
        InClub(ClubMemDesignation.LEADER);
        _stage.Feed(new ClubEditAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.EditAck, Payload = new ClubData { clubCode = "C1", name = "TIGERS", badgeID = 3, description = "Fast" } });
        var club = _stage.Feature.Clubs.GetClubData()!;
        Assert.Equal(("TIGERS", 3, "Fast"), (club.name, club.badgeID, club.description));
        // The user's membership keeps its own copy of the name and badge, which must follow the
        // edit or the two would differ.
        Assert.Equal(("TIGERS", 3), (_stage.User.clubData!.ClubName, _stage.User.clubData.BadgeID));
        Assert.Equal(["send-clubupdate"], _stage.Events);
    }

    [Fact]
    public void Lists_go_to_the_join_page_and_a_page_request_carries_the_user_and_the_index()
    {
        var page = Enumerable.Range(0, 20).Select(i => new ClubData { clubCode = "C" + i }).ToList();
        Assert.True(_stage.Feature.ClubRequests.RequestClubList("en", 3));
        var sent = _stage.SentLast<ClubDataListMessage>().Payload!;
        // The language code is sent in capitals whatever the caller passes, while country and
        // experience come from the user.
        Assert.Equal(("EN", _stage.User.countryCode, _stage.User.xp, 3), (sent.languageCode, sent.countryCode, sent.xp, sent.index));
        _stage.Feed(new ClubDataListMessageAck { RouterHeader = Routes.User, PayloadURI = ClubCodes.ListAck, Payload = page });
        _stage.Feed(new ClubSearchAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.SearchAck, Payload = [] });
        // The number after the name is the length of the list. An empty search result still raises
        // its event, so the page learns that nothing was found.
        Assert.Equal(["send-clubdata-list 20", "search-club 0"], _stage.Events);
    }
}
