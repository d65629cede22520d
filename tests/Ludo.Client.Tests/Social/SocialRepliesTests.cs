/*
 * Feeds server replies into a SocialStage and checks what they leave behind in the friends, clubs,
 * profiles and user data, and which events and toasts they raise. Small builders make the
 * messages: Status for online lists, Buddies for the friends they refer to, ClubInvite and Invite
 * for invitations. Friends have to be set before a status about them is fed. The stage collects
 * Events, Toasts and Outbox across a whole test, so tests that check a later step on its own clear
 * the events first or compare totals.
 */
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Tests.Social;

/// <summary>Status, profiles, referral rewards, friends' clubs and the invitations the router delivers.</summary>
public sealed class SocialRepliesTests : IDisposable
{
    /// <summary>
    /// Starts the user at 600 experience, enough for club invitations to be shown; one test lowers
    /// it to 10 to see an invitation dropped.
    /// </summary>
    readonly SocialStage _stage = new(p => p["XP"] = 600);

    public void Dispose() => _stage.Dispose();

    FriendsManager Friends => _stage.Feature.Friends;

    /// <summary>
    /// With refresh true the list is complete, so absence means offline; with false it holds just
    /// the changes. A null list carries no friend news at all, which differs from an empty one.
    /// </summary>
    void Status(bool refresh, Dictionary<string, string>? list, int online = 0) => _stage.Feed(new StatusUpdateMessage
    {
        RouterHeader = Routes.Status,
        PayloadURI = SocialCodes.StatusUpdate,
        Payload = new StatusUpdate { refresh = refresh, list = list, clubActiveCount = online },
    });

    /// <summary>
    /// Makes each friend's value of three parts joined by colons: f1 becomes "u-f1:Name f1:avf1".
    /// The middle part is the name the toast later shows.
    /// </summary>
    void Buddies(params string[] fbids) => Friends.SetGameBuddy(fbids.ToDictionary(f => f, f => "u-" + f + ":Name " + f + ":av" + f));

    [Fact]
    public void A_status_without_a_list_only_counts_the_club_and_an_empty_change_list_recounts()
    {
        Buddies("f1");
        // Brings f1 online first, so the later checks can tell a kept state from one that was
        // never set.
        Status(true, new() { ["f1"] = "1:1:0" });
        _stage.Events.Clear();
        Status(false, null, online: 4);
        Assert.Equal(["send-club-status-update"], _stage.Events);
        Assert.Equal(4, _stage.Feature.Clubs.OnlineCount);

        _stage.Events.Clear();
        // An empty list is still a list: the friends are recounted and the second event is raised,
        // yet f1 stays online because nothing about it changed.
        Status(false, []);
        Assert.Equal(["send-club-status-update", "status-count-update"], _stage.Events);
        Assert.True(Friends.GetGameBuddies()["f1"].online);
        Assert.Equal(1, Friends.OnlineFriendCount);
    }

    /// <summary>
    /// A value reads as online, game mode and match type, so "1:3:0" is a friend online in mode 3.
    /// A toast comes just for one who is online with mode 0. A part that isn't a number, or a
    /// missing third part, voids the whole value, and the friend stays offline with zeros.
    /// </summary>
    [Theory]
    [InlineData("1:0:0", true, 1, 0, 0)]
    [InlineData("1:3:0", false, 1, 3, 0)]
    [InlineData("0:3:1", false, 0, 3, 1)]
    [InlineData("1:x:0", false, 0, 0, 0)]
    [InlineData("1:0", false, 0, 0, 0)]
    public void A_friend_coming_online_in_the_lobby_is_offered_for_a_challenge(string value, bool toast, int online, int mode, int match)
    {
        Buddies("f1");
        Status(false, new() { ["f1"] = value });
        var buddy = Friends.GetGameBuddies()["f1"];
        Assert.Equal((online == 1, mode, match), (buddy.online, (int)buddy.gameMode, (int)buddy.matchType));
        Assert.Equal(toast, _stage.Toasts.Count == 1);
        if (toast)
            Assert.Equal(("IS_ONLINE_CHALLENGE", "Name f1", "f1", ToastType.Status), (_stage.Toasts[0].message, _stage.Toasts[0].playerName, _stage.Toasts[0].uniqueId, _stage.Toasts[0].type));

        // Already online: no second offer.
        Status(false, new() { ["f1"] = "1:0:0" });
        // For the first row this proves that no second toast came. The rows that left f1 offline
        // may gain their first toast here, hence the upper bound instead of an exact count.
        Assert.True(_stage.Toasts.Count <= 1);
    }

