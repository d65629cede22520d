/*
 * Drives the event page of the whole client against a router running in the same process. The
 * constructor signs a guest in and waits in the lobby until the event list is there; each test
 * then acts by tapping scene paths or by sending messages on the router link. Replies take several
 * frames to arrive, so a test pumps until a condition holds before it asserts. Outcomes are
 * checked on both sides, the client's user state directly and the router's record through Read.
 * xUnit builds a new instance for each test case, so no account or scene carries over.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Events;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// The events page of a guest signed in at the local router: the open event joined from its card,
/// and the result of an event claimed and collected, with the whole client in a headless host.
/// </summary>
public sealed class LbEventRoadTests : IDisposable
{
    const string Modals = "Canvas/modal_layer/";
    const string Page = Modals + LbEventLayerTemplate.Name + "(Clone)/";
    const string WinCard = Page + LbEventLayerTemplate.EventList + "/event_win2";
    /// <summary>
    /// Button names are appended to this without a separator, so it has to end with a slash; the
    /// layout test trims that slash to find the box itself.
    /// </summary>
    const string Box = Page + LbEventLayerTemplate.Box;
    const string Rules = Modals + LbEventInfoModal.TemplateName + "(Clone)/";
    const string Reward = Modals + LbEventRewardModal.TemplateName + "(Clone)/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 6, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;

    public LbEventRoadTests()
    {
        _road = new ClientRoad(_router);
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        // Reaching the scene is not enough: the event list comes in a reply of its own, and the
        // tests need its cards.
        Assert.True(_road.Pump(() => _road.ActiveScene == HomeScene.SceneName && ConfigManager.Instance!.GetLbEventConfig() is not null),
            "the guest never reached the lobby with the event list: " + _road.Screen());
        _road.host.PumpFor(0.3);
    }

    public void Dispose()
    {
        // The client goes before the router it was built on, the reverse of their creation.
        _road.Dispose();
        _router.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so an assertion reads the user the manager holds at that moment.
    /// </summary>
    UserData User => UserManager.Instance!.GetUser()!;

    [Fact]
    public void The_open_event_is_joined_from_its_card_and_its_first_game_starts()
    {
        string id = User.id!;
        // Taken before the join, whose entry costs 500.
        long gold = User.gold;
        ModalManager.Instance!.OpenLbEventModal(false);
        Assert.True(_road.WaitFor(WinCard), "no card of the open event: " + _road.Screen());
        // The upcoming event sits under its header, after the open one.
        var holder = SceneObject.Find(Page + LbEventLayerTemplate.EventList)!;
        Assert.Equal(["event_win2", "upcoming", "event_kill4"], holder.children.Select(c => c.name).ToArray());

        _road.Tap(WinCard);
        // A win type never played opens the event's rules by itself.
        Assert.True(_road.WaitFor(Rules + "panel/ok_btn"), "the rules never opened");
        _road.Tap(Rules + "panel/ok_btn");
        Assert.True(_road.RunUntil(() => SceneObject.Find(Rules) is null), "the rules stayed");
        _road.Tap(Box + LbEventMemberBoxTemplate.JoinButton);

        // The join's reply and the start of the game are separate steps, so both are waited for
        // before the gold is compared.
        Assert.True(_road.Pump(() => User.lbEventId == "win2" && GameManager.Instance!.GetGameConfig()?.lbEventId == "win2"),
            "the join never started the event's game: " + _road.Screen());
        Assert.Equal(gold - 500, User.gold);
        // The router must have charged the same 500: its gold is compared with the client's, not
        // with a fixed number.
        Assert.Equal(("win2", User.gold), _router.Read(() => (_router.Users.Find(id)!.LbEventId, _router.Users.Find(id)!.Gold)));
        Assert.Empty(_router.Faults);
    }

    /// <summary>
    /// One window is taller than wide (450 by 823), the other wider than tall (900 by 700), so the
    /// card is held to the limits of either shape.
    /// </summary>
    [Theory]
    [InlineData(450, 823)]
    [InlineData(900, 700)]
    public void The_enlarged_card_stands_whole_on_the_window_with_its_box_down_to_the_bottom(int width, int height)
    {
        // Set before the page opens, so the page is laid out for this window from the start.
        _road.host.Engine.ScreenSize = new System.Numerics.Vector2(width, height);
        ModalManager.Instance!.OpenLbEventModal(false);
        Assert.True(_road.WaitFor(WinCard), "no card of the open event: " + _road.Screen());
        _road.Tap(WinCard);
        Assert.True(_road.WaitFor(Rules + "panel/ok_btn"), "the rules never opened");
        _road.Tap(Rules + "panel/ok_btn");
        Assert.True(_road.RunUntil(() => SceneObject.Find(Rules) is null), "the rules stayed");

        var card = SceneObject.Find(Page + LbEventLayerTemplate.LargeCard)!.transform;
        var box = SceneObject.Find(Page + LbEventLayerTemplate.Box.TrimEnd('/'))!.transform;
        Assert.Equal((System.Numerics.Vector3.Zero, LbEventLayer.EXPANDED_SIZE), (card.localPosition, card.sizeDelta));
        Assert.Equal(LbEventScrollItem.Width, box.sizeDelta.X);
        var screen = Corners(SceneObject.Find("Canvas")!.transform);
        var (cardAt, boxAt) = (Corners(card), Corners(box));
        // The card 800 units wide fits across the window; the box ends where the window does.
        Assert.InRange(cardAt.Left, screen.Left - 0.5f, screen.Right);
        Assert.InRange(cardAt.Right, screen.Left, screen.Right + 0.5f);
        Assert.InRange(cardAt.Top, screen.Bottom, screen.Top);
        // The box begins where the card ends, with no gap or overlap beyond half a unit of
        // rounding.
        Assert.Equal(cardAt.Bottom, boxAt.Top, 0.5f);
        Assert.Equal(screen.Bottom, boxAt.Bottom, 0.5f);
    }

    /// <summary>
    /// The corners run clockwise from the bottom left, so c[0] gives left and bottom, c[1] the top
    /// and c[2] the right. This holds only for a rectangle that is not rotated.
    /// </summary>
    static (float Left, float Right, float Top, float Bottom) Corners(RectTransform rect)
    {
        var c = new System.Numerics.Vector3[4];
        rect.GetWorldCorners(c);
        return (c[0].X, c[2].X, c[1].Y, c[0].Y);
    }

    [Fact]
    public void A_refused_streak_reply_still_starts_the_next_event_game()
    {
        string id = User.id!;
        // Sent straight on the link, which skips the card and the rules pop-up: only the joined
        // state is needed here.
        RouterLink.Current!.SendMessageToRouter(new LbEventJoin { RouterHeader = Routes.User, PayloadURI = LbEventJoin.Code, Payload = "win2" });
        Assert.True(_road.Pump(() => User.lbEventId == "win2"), "the join never landed");
        // Two wins, then a loss: the standings offer to keep the streak or start again.
        _router.Read(() => { var u = _router.Users.Find(id)!; u.LbEventStreak = 2; u.LbEventStreakLost = true; return 0; });
        // The streak was changed on the router alone, so the reset button can show only after the
        // client has fetched it from there.
        ModalManager.Instance!.OpenLbEventModal(true);
        Assert.True(_road.WaitFor(Box + LbEventMemberBoxTemplate.ResetButton), "no reset offered: " + _road.Screen());
        // Meanwhile the server has nothing to reset any more, and refuses.
        _router.Read(() => _router.Users.Find(id)!.LbEventStreakLost = false);

        // The button still stands from the earlier standings, so this tap sends a reset the router
        // no longer accepts.
        _road.Tap(Box + LbEventMemberBoxTemplate.ResetButton);

        Assert.True(_road.Pump(() => _road.ActiveScene == GameManager.GameSceneName && GameManager.Instance!.GetGameConfig()?.lbEventId == "win2"),
            "the refused reply started no game: " + _road.Screen());
        // The client ends on the router's state: the streak of 2 is kept and is no longer marked
        // as lost.
        Assert.Equal((2, false), (User.lbEventStreak, User.lbEventStreakLost));
        Assert.Empty(_router.Faults);
    }

    [Fact]
    public void A_claimed_result_is_shown_and_its_gold_flies_in_and_the_modal_closes()
    {
        string id = User.id!;
        RouterLink.Current!.SendMessageToRouter(new LbEventJoin { RouterHeader = Routes.User, PayloadURI = LbEventJoin.Code, Payload = "win2" });
        Assert.True(_road.Pump(() => User.lbEventId == "win2"), "the join never landed");
        _router.Read(() => _router.Users.Find(id)!.LbEventRank = 2);
        long gold = User.gold;

        UserManager.Instance!.StartLbEventClaim(0);
        Assert.True(_road.Pump(() => _road.Shows(Reward + LbEventRewardModal.CollectButton)), "no reward shown: " + _road.Screen());
        // Kept as a reference, so its state can still be read once the modal has closed.
        var modal = SceneObject.Find(Reward)!.GetComponent<LbEventRewardModal>()!;
        // Second place: gold only, granted on arrival.
        Assert.Equal("#2", modal.rank!.text);
        Assert.Equal((2000, 0), (modal.gold, modal.gem));
        // Checked before the collect button is tapped: the coins' flight only shows gold the user
        // already holds.
        Assert.Equal(gold + 2000, User.gold);
        Assert.Null(User.lbEventId);

        _road.Tap(Reward + LbEventRewardModal.CollectButton);
        Assert.True(_road.RunUntil(() => modal.Flying > 0), "nothing flew");
        // With no gems to follow, the modal closes when the last coin lands.
        Assert.True(_road.RunUntil(() => !modal.IsOpen && modal.Flying == 0, 6), "the reward stayed open");
        Assert.Equal(User.gold, _router.Read(() => _router.Users.Find(id)!.Gold));
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }
}
