using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Lobby;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.TestRouter;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Tour;

/// <summary>
/// The login road at a local router: the sign-in choices, a login reply that does not read and the
/// retry it offers, the pop-ups the login brought waiting their turn in the lobby, and the level-up
/// pop-up.
/// </summary>
public sealed class LoginRoad : Road
{
    public const string RoadName = "login";

    const string Modals = "Canvas/modal_layer/";
    const string Common = Modals + "CommonModal(Clone)/panel/";
    const string Levelup = Modals + LevelupModal.TemplateName + "(Clone)/panel/";
    const string Donations = Modals + Ludo.Client.Clubs.DonationReceiveModal.TemplateName + "(Clone)/panel/";
    const string RankReward = Modals + Ludo.Client.Events.LbEventRewardModal.TemplateName + "(Clone)/";

    // The online road's fast pace: the router's own waits shrink, every stop is still reached by taps.
    readonly LocalRouter _router = new(new RouterOptions { Seed = 5, Pace = OnlineRoad.RouterPace, KeepLog = false });
    int _asked;

    public LoginRoad()
    {
        Stops =
        [
            new("login-choices", Choices),
            new("login-retry", Retry),
            new("popup-queue", PopupQueue),
            new("popup-queue-next", PopupQueueNext, LeavePopupQueue),
            new("levelup", LevelUp),
        ];
        // The first login reply does not read, so the retry shows; the second is the user's, with two
        // friends' gifts and the result of an event the player took part in, each waiting for the lobby.
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            if (++_asked == 1)
            {
                request.Session.SendText("""{"PY":{"UI":"guest1","CO":"lots"},"RH":"us","PU":"UG","SQ":0}""");
                return;
            }
            var payload = _router.Accounts.PayloadOf(request.User);
            payload.donationReceived =
            [
                new DonationsReceived { type = 6, donorName = "Amara", donorAvatarID = "4", userID = "friend-amara", coins = 500 },
                new DonationsReceived { type = 7, donorName = "Bilal", donorAvatarID = "7", userID = "friend-bilal", gems = 5 },
            ];
            payload.lbRankReward = new Ludo.Client.Wire.Social.LbEventRewardAck
            {
                rank = 2,
                rewards = [new() { type = 1, count = 5000 }, new() { type = 2, count = 20 }],
            };
            request.Reply(new UserPayloadMessage { RouterHeader = Routes.User, PayloadURI = UserPayloadMessage.Code, Payload = payload });
        });
    }

    public override string Name => RoadName;

    public override IReadOnlyList<Stop> Stops { get; }

    public override void Prepare(ServiceMap services) =>
        services.Register(new NetworkProbe(() => true)).Register(_router.Settings);

    IEnumerator Choices()
    {
        yield return Wait(() => ActiveScene == LoadingScene.SceneName && Shown(L.GuestButtonPath), 10, "the sign-in choices");
        yield return Settle(1.0f);
    }

    IEnumerator Retry()
    {
        yield return Tap(L.GuestButtonPath, "guest play");
        yield return Wait(() => Shown(Common + "green_btn"), 10, "the login retry");
        yield return Settle(0.8f);
    }

    /// <summary>In the lobby the login's pop-ups come one at a time: first the friends' gifts.</summary>
    IEnumerator PopupQueue()
    {
        yield return Tap(Common + "green_btn", "try again");
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "the lobby");
        yield return Wait(() => Shown(Donations + "ok_btn"), 10, "the gifts received");
        yield return Settle(1.0f);
    }

    /// <summary>The gifts closed: the event's result, which waited behind them, comes next.</summary>
    IEnumerator PopupQueueNext()
    {
        yield return Tap(Donations + "ok_btn", "the gifts' OK");
        // On a loaded machine the tap can land while the panel still settles; the player taps again.
        yield return WaitAtMost(() => !Shown(Donations + "ok_btn"), 3);
        if (Shown(Donations + "ok_btn"))
        {
            Tour.Say("the gifts still shown after their OK: tapped again");
            yield return Tap(Donations + "ok_btn", "the gifts' OK again");
        }
        yield return Wait(() => Shown(RankReward + Ludo.Client.Events.LbEventRewardModal.CollectButton), 10, "the event's result next in the queue");
        yield return Settle(1.0f);
    }

    IEnumerator LeavePopupQueue()
    {
        yield return Tap(RankReward + Ludo.Client.Events.LbEventRewardModal.CollectButton, "the result's collect button");
        yield return Wait(() => !Shown(RankReward + "panel"), 10, "the event's result closed");
        yield return Settle(1.5f);
    }

    IEnumerator LevelUp()
    {
        // A match's experience crosses a few levels: one pop-up shows the level reached.
        ClientRoot.Get<UserManager>()?.UpdateXp(5000);
        // As the match's end does, the head-up bar redraws from the user.
        EventManager.Instance?.TriggerEvent(EventNames.HudUpdate);
        yield return Wait(() => Shown(Levelup + "ok_btn"), 10, "the level-up pop-up");
        yield return Settle(1.0f);
    }

    public override void Dispose()
    {
        _router.Dispose();
        base.Dispose();
    }
}
