/*
 * Opens the friend windows on a headless stage and checks their rows, buttons, share bars and
 * pages. The constructor prepares the modal layer, records four row events in _raised, and loads
 * three friends of whom f1, Zoe, has an online status. Open shows a SimpleFriendsModal for one
 * purpose and returns once its spinner is off, and Rows then reads the visible rows. Anything a
 * row depends on, such as a cool-down time, a club or an empty friend list, is therefore set
 * before Open is called.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Social;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.Social;
using Ludo.Platform.Services;

namespace Ludo.Client.Tests.Social;

/// <summary>The friend list: its rows, their order, the purpose of each list and the cool-downs.</summary>
public sealed class FriendListTests : IDisposable
{
    readonly SocialStage _stage = new();
    readonly List<string> _raised = [];

    public FriendListTests()
    {
        _ = ModalManager.Instance;
        // Windows open inside the modal_layer child, so this canvas has to exist before a test
        // calls Open.
        Ludo.Platform.SceneObject.Spawn(new Ludo.Platform.SceneObject("Canvas") { new Ludo.Platform.SceneObject("modal_layer") });
        // Each entry is the event name, a space and the string it carried. Comparing the whole
        // list therefore also catches a second or a wrong event.
        foreach (var name in new[] { EventNames.FriendScrollItem, EventNames.FriendSendDice, EventNames.SendClubinvite, EventNames.SendMagicRoll })
            EventManager.Instance!.StartListening(name, e => _raised.Add(name + " " + (e as EventDataStr)?.value));
        // The names arrive as Zoe, Ann, Bob, which is not alphabetical, so sorting by name alone
        // would put Zoe last.
        _stage.Feature.Friends.HandleFacebookDelegate(new GraphResult(null,
            """{"data":[{"id":"f1","first_name":"Zoe"},{"id":"f2","first_name":"Ann"},{"id":"f3","first_name":"Bob"}]}"""));
        _stage.Feature.Friends.StatusUpdate(new StatusUpdate { refresh = true, list = new() { ["f1"] = "1:3:0" } });
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Waits until the spinner is off and then steps once more, so that the rows are in place
    /// before they are read. A list that never ends its wait fails here.
    /// </summary>
    SimpleFriendsModal Open(FriendListType type, string button = "SEND")
    {
        var list = ModalManager.Instance!.Open<SimpleFriendsModal>(SimpleFriendsModalTemplate.Name, m => m.Initialize(type, "FRIENDS", "", button, "d7"))!;
        Assert.True(_stage.Host.RunUntil(() => !list.spinner!.activeSelf, 2));
        _stage.Host.Step();
        return list;
    }

    /// <summary>
    /// The scroll view can hold inactive row objects, so those are filtered out before rows are
    /// counted or compared.
    /// </summary>
    static FriendScrollItem[] Rows(SimpleFriendsModal list) => [.. list.scrollView!.activeScrollItems.OfType<FriendScrollItem>().Where(r => r.gameObject.activeSelf)];

    [Fact]
    public void Online_friends_come_first_then_by_name_and_a_club_invitation_leaves_out_the_club()
    {
        var list = Open(FriendListType.Challenge);
        // Zoe leads because she is online; Ann and Bob follow by name.
        Assert.Equal(["Zoe", "Ann", "Bob"], Rows(list).Select(r => r.friendData!.name));
        Assert.Equal("PLAYING_VTH_FRIENDS", Rows(list)[0].onlineLocation!.GetLocaleTag());
        // An online row lifts the name by 16 to leave room for the location line; an offline name
        // stays at 0.
        Assert.Equal(16, Rows(list)[0].displayName!.transform.localPosition.Y);
        Assert.Equal(0, Rows(list)[1].displayName!.transform.localPosition.Y);

        // The projection writes clubCode on the friend objects while Rows reads them. Ann (f2)
        // gets C1, the inviting club, and so drops out.
        var rows = SimpleFriendsModal.Rows(_stage.Feature.Friends.GetFbFriends().Values.Select(f => { f.clubCode = f.fbid == "f2" ? "C1" : ""; return f; }), "C1");
        Assert.Equal(["Zoe", "Bob"], rows.Select(r => r.name));
    }

    /// <summary>
    /// The first row is f1, the online friend, hence f1 in each expected text. Sending dice is the
    /// one purpose here that closes the window.
    /// </summary>
    [Theory]
    [InlineData(FriendListType.Challenge, "friend-scroll-item f1", true)]
    [InlineData(FriendListType.GameInvite, "friend-scroll-item f1", true)]
    [InlineData(FriendListType.SendSpin, "friend-scroll-item f1", true)]
    [InlineData(FriendListType.SendDice, "friend-send-dice f1", false)]
    [InlineData(FriendListType.ClubInvite, "send-clubinvite f1", true)]
    [InlineData(FriendListType.MagicRoll, "send-magic-roll f1", true)]
    public void A_rows_button_raises_its_lists_event_and_turns_off(FriendListType type, string raised, bool staysOpen)
    {
        var list = Open(type);
        Assert.True(ModalManager.Instance!.IsModalOpenByName(SimpleFriendsModalTemplate.Name));
        var row = Rows(list)[0];
        Assert.True(row.actionBtn!.interactable);
        row.OnActionBtnClicked();
        Assert.Equal([raised], _raised);
        Assert.False(row.actionBtn.interactable);
        // The click is also marked on the friend's data and not just on the button.
        Assert.True(row.friendData!.clicked);
        // Gives a closing window time to go before it is looked up by name.
        _stage.Host.RunFrames(40);
        Assert.Equal(staysOpen, ModalManager.Instance!.IsModalOpenByName(SimpleFriendsModalTemplate.Name));
    }

    /// <summary>
    /// 23 hours are 82800 seconds and the limit is inclusive: at that age the button is still off,
    /// one second later it is on. The last row shows that the two cool-downs are separate: a spin
    /// sent 10 seconds ago does not block a magic roll.
    /// </summary>
    [Theory]
    [InlineData("SW:", FriendListType.SendSpin, 82800, false)]
    [InlineData("SW:", FriendListType.SendSpin, 82801, true)]
    [InlineData("MR:", FriendListType.MagicRoll, 82800, false)]
    [InlineData("MR:", FriendListType.MagicRoll, 82801, true)]
    [InlineData("SW:", FriendListType.MagicRoll, 10, true)]
    public void A_spin_or_magic_roll_sent_within_23_hours_keeps_the_button_off(string prefix, FriendListType type, int age, bool offered)
    {
        long now = _stage.Clock.GetUtcNow().ToUnixTimeSeconds();
        // The cool-down is kept in settings per purpose and friend, under the prefix followed by
        // the friend's id.
        _stage.Feature.Links.Settings!.SetLong(prefix + "f2", now - age);
        var list = Open(type);
        var ann = Rows(list).Single(r => r.friendData!.fbid == "f2");
        Assert.Equal(offered, ann.actionBtn!.interactable);
    }

    [Fact]
    public void The_buddies_tab_lists_the_buddies_and_a_removal_elsewhere_switches_to_it()
    {
        // The middle part of the text, Cleo, is what the row shows as the name.
        _stage.Feature.Friends.SetGameBuddy(new() { ["b1"] = "u1:Cleo:b1" });
        var list = Open(FriendListType.Challenge);
        // The list was opened on the social friends; this event alone moves it to the buddies.
        EventManager.Instance!.TriggerEvent(EventNames.BuddyUpdate);
        Assert.Equal(["Cleo"], Rows(list).Select(r => r.friendData!.name));
        Assert.True(list.gameBuddyLimitMsg!.activeSelf);
        _stage.Feature.Friends.RemoveGameBuddy("b1");
        // With the last buddy removed, the tab shows its empty state, and going back still finds
        // all three social friends.
        list.ShowGameBuddy();
        Assert.True(list.noGameBuddy!.activeSelf);
        list.ShowFbFriends();
        Assert.Equal(3, Rows(list).Length);
    }

    /// <summary>
    /// A designation outside the known three, such as 9, falls back to MEMBER.
    /// </summary>
    [Theory]
    [InlineData(0, "LEADER")]
    [InlineData(1, "CO-LEADER")]
    [InlineData(2, "MEMBER")]
    [InlineData(9, "MEMBER")]
    public void A_friends_club_shows_with_the_role(int designation, string role)
    {
        _stage.Feature.Friends.UpdateFriendsClubStatus(new() { ["f3"] = new ClubStatus { clubName = "LIONS", designation = designation, badgeID = 2 } });
        var list = Open(FriendListType.Challenge);
        Assert.Equal("LIONS (" + role + ")", Rows(list).Single(r => r.friendData!.fbid == "f3").clubName!.text);
    }

    [Fact]
    public void The_friends_window_makes_each_page_once_and_shows_only_the_one_asked_for()
    {
        var window = ModalManager.Instance!.Open<FriendsModal>(FriendsModalTemplate.Name, m => m.InitViaType(FriendsModalType.Benefits, "LOGIN_WITH_FB"))!;
        // Kept to compare later: asking for Benefits again must bring back this same object, not a
        // rebuilt one.
        var benefits = window.cachedViews["Benefits"];
        window.InitViaType(FriendsModalType.Permission, "ALLOW_ACCESS");
        window.InitViaType(FriendsModalType.Benefits, "LOGIN_WITH_FB");
        Assert.Same(benefits, window.cachedViews["Benefits"]);
        Assert.Equal([("Benefits", true), ("Permission", false)], window.cachedViews.OrderBy(p => p.Key).Select(p => (p.Key, p.Value.activeSelf)));
        // Permission is hidden by now, so the search has to include inactive objects, which is
        // what the true argument does.
        Assert.True(window.cachedViews["Permission"].GetComponentInChildren<FacebookLoginBtn>(true)!.askForPermission);

        // 7 is no defined page type: it hides the pages already made and adds none to the cache.
        window.InitViaType((FriendsModalType)7, "");
        Assert.All(window.cachedViews.Values, page => Assert.False(page.activeSelf));
        Assert.Equal(2, window.cachedViews.Count);
    }

    /// <summary>
    /// With friends listed, the purpose picks the bar. With none, game invitations and the
    /// no-action list still show three buttons, while spins and challenges show no bar.
    /// </summary>
    [Theory]
    // purpose, friends listed, which bar shows ("two", "three" or none)
    [InlineData(FriendListType.SendSpin, true, "two")]
    [InlineData(FriendListType.MagicRoll, true, "two")]
    [InlineData(FriendListType.Challenge, true, "three")]
    [InlineData(FriendListType.SendSpin, false, "")]
    [InlineData(FriendListType.GameInvite, false, "three")]
    [InlineData(FriendListType.NoAction, false, "three")]
    [InlineData(FriendListType.Challenge, false, "")]
    public void The_share_bar_under_the_rows_follows_the_lists_purpose(FriendListType type, bool friends, string bar)
    {
        // An empty answer replaces the three friends from the constructor, and it must come before
        // the list opens.
        if (!friends) _stage.Feature.Friends.HandleFacebookDelegate(new GraphResult(null, """{"data":[]}"""));
        var list = Open(type);
        Assert.Equal((bar == "two", bar == "three"), (list.twoBtns!.activeSelf, list.threeBtns!.activeSelf));
        Assert.Equal(type, list.sendAll!.friendListType);
        Assert.All(list.shareBtns, share => Assert.Equal(DeepLinkType.Referral, share.type));
        list.ShowGameBuddy();
        // The share bars belong to the social tab, so switching to the buddies hides both.
        Assert.False(list.twoBtns.activeSelf || list.threeBtns.activeSelf);
    }

    [Fact]
    public void Without_a_social_session_the_list_ends_its_wait_on_the_empty_state_and_its_share_bar()
    {
        // Open itself requires the spinner to stop, so a list still waiting for friends after this
        // reload would fail there.
        _stage.Feature.Friends.Reload();
        var list = Open(FriendListType.GameInvite);
        Assert.True(list.noFriendsWrap!.activeSelf);
        Assert.True(list.noFriendsInvite!.activeSelf);
        Assert.True(list.threeBtns!.activeSelf);
        list.ShowGameBuddy();
        Assert.False(list.spinner!.activeSelf);
        Assert.True(list.noGameBuddy!.activeSelf);
    }

    [Fact]
    public void A_club_invitation_list_shares_club_links()
    {
        var list = Open(FriendListType.ClubInvite);
        // The other purposes tried above share referral links; this one must switch each share
        // button to club links.
        Assert.All(list.shareBtns, share => Assert.Equal(DeepLinkType.ClubInvite, share.type));
    }

    [Theory]
    [InlineData(FriendListType.MagicRoll, "friend-scroll-item f2")]
    [InlineData(FriendListType.SendDice, "friend-send-dice f2")]
    public void The_older_row_ignores_the_magic_roll_cool_down_and_raises_the_general_event(FriendListType type, string raised)
    {
        long now = _stage.Clock.GetUtcNow().ToUnixTimeSeconds();
        // Ten seconds old, well within the 23 hours that would turn off the button of a
        // FriendScrollItem.
        _stage.Feature.Links.Settings!.SetLong("MR:f2", now - 10);
        var list = Open(type);
        var row = Ludo.Platform.SceneObject.Spawn(FriendScrollItemOld.Build()).GetComponent<FriendScrollItemOld>()!;
        row.list = list;
        // The row is built by hand outside the list's scroll view, so the test sets its list,
        // initialises it and then gives it a friend, in that order.
        row.Initialise();
        row.SetInfo(_stage.Feature.Friends.GetFbFriends()["f2"]);
        // This row switches its button through enabled, where FriendScrollItem uses interactable.
        Assert.True(row.actionBtn!.enabled);
        // The event for a completed send-to-all must leave this row's button on; just its own
        // click turns it off.
        EventManager.Instance!.TriggerEvent(EventNames.SentAll);
        Assert.True(row.actionBtn.enabled);
        row.OnActionBtnClicked();
        Assert.False(row.actionBtn.enabled);
        Assert.Same(row.actionBtn.GetComponent<Ludo.Platform.Ui.Image>(), row.actionBtnImage);
        // A magic roll raises friend-scroll-item here instead of send-magic-roll, while dice keep
        // their own event.
        Assert.Equal([raised], _raised);
    }
}
