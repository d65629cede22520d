/*
 * Presses share buttons in a SocialStage and checks what reaches the scripted social, deep link
 * and share services, the outbox and the stored settings. The constructor registers those
 * services, signs in a social account and starts recording two events before any button exists.
 * Tests then set up friends, a match or a club, spawn a button through Button, click it and run
 * frames so the pending work can finish. Links found in the shared text are decoded again by
 * Payload, so the assertions look at the record a receiver would read.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Match;
using Ludo.Client.Social;
using Ludo.Client.Tests.Core.Platform;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Social;

/// <summary>The share buttons: link shares of every kind, app requests, the club invitation and sending to all friends.</summary>
public sealed class ShareTests : IDisposable
{
    readonly SocialStage _stage = new();
    readonly DesktopSocial _social = new();
    readonly DesktopDeepLinks _links = new();
    readonly ScriptedShare _share = new() { installed = true };
    readonly List<string> _raised = [];

    public ShareTests()
    {
        // The services go in before the first Step and before any button is spawned, so the
        // buttons under test find these instances.
        _stage.Host.Engine.Services.Register<ISocialService>(_social).Register<IDeepLinks>(_links).Register<IShareService>(_share);
        _social.Account = new SocialAccount { UserId = "me1", FirstName = "Me" };
        _social.LogInWithReadPermissions(["user_friends"], _ => { });
        _stage.User.fbid = "me1";
        _stage.User.name = "Mia";
        // Each pass of the loop has its own name variable, so each listener records the event it
        // was registered for.
        foreach (var name in new[] { EventNames.SentAll, EventNames.UpdateFriendScrollItem })
            EventManager.Instance!.StartListening(name, _ => _raised.Add(name));
        _stage.Host.Step();
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>Social friends f01, f02, … (the status request their arrival sends is left out of the outbox).</summary>
    void Friends(int count)
    {
        // Builds the graph reply by hand; a count of 2 gives ids f01 and f02. The two-digit
        // padding keeps the ids in the same order whether sorted as text or by number, up to 99.
        _stage.Feature.Friends.HandleFacebookDelegate(new GraphResult(null,
            "{\"data\":[" + string.Join(",", Enumerable.Range(1, count).Select(i => $"{{\"id\":\"f{i:00}\",\"first_name\":\"F{i:00}\"}}")) + "]}"));
        _stage.Outbox.Clear();
    }

    /// <summary>
    /// Applies the settings before the object is spawned, because the share button may read them as
    /// it starts; the Step then lets it set its first state. The button sits beside a Button
    /// component, whose interactable flag the tests read through share.button.
    /// </summary>
    ShareBtn Button(Action<ShareBtn> settings)
    {
        var share = new ShareBtn();
        settings(share);
        var made = SceneObject.Spawn(new SceneObject("share") { new Button(), share });
        _stage.Host.Step();
        return made.GetComponent<ShareBtn>()!;
    }

    long Now => _stage.Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>
    /// Reads the stored time of the last gift under the list's key plus the friend's id. A friend
    /// never gifted reads as 0, which lies far enough back to count as eligible.
    /// </summary>
    long LastSent(string key) => _stage.Feature.Links.Settings!.GetLong(key, 0);

    // ----- send to all -----

    [Theory]
    // friends, seconds since the last gift to each (-1: never), how many the request names, how many stay eligible
    [InlineData(FriendListType.SendSpin, 60, -1, 50, 10)]
    [InlineData(FriendListType.SendSpin, 50, -1, 50, 0)]
    [InlineData(FriendListType.SendSpin, 3, 82801, 3, 0)]
    [InlineData(FriendListType.SendSpin, 3, 82800, 0, 0)]
    [InlineData(FriendListType.MagicRoll, 51, -1, 50, 1)]
    [InlineData(FriendListType.MagicRoll, 2, 82800, 0, 0)]
    public void Sending_to_all_names_the_first_50_friends_past_their_23_hours(FriendListType type, int friends, int age, int asked, int left)
    {
        string key = ShareBtn.CoolDownKey(type)!;
        Friends(friends);
        // An age of -1 leaves the settings untouched. The boundary is strict: 23 hours are 82800
        // seconds, so a gift 82800 seconds old still blocks its friend and one of 82801 no longer
        // does.
        if (age >= 0)
            for (int i = 1; i <= friends; i++) _stage.Feature.Links.Settings!.SetLong($"{key}f{i:00}", Now - age);
        var share = Button(s => (s.sendToAll, s.friendListType) = (true, type));
        Assert.Equal(asked > 0, share.button!.interactable);
        // With nobody eligible, SentAll is raised as the button starts, before any click.
        Assert.Equal(asked == 0, _raised.Contains(EventNames.SentAll));

        share.OnSendAll();
        _stage.Host.Step();

        // A click with nobody to send to must reach neither the social service nor the server.
        if (asked == 0)
        {
            Assert.Empty(_social.Requests);
            Assert.Empty(_stage.Outbox);
            return;
        }
        var names = Enumerable.Range(1, asked).Select(i => $"f{i:00}").ToArray();
        // The request takes friends from the front of the list: of 60 it names f01 to f50 and
        // leaves f51 to f60 for a second press.
        Assert.Equal(names, Assert.Single(_social.Requests).Recipients);
        // The two messages hold their friends in different collection types, so the magic roll's
        // is spread into an array before comparing.
        string[] sent = type == FriendListType.SendSpin
            ? _stage.SentLast<SendSpinMessage>().Payload!.friends!
            : [.. _stage.SentLast<SendMagicRollMessage>().Payload!.friends!];
        Assert.Equal(names, sent);
        Assert.Equal(["us/" + (type == FriendListType.SendSpin ? "SS" : "SMR")], _stage.Sent);
        // Every friend named gets the current time as the new cool-down, which is what removes
        // them from the eligible list below.
        Assert.All(names, id => Assert.Equal(Now, LastSent(key + id)));
        Assert.Equal(left, ShareBtn.Eligible(_stage.Feature.Friends.GetFbFriends().Values, key, LastSent, Now).Count);
        // The button stays usable after a send while friends remain, as with 60 friends, and is
        // disabled once all have been asked.
        Assert.Equal(left > 0, share.button!.interactable);
        Assert.Contains(EventNames.UpdateFriendScrollItem, _raised);
    }

    [Theory]
    [InlineData(ScriptedOutcome.Cancel)]
    [InlineData(ScriptedOutcome.Fail)]
    public void A_cancelled_or_failed_request_stores_no_cool_down_and_sends_nothing(ScriptedOutcome outcome)
    {
        Friends(3);
        var share = Button(s => (s.sendToAll, s.friendListType) = (true, FriendListType.SendSpin));
        // Set after the button exists and before the click, so it decides the result of this very
        // request.
        _social.NextAppRequest = outcome;
        share.OnSendAll();
        _stage.Host.Step();
        Assert.Empty(_stage.Outbox);
        // SW: is the key prefix for spins. Reading 0 shows that no time was stored, so the same
        // friends can be asked again at once.
        Assert.Equal(0, LastSent("SW:f01"));
        Assert.True(share.button!.interactable);
    }

    [Fact]
    public void The_send_to_all_button_waits_for_the_friends_and_another_lists_button_sends_nothing()
    {
        var share = Button(s => (s.sendToAll, s.friendListType) = (true, FriendListType.SendSpin));
        // Spawned before any friends arrive, the button starts disabled and must pick up the list
        // later without being made anew.
        Assert.False(share.button!.interactable);
        Friends(2);
        _stage.Host.Step();
        Assert.True(share.button.interactable);

        // The friends are eligible by now, so it is the Challenge list type that keeps this click
        // from sending a request.
        var other = Button(s => (s.sendToAll, s.friendListType) = (true, FriendListType.Challenge));
        other.OnSendAll();
        _stage.Host.Step();
        Assert.Empty(_social.Requests);
    }

    // ----- link shares -----

    static DeepLinkShare Payload(string link) =>
        DeepLinkShares.Read(DesktopDeepLinks.Parse(link, out _)!.Get(DeepLinkShares.DataKey))!;

    /// <summary>
    /// Puts the client into a Ludo match in room R42 that is still matching. The configuration
    /// comes first because the game data is built from it, and the room id can be set only on that
    /// data.
    /// </summary>
    void InMatch(GameMode mode)
    {
        var state = GameManager.Instance!.Modules.State;
        state.gameConfiguration = new GameConfiguration { gameMode = mode, gameType = GameType.Ludo, roomType = RoomType.Classic, roomCost = 500 };
        state.gameData = state.NewGameData(state.gameConfiguration);
        state.gameData.roomId = "R42";
        state.gameState = GameState.Matching;
    }

    [Theory]
    [InlineData(DeepLinkType.Referral, GameMode.None, "Come and play", "sharedbtn_gr_home")]
    [InlineData(DeepLinkType.GameInvite, GameMode.Teamup, "Team code: R42", "sharedbtn_gr_gamescenematching")]
    [InlineData(DeepLinkType.GameInvite, GameMode.Private, "Room code: R42", "sharedbtn_gr_gamescenematching")]
    public void A_link_share_carries_its_kinds_record_to_the_share_sheet(int kind, GameMode mode, string message, string logged)
    {
        if (kind == DeepLinkType.GameInvite) InMatch(mode);
        // An invite leaves Modal empty, and the logged event then ends in gamescenematching; the
        // referral passes Home and its event ends in home.
        var share = Button(s => (s.shareSheet, s.Modal) = (true, kind == DeepLinkType.GameInvite ? "" : "Home"));
        share.Init(kind);
        share.OnClicked();
        _stage.Host.RunFrames(2);

        var (_, text, _) = Assert.Single(_share.sheets);
        Assert.Contains(message, text);
        // The shared text is the message on the first line and the link on the second.
        var sent = Payload(text.Split('\n')[1]);
        Assert.Equal((kind, "me1", "Mia", _stage.User.id), (sent.type, sent.fbid, sent.name, sent.userID));
        Assert.Equal(Now + 3600, sent.expiry);
        // Outside a match the room fields stay at their empty values; a null room id counts as ""
        // here.
        Assert.Equal(kind == DeepLinkType.GameInvite ? ("R42", (int)mode, 500) : ("", 0, 0), (sent.roomId ?? "", sent.gameMode, sent.roomCost));
        Assert.Contains(logged, _social.Events.Select(e => e.Name));
    }

    [Fact]
    public void A_club_share_needs_the_club_and_the_social_request_and_the_messenger_get_the_same_record()
    {
        var club = Button(s => (s.shareSheet, s.type) = (true, DeepLinkType.ClubInvite));
        // This first click has no club behind it and must open no sheet, so the single sheet found
        // later belongs to the second click.
        club.OnClicked();
        _stage.Host.RunFrames(2);
        Assert.Empty(_share.sheets);

        _stage.User.clubData = new UserClubData { clubCode = "C7" };
        // The membership on the user and the club's own data are both set before the second click;
        // the badge 4 checked below comes from the latter.
        _stage.Feature.Clubs.SetClubData(new ClubData { clubCode = "C7", badgeID = 4 });
        club.OnClicked();
        _stage.Host.RunFrames(2);
        var (_, text, _) = Assert.Single(_share.sheets);
        Assert.StartsWith("Mia ", text);
        var invite = Payload(text.Split('\n')[1]);
        // The club record carries no fbid, unlike the referral and game invites, which name me1.
        Assert.Equal((DeepLinkType.ClubInvite, "C7", 4, ""), (invite.type, invite.clubCode, invite.badgeID, invite.fbid ?? ""));

        var messenger = Button(s => s.messagingApp = true);
        messenger.OnClicked();
        var request = Button(s => (s.socialRequest, s.Modal) = (true, "Friends"));
        request.OnClicked();
        _stage.Host.RunFrames(2);
        // The messenger button was given no type, and its link reads back as a referral.
        Assert.Equal(DeepLinkType.Referral, Payload(Assert.Single(_share.messenger).Split('\n')[1]).type);
        Assert.Single(_social.Requests);
        Assert.Contains("sharedbtn_fb_friends", _social.Events.Select(e => e.Name));
    }

    [Theory]
    [InlineData(DeepLinkType.Referral)]
    [InlineData(DeepLinkType.ClubInvite)]
    public void A_failed_short_link_or_a_club_share_without_a_club_shares_nothing_and_the_spinner_clears_after_four_seconds(int kind)
    {
        var spinner = new SceneObject("spinner");
        var share = Button(s => (s.shareSheet, s.spinner, s.type) = (true, spinner, kind));
        Assert.False(spinner.activeSelf);
        if (kind == DeepLinkType.Referral) _links.FailNextShortLink = "offline";
        share.OnClicked();
        // Checked before any frame runs: the click itself shows the spinner and blocks the button
        // against a second press.
        Assert.True(spinner.activeSelf);
        Assert.False(share.button!.interactable);
        // The two runs straddle the four-second mark: at 3.9 seconds the spinner still turns, at
        // about 4.2 it is gone. The share has failed by then, so the button's recovery depends on
        // the time and not on success.
        _stage.Host.RunFor(3.9f, 0.1f);
        Assert.True(spinner.activeSelf);
        _stage.Host.RunFor(0.3f, 0.1f);
        Assert.False(spinner.activeSelf);
        Assert.True(share.button.interactable);
        Assert.Empty(_share.sheets);
    }

    [Fact]
    public void The_club_game_invitation_goes_only_with_a_club()
    {
        var share = Button(_ => { });
        share.OnClickedClubInvite();
        // Without a club the click is silent, so the single float below can come only from the
        // second click.
        Assert.Empty(_stage.Floats);
        _stage.User.clubData = new UserClubData { clubCode = "C7" };
        share.OnClickedClubInvite();
        Assert.Equal(["CLUB_GAME_INVITE_SENT"], _stage.Floats);
    }
}
