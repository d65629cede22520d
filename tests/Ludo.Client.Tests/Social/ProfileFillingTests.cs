/*
 * Tests how the profile modal's record is built from another player's Profile or from the own
 * user, and how the rows of several screens open the modal. OpenFrom plays the click on a row.
 * When the profile is not cached, the opener sends a request and the modal shows its spinner until
 * Reply feeds in the answer. That answer is cached too, so opening the same player again sends
 * nothing.
 */
using Ludo.Client.Clubs;
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Dice;
using Ludo.Client.Events;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;

namespace Ludo.Client.Tests.Social;

/// <summary>The record every opener fills for the profile modal, and the cache it looks in first.</summary>
public sealed class ProfileFillingTests : IDisposable
{
    /// <summary>
    /// Must stay above _modals: field initialisers run in textual order, and that one reads
    /// ModalManager.Instance, which should happen after the stage is built.
    /// </summary>
    readonly SocialStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Wins are divided by games played and multiplied by 100, so 7 of 9 gives 77.77778, compared
    /// to four decimals. With no games played the rate is 0 even for 5 wins, which avoids a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(7, 9, 77.77778f)]
    [InlineData(0, 0, 0f)]
    [InlineData(5, 0, 0f)]
    [InlineData(3, 200, 1.5f)]
    public void The_win_rate_is_the_share_of_games_won_in_percent(long wins, int played, float rate) =>
        Assert.Equal(rate, ProfileFilling.WinRate(wins, played), 4);

    /// <summary>
    /// The wins are 1 + 2 + 3 + 1 = 7, so the rate is 7 of 10, or 70; the profile's own gamesWon of
    /// 99 is not used. Coins of 5,000,000,000 exceed an int, so the gold has to be carried as a
    /// long.
    /// </summary>
    [Fact]
    public void Another_players_wins_are_the_four_counts_added_and_a_friend_row_offers_the_buddys_removal()
    {
        _stage.Feature.Friends.SetGameBuddy(new() { ["f2"] = "u2:Bob:f2" });
        var profile = new Profile
        {
            userId = "u2", fbid = "f2", name = "Bob", coins = 5_000_000_000, gamesPlayed = 10, gamesWon = 99,
            twoGamesWon = 1, fourGamesWon = 2, teamGamesWon = 3, privateGamesWon = 1, clubName = "LIONS", BadgeID = 4, Designation = 1,
        };
        var row = ProfileFilling.FromProfile(profile, "Level 2 (Rookie)", _stage.Feature.Friends, ProfileFill.Ids);
        Assert.Equal((7L, 70f, 5_000_000_000L, false), (row.gamesWon, row.winRate, row.currentGold, row.canEdit));
        Assert.Equal(("f2", "u2", true, "LIONS", 4, 1), (row.fbid, row.userId, row.canRemoveBuddy, row.clubName, row.badgeID, row.designation));

        // Without ProfileFill.Ids both ids stay empty and the removal is not offered, although f2
        // is a buddy. The club is still filled in.
        var chat = ProfileFilling.FromProfile(profile, "", _stage.Feature.Friends);
        Assert.Equal(("", "", false, "LIONS"), (chat.fbid, chat.userId, chat.canRemoveBuddy, chat.clubName));

        // The flags combine: Ids fills in the social id while NoClub blanks the club name, badge
        // and designation.
        var dice = ProfileFilling.FromProfile(profile, "", _stage.Feature.Friends, ProfileFill.Ids | ProfileFill.NoClub);
        Assert.Equal(("f2", "", 0, 0), (dice.fbid, dice.clubName, dice.badgeID, dice.designation));
    }

