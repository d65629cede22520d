/*
 * Opens the profile modal without a record before each test, then fills it through Initialize or
 * through a profile reply fed to the stage. The tests read its texts and which of its parts are
 * active. The last one follows a buddy's removal from the modal to the friends list, the sent
 * message and the event.
 */
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Tests.Social;

/// <summary>The profile modal: what it shows of a record, the replies it waits for, and the buddy removal outside a match.</summary>
public sealed class ProfileModalTests : IDisposable
{
    readonly SocialStage _stage = new();
    readonly ProfileModal _modal;

    public ProfileModalTests()
    {
        // Passing null opens the modal with nothing to show yet, so each test decides what fills
        // it.
        _modal = ModalManager.Instance!.Open<ProfileModal>(ProfileModalTemplate.Name, m => m.Initialize(null))!;
        _stage.Host.Step();
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// The modal rounds the rate for display: 7 of 9 is 77.77778 and shows as "77.78%". Zero games
    /// still show two decimals.
    /// </summary>
    [Theory]
    [InlineData(7, 9, "77.78%", "7 of 9")]
    [InlineData(0, 0, "0.00%", "0 of 0")]
    [InlineData(3, 200, "1.50%", "3 of 200")]
    public void Wins_show_as_a_rate_with_two_decimals_and_as_won_of_played(int wins, int played, string rate, string won)
    {
        _modal.Initialize(new ProfileModalData { gamesWon = wins, gamesPlayed = played, winRate = ProfileFilling.WinRate(wins, played) });
        Assert.Equal((rate, won), (_modal.winRate!.text, _modal.gamesWon!.text));
        Assert.True(_modal.content!.activeSelf);
        Assert.False(_modal.spinner!.activeSelf);
    }

    /// <summary>
    /// Designation 0 reads "Leader" and 1 "Coleader", while 7 has no title and gives an empty text.
    /// Without a club the title is empty as well, even for designation 1. One titan badge is enough
    /// to show the holder.
    /// </summary>
    [Theory]
    [InlineData("", 1, 0, "No Club", "", false)]
    [InlineData("LIONS", 0, 1, "LIONS", "Leader", true)]
    [InlineData("LIONS", 1, 3, "LIONS", "Coleader", true)]
    [InlineData("LIONS", 7, 0, "LIONS", "", false)]
    public void The_club_line_and_the_titan_badges(string club, int designation, int titans, string shownClub, string role, bool titanShown)
    {
        _modal.Initialize(new ProfileModalData { clubName = club, designation = designation, titanBadge = titans });
        Assert.Equal((shownClub, role, titanShown), (_modal.clubName!.text, _modal.designation!.text, _modal.titanHolder!.activeSelf));
        Assert.False(_modal.muteContainer!.activeSelf);
    }

    /// <summary>
    /// The modal does not compare the reply with the player it shows: u3 takes the place of u2. The
    /// 2 wins of 4 games give "50.00%".
    /// </summary>
    [Fact]
    public void Every_profile_reply_while_the_modal_is_open_replaces_what_it_shows()
    {
        Feed(new Profile { userId = "u2", name = "Bob", gameCode = "LD0002", coins = 1234, twoGamesWon = 2, gamesPlayed = 4 });
        Assert.Equal(("Bob", "1234", "50.00%", false), (_modal.profileName!.text, _modal.currentGold!.text, _modal.winRate!.text, _modal.editBtn!.activeSelf));
        Assert.Equal(("u2", 0, false), (_modal.userId, _modal.index, _modal.addBuddyBtn!.activeSelf));
        Feed(new Profile { userId = "u3", name = "Eve" });
        Assert.Equal(("Eve", "u3"), (_modal.profileName.text, _modal.userId));
    }

    void Feed(Profile profile) => _stage.Feed(new ProfileMessage { RouterHeader = Routes.User, PayloadURI = SocialCodes.Profile, Payload = profile });

    [Fact]
    public void Removing_a_buddy_outside_a_match_sends_the_user_service_form_and_refreshes_the_lists()
    {
        _stage.Feature.Friends.SetGameBuddy(new() { ["f2"] = "u2:Bob:f2" });
        _stage.Events.Clear();
        var updates = new List<string>();
        EventManager.Instance!.StartListening(EventNames.BuddyUpdate, _ => updates.Add("buddy-update"));
        _modal.Initialize(new ProfileModalData { fbid = "f2", userId = "u2", canRemoveBuddy = true, gameCode = "LD0002" });
        Assert.True(_modal.removeBuddyBtn!.activeSelf);
        // No answer is fed in afterwards, so the hidden button, the shorter buddy list and the
        // event all come from this call and do not wait for the server.
        _modal.RemoveBuddy();
        Assert.False(_modal.removeBuddyBtn.activeSelf);
        Assert.False(_stage.Feature.Friends.IsGameBuddy("f2"));
        Assert.Equal(["us/RB"], _stage.Sent);
        // The two ids must not be swapped: buddyId carries the user id and buddyFbid the social
        // id, which is also the key of the buddy list.
        Assert.Equal(("u2", "f2"), (_stage.SentLast<RemoveBuddyUserserverMessage>().Payload!.buddyId, _stage.SentLast<RemoveBuddyUserserverMessage>().Payload!.buddyFbid));
        Assert.Equal(["buddy-update"], updates);
    }
}
