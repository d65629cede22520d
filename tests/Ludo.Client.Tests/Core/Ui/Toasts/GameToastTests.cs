/*
 * Checks the toast card itself: its buttons, labels, stake, badge, sounds and the way it closes.
 * ShowNow queues a toast with the toast manager, runs the host until the card is open and then
 * lets it settle, so tests start with the slide finished and the buttons usable. The card object
 * is reused from one toast to the next, which is why several tests show a second toast and check
 * that nothing of the first is left. Taps go through the host where the button's path matters, and
 * directly to the card where its buttons are already hidden.
 */
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Tests.Core.Ui.Modals;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Core.Ui.Toasts;

public sealed class GameToastTests : IDisposable
{
    const string Card = ModalScene.Layer + GameToastTemplate.Name + "(Clone)";

    readonly ModalScene scene;

    public GameToastTests()
    {
        scene = new ModalScene();
        // Toasts are refused when there is no user, so a user who is neither banned nor in need of
        // an update is supplied before a test adds one.
        ToastManager.Instance!.GetUser = () => new ToastUser(false, 0);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Returns about half a second into the toast's five seconds, because Settle runs after the
    /// card has opened. Tests that measure the remaining time must allow for that.
    /// </summary>
    GameToast ShowNow(GameToastParams p)
    {
        Assert.True(ToastManager.Instance!.AddNew(p));
        Assert.True(scene.host.RunUntil(() => scene.modals.IsGameToastOpen(), timeout: 0.3f));
        scene.Settle();
        return (GameToast)scene.modals.gameToast!;
    }

    /// <summary>
    /// The defaults give a toast with both buttons and no stake or badge. A badge of -1 means none,
    /// since 0 is a badge that is shown.
    /// </summary>
    static GameToastParams Invite(string red = "CANCEL", string green = "JOIN", long bet = 0, int badge = -1, ToastType type = ToastType.GameInvite) => new()
    {
        uniqueId = "u1_r1",
        type = type,
        playerName = "Sara Khan",
        message = "INVITED_YOU",
        redBtnName = red,
        greenBtnName = green,
        betAmount = bet,
        badgeId = badge,
    };

    [Fact]
    public void Both_buttons_sit_side_by_side_with_their_labels()
    {
        var card = ShowNow(Invite());
        Assert.True(card.greenBtn!.gameObject.activeSelf);
        Assert.True(card.redBtn!.gameObject.activeSelf);
        Assert.Equal(GameToastTemplate.GreenX, card.greenBtn.transform.localPosition.X);
        Assert.Equal(GameToastTemplate.RedX, card.redBtn.transform.localPosition.X);
        Assert.Equal("JOIN", card.greenBtnName!.GetLocaleTag());
        Assert.Equal("CANCEL", card.redBtnName!.GetLocaleTag());
        Assert.Equal("INVITED_YOU", card.message!.GetLocaleTag());
        Assert.Equal("Sara Khan", card.gameObject.FindChild(GameToastTemplate.NameLabel)!.GetComponent<Text>()!.text);
        // The avatar falls back to initials taken from the player name, so "Sara Khan" gives "SK".
        Assert.Equal("SK", card.gameObject.FindChild(GameToastTemplate.Avatar + "/initials")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_toast_with_only_a_green_button_shows_it_where_the_red_one_is_and_the_next_toast_puts_it_back()
    {
        var card = ShowNow(Invite(red: "", green: "OK", type: ToastType.BuddyRequest));
        Assert.False(card.redBtn!.gameObject.activeSelf);
        Assert.True(card.greenBtn!.gameObject.activeSelf);
        Assert.Equal(card.redBtn.transform.localPosition, card.greenBtn.transform.localPosition);

        // Initializing the same card directly stands for reuse: the green button has been moved
        // onto the red one's place and must return to GreenX.
        card.Initialize(Invite());
        Assert.True(card.redBtn.gameObject.activeSelf);
        Assert.Equal(GameToastTemplate.GreenX, card.greenBtn.transform.localPosition.X);
    }

    [Fact]
    public void A_toast_with_only_a_red_button_hides_the_green_one()
    {
        var card = ShowNow(Invite(red: "CANCEL", green: ""));
        Assert.False(card.greenBtn!.gameObject.activeSelf);
        Assert.True(card.redBtn!.gameObject.activeSelf);
    }

    /// <summary>
    /// The stake is visible for 1500 and 250 but hidden for 0 and -5, yet its text is written in
    /// every case. The amount is shortened as well, so 1500 reads "1.5K". Badge 0 counts as given
    /// and -1 does not.
    /// </summary>
    [Theory]
    [InlineData(0, -1, false, false, "0")]
    [InlineData(1500, -1, true, false, "1.5K")]
    [InlineData(250, 7, true, true, "250")]
    [InlineData(-5, 0, false, true, "-5")]
    public void The_stake_and_the_badge_show_only_when_given(long bet, int badge, bool betShown, bool badgeShown, string betText)
    {
        var card = ShowNow(Invite(bet: bet, badge: badge, type: ToastType.ClubInvite));
        Assert.Equal(betShown, card.betObject!.activeSelf);
        Assert.Equal(betText, card.betAmount!.text);
        Assert.Equal(badgeShown, card.badgeObject!.gameObject.activeSelf);
        if (badgeShown) Assert.Equal(badge, card.badgeObject.badgeId);
    }

    [Theory]
    [InlineData(ToastType.Status, true, "Sound/online")]
    [InlineData(ToastType.GameInvite, false, "Sound/invite_notif")]
    [InlineData(ToastType.ClubInvite, false, "Sound/invite_notif")]
    [InlineData(ToastType.TournFinalStart, false, "Sound/invite_notif")]
    [InlineData(ToastType.None, false, null)]
    public void The_online_mark_and_the_entry_sound_follow_the_kind(ToastType type, bool online, string? sound)
    {
        // Sounds played while the scene was being set up are dropped here, so the list holds just
        // what showing this card caused.
        scene.speaker.Clear();
        var card = ShowNow(Invite(type: type));
        Assert.Equal(online, card.onlineImage!.activeSelf);
        var played = scene.speaker.PlayedNames.Where(n => n != "Sound/click").ToArray();
        // A kind without a sound must leave the list empty; clicks were filtered out above because
        // they are not the entry sound.
        Assert.Equal(sound is null ? [] : new[] { sound }, played);
    }

    [Fact]
    public void The_green_button_closes_the_card_with_a_click_and_then_runs_its_action()
    {
        Button? pressed = null;
        // Starts as true so that a false can come only from the action itself.
        var openWhenCalled = true;
        var p = Invite();
        p.greenBtnAction = b =>
        {
            pressed = b;
            // An index of -1 means the card has left the list of active modals before the action
            // runs, so an action may open another modal. IsGameToastOpen is a different question:
            // it stays true until the slide out has ended.
            openWhenCalled = scene.modals.GetModalIndex((GameToast)scene.modals.gameToast!) != -1;
        };
        var card = ShowNow(p);
        var clicks = scene.Clicks;

        Assert.True(scene.host.Tap(Card + "/" + GameToastTemplate.GreenButton));
        Assert.Same(card.greenBtn, pressed);
        Assert.False(openWhenCalled);
        Assert.Equal(clicks + 1, scene.Clicks);
        // The buttons vanish at once, while the card is still sliding.
        Assert.False(card.buttons!.activeSelf);
        scene.Settle();
        Assert.False(scene.modals.IsGameToastOpen());
    }

    /// <summary>
    /// The handlers are called directly because the buttons are hidden after the first press and
    /// could not be tapped. The first call decides: the second accept and the later reject are
    /// ignored, which gives (1, 0).
    /// </summary>
    [Fact]
    public void A_second_tap_while_the_card_slides_out_runs_no_action()
    {
        int accepted = 0, rejected = 0;
        var p = Invite();
        p.greenBtnAction = _ => accepted++;
        p.redBtnAction = _ => rejected++;
        var card = ShowNow(p);

        card.OnAccept();
        card.OnAccept();
        card.OnReject();

        Assert.Equal((1, 0), (accepted, rejected));
    }

    [Fact]
    public void A_card_opened_without_options_goes_at_once_and_the_next_toast_still_shows()
    {
        // Bypasses the queue and opens a card with null options. It must close without an error
        // and leave the toast manager able to show the next toast.
        scene.modals.OpenGameInvite(null);
        scene.Settle();
        Assert.False(scene.modals.IsGameToastOpen());
        Assert.Empty(scene.host.Errors);

        var card = ShowNow(Invite());
        Assert.Equal("u1_r1", card.currParams!.uniqueId);
    }

    [Fact]
    public void A_button_without_an_action_only_closes_the_card()
    {
        var card = ShowNow(Invite());
        Assert.True(scene.host.Tap(Card + "/" + GameToastTemplate.RedButton));
        scene.Settle();
        Assert.False(scene.modals.IsGameToastOpen());
        Assert.Empty(scene.host.Errors);
    }

    /// <summary>
    /// The first card is rejected about 0.5 s into its five seconds. Its leftover timer would run
    /// out within the 4.5 s waited below and close the second toast, which uses the same card
    /// object, if closing by hand did not cancel it.
    /// </summary>
    [Fact]
    public void A_card_closed_by_hand_does_not_close_the_next_toast_early()
    {
        var toasts = ToastManager.Instance!;
        var card = ShowNow(Invite());
        var second = Invite();
        second.uniqueId = "u2_r1";
        toasts.AddNew(second);

        card.OnReject();
        Assert.True(scene.host.RunUntil(() => !scene.modals.IsGameToastOpen(), timeout: 0.3f));
        Assert.True(scene.host.RunUntil(() => scene.modals.IsGameToastOpen(), timeout: 0.3f));
        Assert.Equal("u2_r1", card.currParams!.uniqueId);
        // The next toast lives its own five seconds.
        scene.host.RunFor(4.5f);
        Assert.True(scene.modals.IsGameToastOpen());
        var clicks = scene.Clicks;
        // The second toast has been open for 4.5 s, so one more second covers its end at five. It
        // closes by itself and therefore adds no click.
        Assert.True(scene.host.RunUntil(() => !scene.modals.IsGameToastOpen(), timeout: 1f));
        Assert.Equal(clicks, scene.Clicks);
    }
}