    [Fact]
    public void The_own_profile_without_a_club_shows_no_club_and_can_be_edited()
    {
        var user = _stage.User;
        user.clubData = null;
        // The own wins are also added from the separate counts: 1 + 1 = 2 of 4 games gives 50, and
        // the gamesWon of 0 plays no part.
        user.gameStat = new GameStat { gamesPlayed = 4, twoGamesWon = 1, fourGamesWon = 1, gamesWon = 0 };
        var own = ProfileFilling.FromUser(user, "Level 1 (Novice)");
        Assert.Equal(("", 0, 0, true), (own.clubName, own.badgeID, own.designation, own.canEdit));
        Assert.Equal((2L, 50f, user.gold, "Level 1 (Novice)"), (own.gamesWon, own.winRate, own.currentGold, own.levelInfo));
        Assert.False(own.canAddBuddy || own.canRemoveBuddy);
    }

    /// <summary>Each screen that opens another player's profile, as its row would, with the ids it knows.</summary>
    void OpenFrom(string opener, string userId, string gameCode, string fbid)
    {
        // Spawns a bare object with only the row's component, without the screen's template. The
        // set action has to fill the ids before it calls the click method, because the row reads
        // them from its fields.
        SceneObject Row<T>(Action<T> set) where T : Component, new()
        {
            var row = SceneObject.Spawn(new SceneObject(opener).With<T>());
            set(row.GetComponent<T>()!);
            return row;
        }
        // An opener without a case here opens nothing and raises no error, so a mistyped name
        // shows only in the assertions that follow.
        switch (opener)
        {
            case "member": Row<ClubMemberScrollItem>(r => { r.userID = userId; r.gameCode = gameCode; r.OpenProfile(); }); break;
            case "chat": Row<ClubChatScrollItem>(r => { r.userID = userId; r.gameCode = gameCode; r.OpenProfile(); }); break;
            case "donation": Row<DonationReceiveScrollItem>(r => { r.donationData = new() { userID = userId }; r.OnProfileView(); }); break;
            case "league": Row<LeagueScrollItem>(r => { r.userId = userId; r.OpenProfile(); }); break;
            case "event": Row<LbEventMemberScrollItem>(r => { r.userId = userId; r.OnClickBtn(); }); break;
            case "dice": Row<DiceReceiveScrollItem>(r => { r.diceData = new() { userId = userId, fbid = fbid }; r.OnProfileView(); }); break;
            case "friend": Row<FriendScrollItem>(r => { r.friendData = new() { userId = userId, fbid = fbid }; r.OnProfileView(); }); break;
        }
        _stage.Host.Step();
    }

    void Reply(Profile profile) => _stage.Feed(new ProfileMessage { RouterHeader = Routes.User, PayloadURI = SocialCodes.Profile, Payload = profile });

    // The modal manager as the lobby has it running, connected.
    readonly ModalManager _modals = Connected(ModalManager.Instance!);

    /// <summary>
    /// Makes both connection checks answer true and returns the same manager, so it can be called
    /// from a field initialiser.
    /// </summary>
    static ModalManager Connected(ModalManager modals)
    {
        modals.services.internetReachable = () => true;
        modals.services.routerConnected = () => true;
        return modals;
    }

    /// <summary>
    /// Looked up again on each use, because the tests close the modal and reopen it, and a stored
    /// reference could belong to the closed one.
    /// </summary>
    ProfileModal Modal => _modals.GetModal(ProfileModalTemplate.Name)!.GetComponent<ProfileModal>()!;