    [Fact]
    public void A_buddy_missing_from_a_full_list_goes_offline_but_keeps_its_state_in_a_list_of_changes()
    {
        Buddies("f1", "f2");
        Status(true, new() { ["f1"] = "1:2:0", ["f2"] = "1:0:0" });
        // f2 is absent from a list of changes and keeps its state; the same absence from the full
        // list fed next takes it offline.
        Status(false, new() { ["f1"] = "1:2:0" });
        Assert.True(Friends.GetGameBuddies()["f2"].online);
        Status(true, new() { ["f1"] = "1:2:0" });
        Assert.False(Friends.GetGameBuddies()["f2"].online);
        Assert.Equal(1, Friends.OnlineFriendCount);
        // Mode 2 from "1:2:0" gives the four-player tag.
        Assert.Equal("PLAYING_4PLAYER", Friends.GetGameBuddies()["f1"].LocationTag());
    }

    [Fact]
    public void A_profile_is_cached_by_each_of_its_keys_and_by_game_code_past_the_sign_out()
    {
        _stage.Feed(new ProfileMessage { RouterHeader = Routes.Status, PayloadURI = SocialCodes.Profile, Payload = new Profile { userId = "u2", gameCode = "LD0002", fbid = "f2", name = "Bob", gamesPlayed = 0 } });
        Assert.Equal(["profile u2"], _stage.Events);
        var profiles = _stage.Feature.Profiles;
        Assert.Same(profiles.GetProfileByUserId("u2"), profiles.GetProfileByGameCode("LD0002"));
        Assert.Same(profiles.GetProfileByUserId("u2"), profiles.GetProfileByFbid("f2"));
        // No games played must give a rate of 0 and not the NaN that a float division of zero by
        // zero yields.
        Assert.Equal(0f, profiles.GetProfileByFbid("f2")!.WinRate());
        Assert.Same(profiles.GetProfileByUserId("u2"), _stage.Feature.Requests.GetProfile("u2"));
        // A cached profile is returned without asking the server. An unknown one returns null at
        // once and sends a request holding the keys that were given, as the next lines show.
        Assert.Empty(_stage.Outbox);
        Assert.Null(_stage.Feature.Requests.GetProfile("u3", gameCode: "LD0003"));
        Assert.Equal(("u3", null, "LD0003"), (_stage.SentLast<GetProfileMessage>().Payload!.userId, _stage.SentLast<GetProfileMessage>().Payload!.fbid, _stage.SentLast<GetProfileMessage>().Payload!.gameCode));

        // Held before the reload so the last check can prove that the very same object survives
        // under its game code, while the user id and fbid lookups are emptied.
        var filed = profiles.GetProfileByUserId("u2");
        _stage.Feature.Hooks.ReloadProfiles();
        Assert.Null(profiles.GetProfileByUserId("u2"));
        Assert.Null(profiles.GetProfileByFbid("f2"));
        Assert.Same(filed, profiles.GetProfileByGameCode("LD0002"));
    }

    /// <summary>
    /// The user starts with 50 gems. A bonus of 25 with code 0 makes 75; code 3 grants nothing and
    /// leaves the install unclaimed; a bonus of -5 takes nothing away but still claims the install.
    /// The reward event follows in each row as code/bonus/message, so the screen hears of refusals
    /// too.
    /// </summary>
    [Theory]
    [InlineData(0, "", 25, 75, true, "hud-update|referral-reward 0/25/")]
    [InlineData(3, "", 25, 50, false, "referral-reward 3/25/")]
    [InlineData(0, "", -5, 50, true, "hud-update|referral-reward 0/-5/")]
    public void A_referral_reward_grants_its_gems_once_and_always_reaches_the_screen(int ec, string em, int rb, long gems, bool claimed, string events)
    {
        _stage.Feed(new ReferralRewardMessage { RouterHeader = Routes.User, PayloadURI = SocialCodes.Referral, Payload = new ReferralReward { errorCode = ec, errorMessage = em, referralBonus = rb } });
        Assert.Equal((gems, claimed), (_stage.User.gems, _stage.User.installClaimed));
        Assert.Equal(events.Split('|'), _stage.Events);
        // Repeating the reply must not change the balance: after a success the install is already
        // claimed, and an error grants nothing either time.
        _stage.Feed(new ReferralRewardMessage { RouterHeader = Routes.User, PayloadURI = SocialCodes.Referral, Payload = new ReferralReward { errorCode = ec, referralBonus = rb } });
        Assert.Equal(gems, _stage.User.gems);
    }

    [Theory]
    [InlineData("LD0002XY", true)]
    [InlineData("OWNCODE1", false)]
    [InlineData("ABCD123", false)]
    [InlineData("ABCD-123", false)]
    public void A_referral_code_goes_out_only_when_it_passes_the_rules(string code, bool goes)
    {
        // Set so that the second row is the user's own code, which is refused although its form is
        // fine. The other refusals are seven characters instead of eight, and a hyphen among
        // eight.
        _stage.User.gameCode = "OWNCODE1";
        Assert.Equal(goes, _stage.Feature.Requests.SendReferralCode(code));
        // The outbox is checked as well as the return value, so a refused code is known not to
        // have left.
        Assert.Equal(goes ? [code] : [], _stage.Outbox.OfType<ReferralCodeMessage>().Select(m => m.Payload!.referralCode));
    }

