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
/// retry it offers, and the level-up pop-up in the lobby.
/// </summary>
public sealed class LoginRoad : Road
{
    public const string RoadName = "login";

    const string Modals = "Canvas/modal_layer/";
    const string Common = Modals + "CommonModal(Clone)/panel/";
    const string Levelup = Modals + LevelupModal.TemplateName + "(Clone)/panel/";

    // The online road's fast pace: the router's own waits shrink, every stop is still reached by taps.
    readonly LocalRouter _router = new(new RouterOptions { Seed = 5, Pace = OnlineRoad.RouterPace, KeepLog = false });
    int _asked;

    public LoginRoad()
    {
        Stops =
        [
            new("login-choices", Choices),
            new("login-retry", Retry),
            new("levelup", LevelUp),
        ];
        // The first login reply does not read, so the retry shows; the second is the user's.
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            if (++_asked == 1)
                request.Session.SendText("""{"PY":{"UI":"guest1","CO":"lots"},"RH":"us","PU":"UG","SQ":0}""");
            else
                request.Reply(new UserPayloadMessage { RouterHeader = Routes.User, PayloadURI = UserPayloadMessage.Code, Payload = _router.Accounts.PayloadOf(request.User) });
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

    IEnumerator LevelUp()
    {
        yield return Tap(Common + "green_btn", "try again");
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "the lobby");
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