    /// <summary>
    /// A profile shown earlier must not stand in for a missing one: u9 is cached and shown first,
    /// yet u2 still has to be asked for. The last column says whether the club shows at the second
    /// opening. The dice row leaves it out, so it reads "No Club" although the profile has LIONS.
    /// </summary>
    [Theory]
    [InlineData("member", "u2", "LD0002", "", "LD0002", true)]
    [InlineData("chat", "u2", "LD0002", "", "LD0002", true)]
    [InlineData("donation", "u2", "", "", "", true)]
    [InlineData("league", "u2", "", "", "", true)]
    [InlineData("event", "u2", "", "", "", true)]
    [InlineData("dice", "u2", "", "f2", "", false)]
    [InlineData("friend", "u2", "", "f2", "", true)]
    public void After_any_profile_was_shown_every_opener_asks_for_a_missing_one_and_its_reply_fills_the_modal(
        string opener, string userId, string gameCode, string fbid, string askedGameCode, bool club)
    {
        _stage.Feature.Profiles.AddProfile(new Profile { userId = "u9", fbid = "f9", gameCode = "LD0009", name = "Zed" });
        OpenFrom("friend", "u9", "", "f9");
        Assert.Equal("Zed", Modal.profileName!.text);
        _modals.CloseModalByName(ProfileModalTemplate.Name);
        _stage.Host.Step();

        OpenFrom(opener, userId, gameCode, fbid);
        Assert.True(Modal.spinner!.activeSelf);
        var asked = _stage.SentLast<GetProfileMessage>().Payload!;
        Assert.Equal((userId, fbid.Length > 0 ? fbid : null, askedGameCode.Length > 0 ? askedGameCode : null), (asked.userId, asked.fbid, asked.gameCode));

        var bob = new Profile { userId = "u2", fbid = "f2", gameCode = "LD0002", name = "Bob", xp = 0, clubName = "LIONS", BadgeID = 3 };
        Reply(bob);
        Assert.Equal(("Bob", true, false), (Modal.profileName!.text, Modal.content!.activeSelf, Modal.spinner.activeSelf));

        // With the outbox emptied, the later check for no sent messages proves that the second
        // opening was filled from the cache.
        _stage.Outbox.Clear();
        _modals.CloseModalByName(ProfileModalTemplate.Name);
        _stage.Host.Step();
        OpenFrom(opener, userId, gameCode, fbid);
        Assert.Empty(_stage.Sent);
        Assert.Equal(("Bob", club ? "LIONS" : "No Club"), (Modal.profileName!.text, Modal.clubName!.text));
        Assert.StartsWith("Level ", Modal.levelInfo!.text);
    }

    /// <summary>
    /// An id that the row has a field for goes out even when empty, so a friend row without a user
    /// id asks with "" and not null. Null marks an id that the row does not pass on, such as the
    /// social id and game code of a league row.
    /// </summary>
    [Theory]
    // row, its user id, game code and social id → "UI", "fbid", "GC" asked (null: not set)
    [InlineData("friend", "", "", "f3", "", "f3", null)]
    [InlineData("dice", "", "", "f3", "", "f3", null)]
    [InlineData("member", "", "LD0003", "", "", null, "LD0003")]
    [InlineData("member", "u3", "LD0003", "", "u3", null, "LD0003")]
    [InlineData("chat", "u3", "LD0003", "", "u3", null, "LD0003")]
    [InlineData("donation", "u3", "", "", "u3", null, null)]
    [InlineData("league", "u3", "", "", "u3", null, null)]
    [InlineData("event", "u3", "", "", "u3", null, null)]
    public void Each_row_asks_with_the_ids_it_knows_as_it_holds_them_and_leaves_the_others_null(
        string opener, string userId, string gameCode, string fbid, string? ui, string? asksFbid, string? gc)
    {
        OpenFrom(opener, userId, gameCode, fbid);
        var asked = _stage.SentLast<GetProfileMessage>().Payload!;
        Assert.Equal((ui, asksFbid, gc), (asked.userId, asked.fbid, asked.gameCode));
    }

    [Fact]
    public void The_own_row_of_the_club_members_opens_the_own_profile_with_its_games_and_level()
    {
        var user = _stage.User;
        user.gameStat = new GameStat { gamesPlayed = 9, twoGamesWon = 7 };
        // The row carries the user's own id, so the modal is filled from the user at hand and no
        // request goes out. The 7 wins are the twoGamesWon count, as the other counts are left at
        // zero.
        OpenFrom("member", user.id!, user.gameCode ?? "", "");
        Assert.Empty(_stage.Sent);
        Assert.Equal(("7 of 9", true), (Modal.gamesWon!.text, Modal.editBtn!.activeSelf));
        Assert.StartsWith("Level ", Modal.levelInfo!.text);
    }
}