    // ----- invitations -----

    static ReceiveClubInviteMessage ClubInvite(long id, string invited = "guest1", long? expiry = null, string club = "C1") => new()
    {
        RouterHeader = Routes.ClubInvite,
        PayloadURI = "",
        Payload = new ClubInvite { id = id, userId = invited, clubCode = club, name = "Ann\u200B", avatarId = "4", badgeId = 7, expiry = expiry ?? Account.ManualClock.Start.ToUnixTimeSeconds() + 60 },
    };

    [Fact]
    public void A_club_invitation_shows_once_with_its_toast()
    {
        // The same id is fed twice and yields one toast. Its uniqueId joins the invited user and
        // the club, giving guest1_C1.
        _stage.Feed(ClubInvite(1));
        _stage.Feed(ClubInvite(1));
        var toast = Assert.Single(_stage.Toasts);
        Assert.Equal(("INVITE_CLUB", "REJECT", "ACCEPT", "guest1_C1", 7, ToastType.ClubInvite), (toast.message, toast.redBtnName, toast.greenBtnName, toast.uniqueId, toast.badgeId, toast.type));
    }

    /// <summary>The router's invitation is not timed by its "EX"; it is for the user "UI" names, into a club the user is not in.</summary>
    [Theory]
    [InlineData("guest1", 0L, "C1", null, true)]
    [InlineData("guest1", -3600L, "C1", null, true)]
    [InlineData("someone-else", 60L, "C1", null, false)]
    [InlineData("guest1", 60L, "", null, false)]
    [InlineData("guest1", 60L, "../C1", null, false)]
    [InlineData("guest1", 60L, "C1", "C1", false)]
    [InlineData("guest1", 60L, "C1", "C2", true)]
    public void A_club_invitation_is_shown_by_whom_it_names_and_the_club_never_by_its_expiry(string invited, long expiresIn, string club, string? ownClub, bool shown)
    {
        // A null ownClub leaves the user without a club. An invitation into the club the user is
        // already in is dropped, while a member of C2 still sees one into C1.
        if (ownClub is not null) _stage.User.clubData = new UserClubData { clubCode = ownClub };
        // Offsets of 0 and -3600 seconds set an expiry that has already come or passed, and both
        // are still shown. A club code that is empty or holds path characters, as in "../C1", is
        // not.
        _stage.Feed(ClubInvite(1, invited, Account.ManualClock.Start.ToUnixTimeSeconds() + expiresIn, club));
        Assert.Equal(shown ? 1 : 0, _stage.Toasts.Count);
    }

    [Fact]
    public void A_club_invitation_dropped_for_too_little_experience_still_counts_as_shown()
    {
        // The id is remembered even when the invitation is dropped for low experience, so raising
        // the experience and feeding id 8 again shows nothing.
        _stage.User.xp = 10;
        _stage.Feed(ClubInvite(8));
        _stage.User.xp = 600;
        _stage.Feed(ClubInvite(8));
        Assert.Empty(_stage.Toasts);
    }

    /// <summary>
    /// The default sender differs from the signed-in user, guest1, so a plain call gives an
    /// invitation that can be shown.
    /// </summary>
    static InviteMessage Invite(long id, int mode, string sender = "u-ann", int cost = 100) => new()
    {
        RouterHeader = Routes.Invite,
        PayloadURI = "",
        Payload = new Invite { id = id, gameMode = mode, gameType = 2, roomType = 1, roomId = "R1", roomCost = cost, name = "Ann", avatarId = "4", userId = sender },
    };

    [Fact]
    public void A_table_invitation_shows_once_with_the_message_of_its_mode_and_never_from_the_user()
    {
        // Of the four ids, two produce toasts: 1 in mode 4 with the team-up message, its repeat
        // ignored, and 2 in mode 1 with the general one. Id 3 comes from the user and id 4 has a
        // negative cost, so both are dropped.
        _stage.Feed(Invite(1, 4));
        _stage.Feed(Invite(1, 4));
        _stage.Feed(Invite(2, 1));
        _stage.Feed(Invite(3, 3, sender: "guest1"));
        _stage.Feed(Invite(4, 3, cost: -1));
        Assert.Equal(["INVITED_FOR_TEAMUP", "INVITED_YOU"], _stage.Toasts.Select(t => t.message));
        // The uniqueId joins sender and room, and the room cost of 100 becomes the bet shown.
        Assert.Equal(("u-ann_R1", 100L, "JOIN"), (_stage.Toasts[0].uniqueId, _stage.Toasts[0].betAmount, _stage.Toasts[0].greenBtnName));
    }
}
