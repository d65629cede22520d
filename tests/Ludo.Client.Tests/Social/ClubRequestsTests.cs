/*
 * Drives the club requests through a SocialStage and reads the outcome from what that stage
 * recorded: sent routes, outbox messages, floats and events. Request tests that need a club call
 * InClub first, which sets the user's own club record and the loaded club together so that rank,
 * code and member list agree. A refusal comes back as false or a text key, and an accepted request
 * is compared by route, payload or exact JSON. The cache tests pump the host until the file write
 * has completed before they read the file or move the clock. The link tests use DeepLinkShares
 * directly and check that a written link reads back unchanged.
 */
using Ludo.Client.Account;
using Ludo.Client.Social;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Tests.Social;

/// <summary>What the club requests check before they go, their exact wire texts, the friends' club cache and shared links.</summary>
public sealed class ClubRequestsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row starts with
    /// an empty outbox and event log of its own.
    /// </summary>
    readonly SocialStage _stage = new(p => p["GM"] = 300);

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Puts the user, guest1, in club C1. The rank goes both into the user's record and into the
    /// user's row in the member list, because a test with two different values would not tell which
    /// one a check had used. A lower designation is a higher rank: 0 leads, 1 is a co-leader, 2 a
    /// member.
    /// </summary>
    void InClub(int own, params (string Id, int Designation)[] others)
    {
        _stage.User.clubData = new UserClubData { clubCode = "C1", designation = own };
        _stage.Feature.Clubs.SetClubData(new ClubData
        {
            clubCode = "C1",
            name = "LIONS",
            description = "Old",
            memberData = [new MemberData { userID = "guest1", gameCode = "LD0001", Designation = own }, .. others.Select(o => new MemberData { userID = o.Id, gameCode = "G" + o.Id, Designation = o.Designation })],
        });
    }

    /// <summary>
    /// The rank must be strictly higher, so a co-leader can remove a member but not another
    /// co-leader, and equal ranks are refused at the bottom too.
    /// </summary>
    [Theory]
    [InlineData(ClubMemDesignation.LEADER, ClubMemDesignation.MEMBER, true)]
    [InlineData(ClubMemDesignation.LEADER, ClubMemDesignation.COLEADER, true)]
    [InlineData(ClubMemDesignation.COLEADER, ClubMemDesignation.MEMBER, true)]
    [InlineData(ClubMemDesignation.COLEADER, ClubMemDesignation.COLEADER, false)]
    [InlineData(ClubMemDesignation.COLEADER, ClubMemDesignation.LEADER, false)]
    [InlineData(ClubMemDesignation.MEMBER, ClubMemDesignation.MEMBER, false)]
    public void A_member_is_removed_only_by_a_higher_rank(int own, int target, bool goes)
    {
        InClub(own, ("u2", target));
        Assert.Equal(goes, _stage.Feature.ClubRequests.Kick("u2"));
        // A refusal must leave this list empty, which shows that the rank is checked before
        // anything is sent.
        Assert.Equal(goes ? ["us/CLR"] : [], _stage.Sent);
        // guest1 is in the member list and stranger is not, so these two lines cover a listed id
        // and an unknown one.
        Assert.False(_stage.Feature.ClubRequests.Kick("guest1"), "the user is not a target");
        Assert.False(_stage.Feature.ClubRequests.Kick("stranger"));
    }

    [Fact]
    public void A_third_co_leader_is_refused_and_a_member_cannot_be_demoted()
    {
        // u2 and u3 already fill both co-leader places, so promoting the member u4 would make a
        // third and is refused.
        InClub(ClubMemDesignation.LEADER, ("u2", 1), ("u3", 1), ("u4", 2));
        Assert.False(_stage.Feature.ClubRequests.Promote("u4"));
        Assert.True(_stage.Feature.ClubRequests.Promote("u3"), "a co-leader target is not the member case");
        Assert.False(_stage.Feature.ClubRequests.Demote("u4"));
        Assert.True(_stage.Feature.ClubRequests.Demote("u2"));
        // Floats come in call order, one for each of the two refusals; the accepted calls add
        // none.
        Assert.Equal(["DEMOTE_FIRST", "CANNOT_DEMOTE_MEMBER"], _stage.Floats);
        // The outbox holds the accepted calls alone: true from promoting u3, then false from
        // demoting u2.
        Assert.Equal([true, false], _stage.Outbox.OfType<ClubPromoteDemoteMessage>().Select(m => m.Payload!.isPromoted));
        Assert.Equal(["action-on-member u3", "action-on-member u2"], _stage.Events);
    }

    /// <summary>
    /// Length is counted in UTF-16 units before the emoji is dropped, and one emoji takes two.
    /// Nineteen letters and an emoji make 21 and are refused, although 19 would remain; eighteen
    /// and an emoji make 20 and go out as 18 letters. Emptiness is judged after the dropping, so
    /// two emoji alone give NAME_EMPTY. The space left behind in "LIONS " is not trimmed.
    /// </summary>
    [Theory]
    [InlineData("\U0001F600\U0001F601", "NAME_EMPTY", null)]
    [InlineData("lions \U0001F600", null, """{"PY":{"NM":"LIONS ","TY":1,"DESC":null,"BID":4,"LC":"EN","CC":"DE"},"RH":"us","PU":"CG","SQ":0}""")]
    [InlineData("abcdefghijklmnopqrstu", "CHAR_LIMIT_EXECEDDED_CLUB_NAME", null)]
    [InlineData("abcdefghijklmnopqrs\U0001F600", "CHAR_LIMIT_EXECEDDED_CLUB_NAME", null)]
    [InlineData("abcdefghijklmnopqr\U0001F600", null, """{"PY":{"NM":"ABCDEFGHIJKLMNOPQR","TY":1,"DESC":null,"BID":4,"LC":"EN","CC":"DE"},"RH":"us","PU":"CG","SQ":0}""")]
    [InlineData("", "NAME_EMPTY", null)]
    public void A_new_clubs_name_is_measured_as_typed_and_loses_what_it_cannot_carry_before_it_goes(string name, string? refusal, string? json)
    {
        // The country and language are given in lower case and must reach the wire in upper case,
        // as CC and LC.
        var why = _stage.Feature.ClubRequests.CreateClub(name, ClubType.CLOSE, 4, "de", "en");
        Assert.Equal(refusal, why);
        Assert.Equal(json, _stage.Outbox.Count == 0 ? null : WireCodec.EncodeToString((ClubGetMessage)_stage.Outbox[0]));
    }

    [Fact]
    public void An_edit_that_changes_neither_name_nor_description_sends_empty_markers()
    {
        InClub(ClubMemDesignation.LEADER);
        // "lions" matches the stored LIONS despite its case, and "Old" matches the stored
        // description, so both go as empty strings. The badge is still sent.
        Assert.Null(_stage.Feature.ClubRequests.EditClub("lions", "Old", 9));
        Assert.Equal("""{"PY":{"NM":"","TY":0,"DESC":"","BID":9,"LC":null,"CC":null},"RH":"us","PU":"CE","SQ":0}""", WireCodec.EncodeToString(_stage.SentLast<ClubEditMessage>()));
        Assert.Equal("CODE_ONLY_ALPHA_NUM", _stage.Feature.ClubRequests.EditClub("no-dash", "x", 9));
    }

    /// <summary>
    /// Both limits are inclusive: 20 characters pass and 21 fail for the name, 60 pass and 61 fail
    /// for the description. Two spaces pass because white space is allowed and just a zero-length
    /// name counts as empty. An emoji is refused here, whereas creating a club drops it.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrst", "fine", null)]
    [InlineData("abcdefghijklmnopqrstu", "fine", "CHAR_LIMIT_EXECEDDED_CLUB_NAME")]
    [InlineData("Café 2", "fine", null)]
    [InlineData("\u0644\u0627\u0639\u0628 \u0661", "fine", null)]
    [InlineData("Club!", "fine", "CODE_ONLY_ALPHA_NUM")]
    [InlineData("Club \U0001F600", "fine", "CODE_ONLY_ALPHA_NUM")]
    [InlineData("  ", "fine", null)]
    [InlineData("", "fine", "NAME_EMPTY")]
    [InlineData("Lions", "", "EMPTY_DESCRIPTION")]
    [InlineData("Lions", "012345678901234567890123456789012345678901234567890123456789", null)]
    [InlineData("Lions", "0123456789012345678901234567890123456789012345678901234567890", "CHAR_LIMIT_EXCEDDED_DESCRIPTION")]
    public void An_edit_takes_letters_white_space_and_digits_of_any_script_and_a_description_of_one_to_sixty(string name, string description, string? refusal)
    {
        InClub(ClubMemDesignation.LEADER);
        Assert.Equal(refusal, _stage.Feature.ClubRequests.EditClub(name, description, 9));
        Assert.Equal(refusal is null ? 1 : 0, _stage.Outbox.OfType<ClubEditMessage>().Count());
    }

    [Fact]
    public void The_membership_question_carries_no_payload_and_a_full_club_is_not_joined()
    {
        InClub(ClubMemDesignation.MEMBER);
        Assert.True(_stage.Feature.ClubRequests.CheckMembership());
        // The null payload must be written out as PY null rather than left off.
        Assert.Equal("""{"PY":null,"RH":"us","PU":"UCD","SQ":0}""", WireCodec.EncodeToString(_stage.SentLast<UserClubDataMessage>()));
        // The user is already in C1, yet a different club at 50 members answers CLUB_FULL;
        // ALREADY_MEMBER is the answer for the user's own club code.
        Assert.Equal("CLUB_FULL", _stage.Feature.ClubRequests.Join(new ClubData { clubCode = "C2", size = 50 }));
        Assert.Equal("ALREADY_MEMBER", _stage.Feature.ClubRequests.Join(new ClubData { clubCode = "C1" }));
    }

    // ----- the friends' club cache -----

    static Dictionary<string, ClubStatus> Map(params string[] ids) =>
        ids.ToDictionary(id => id, id => new ClubStatus { fbID = id, clubName = "LIONS", clubCode = "C1", badgeID = 2, designation = 1 });

    [Fact]
    public void An_empty_answer_writes_an_empty_list_and_stores_the_time()
    {
        // The write runs in the background, so the file can be read after LastWrite completes and
        // not straight after feeding the answer.
        _stage.Feed(new ClubStatusAckMessage { RouterHeader = Routes.User, PayloadURI = ClubCodes.FriendsClubsAck, Payload = [] });
        Assert.True(_stage.Host.PumpUntil(() => _stage.Feature.Friends.ClubStatusFile.LastWrite.IsCompleted));
        Assert.Equal("""{"LI":[]}""", File.ReadAllText(_stage.Feature.Friends.ClubStatusFile.Path));
        Assert.Equal(_stage.Clock.GetUtcNow().ToUnixTimeSeconds(), _stage.Feature.Links.Settings!.GetLong(Prefs.ClubStatusCheck));
        Assert.Equal(["club-status-update"], _stage.Events);
    }

    /// <summary>
    /// A day is 86400 seconds and the limit is inclusive: at that age the stored list still serves,
    /// one second later the server is asked.
    /// </summary>
    [Theory]
    [InlineData(86400, false)]
    [InlineData(86401, true)]
    public void A_stored_list_stands_in_for_a_request_for_one_day(int age, bool asks)
    {
        _stage.User.fbid = "me";
        _stage.Feature.Friends.ClubStatusUpdate(Map("f1"));
        Assert.True(_stage.Host.PumpUntil(() => _stage.Feature.Friends.ClubStatusFile.LastWrite.IsCompleted));
        // The clock moves after the list is stored, so the age counts from the stored time.
        // Clearing the events next leaves just what Refresh raises.
        _stage.Clock.Advance(age);
        _stage.Events.Clear();
        _stage.Feature.Friends.ClubStatusFile.Refresh(_stage.Feature.Friends);
        // Either outcome ends the wait; the two checks below then require the one and the absence
        // of the other.
        Assert.True(_stage.Host.PumpUntil(() => _stage.Outbox.Count > 0 || _stage.Events.Count > 0, 10, 0.02f));
        Assert.Equal(asks ? ["us/CS"] : [], _stage.Sent);
        Assert.Equal(asks ? [] : ["club-status-update"], _stage.Events);
    }

    /// <summary>
    /// A repeated id keeps its last entry, so f1 ends as B instead of failing on the duplicate.
    /// </summary>
    [Theory]
    [InlineData("""{"LI":[{"ID":"f1","CN":"A"},{"ID":"f1","CN":"B"}]}""", "f1=B")]
    [InlineData("""{"LI":[]}""", "")]
    [InlineData("""{"LI":[{"ID":"f1","CN":"LIONS"},{"ID":"f2","CN":"CATS"}]}""", "f1=LIONS,f2=CATS")]
    [InlineData("""{"XX":[]}""", null)]
    [InlineData("{}", null)]
    [InlineData("not json", null)]
    public void A_file_gives_its_list_by_social_id_and_one_without_a_list_holds_none(string text, string? read) =>
        Assert.Equal(read, Ludo.Client.Social.ClubStatusCache.Parse(text) is { } map ? string.Join(",", map.Select(p => p.Key + "=" + p.Value.clubName)) : null);

    // ----- shared links -----

    [Fact]
    public void A_club_link_written_by_one_client_reads_back_whole_in_another()
    {
        _stage.User.clubData = new UserClubData { clubCode = "C1", BadgeID = 7 };
        // Quotes and a trailing backslash would break the nested JSON text if the writer did not
        // escape them.
        _stage.User.name = "Ann \"the\" \\Bold\\";
        // The link is made at second 1000 and expires at 4600, one hour later.
        var share = DeepLinkShares.ClubInvite(_stage.User, 1_000)!;
        var data = DeepLinkShares.LinkData(share);
        var read = DeepLinkShares.Read(data["PY"])!;
        Assert.Equal((4600L, 3, "C1", 7, "Ann \"the\" \\Bold\\", "guest1"), (read.expiry, read.type, read.clubCode, read.badgeID, read.name, read.userID));
        // Serialising the text again wraps it in quotes and escapes, and Read must accept that
        // form as well.
        Assert.NotNull(DeepLinkShares.Read(System.Text.Json.JsonSerializer.Serialize(data["PY"])));
        // Here the surrogate is a JSON escape inside plain ASCII text, unlike the raw ones in the
        // array below.
        Assert.Null(DeepLinkShares.Read("{\"NM\":\"\\uD800\"}"));
        _stage.User.clubData = null;
        Assert.Null(DeepLinkShares.ClubInvite(_stage.User, 1_000));
    }

    // Built here rather than passed as theory data: the test runner's data serialisation would turn
    // the lone surrogates into U+FFFD.
    static readonly string[] s_linkTextsWithALoneSurrogate =
    [
        "{\"NM\":\"\uD800\"}",
        "{\"NM\":\"a\uDC00b\",\"TY\":3}",
        "{\"\uD800\":\"x\"}",
        "\"{\\\"NM\\\":\\\"\uD800\\\"}\"",
        "{\\\"NM\\\":\\\"\uDBFF\\\"}",
        "\"\uD800\"",
        "\uD800",
    ];

    /// <summary>
    /// Just the index travels as theory data. A text added to the array needs its index added here,
    /// or it is not run.
    /// </summary>
    [Theory]
    [InlineData(0), InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6)]
    public void A_link_text_holding_a_raw_lone_surrogate_reads_as_nothing(int which) =>
        Assert.Null(DeepLinkShares.Read(s_linkTextsWithALoneSurrogate[which]));
}
