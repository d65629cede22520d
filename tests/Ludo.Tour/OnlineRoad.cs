using System.Collections;
using Ludo.Client.Core;
using Ludo.Client.Events;
using Ludo.Client.Lobby;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.TestRouter;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Tour;

/// <summary>
/// The online road against the local test router, started here in-process: a guest signs in and
/// reaches the lobby, scrolls the row of modes, opens the settings, and comes back from a won game
/// to the rate prompt.
/// </summary>
public sealed partial class OnlineRoad : Road
{
    public const string RoadName = "online";

    const string Modals = "Canvas/modal_layer/";
    const string Settings = Modals + SettingsModalTemplate.Name + "(Clone)/";
    const string Rate = Modals + RateusModalTemplate.Name + "(Clone)/";

    LocalRouter? _router;

    /// <summary>The stop the second half of the road starts at, signing in on its own router first.</summary>
    const string SecondHalfStart = "start-modal";

    /// <summary>
    /// The whole road (<paramref name="half"/> 0), or one of its two halves (1, 2), which walk side by
    /// side in CI, each with a router and a data folder of its own: the second signs in as the first
    /// does, then goes on from <see cref="SecondHalfStart"/>.
    /// </summary>
    public OnlineRoad(int half = 0)
    {
        if (half is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(half), half, "the online road has two halves");
        Name = half == 0 ? RoadName : RoadName + "-" + half;
        Stop[] all =
        [
            new("home", Home),
            new("toasts", ClubInviteToasts, LeaveToasts),
            .. PrivateTableStops(),
            .. ShareStops(),
            .. StoreStops(),
            .. BoostsStops(),
            .. ChestsStops(),
            .. FriendsStops(),
            .. ClubsStops(),
            .. FiguresStops(),
            .. DiceStops(),
            .. SocialStops(),
            .. MatchStops(),
            .. GamesStops(),
            .. IslandsStops(),
            .. ChatStops(),
            .. GiftsStops(),
            new("events", EventsPage),
            new("event-rules", EventRules),
            new("event-card", EventCard),
            new("event-card-wide", EventCardWide),
            new("event-joined", EventJoined),
            new("event-reward", EventReward),
            new("lobby-menu", LobbyMenu),
            new("settings", SettingsModal),
            new("rate-prompt", RatePrompt),
            new("language-picker", ChooseLanguage, LeaveChooseLanguage),
            new("input-modal", NameInput, LeaveNameInput),
            new("invite-toast", InviteToast),
            new("replaced-login", ReplacedLogin),
        ];
        var split = Array.FindIndex(all, s => s.Name == SecondHalfStart);
        Stops = half switch
        {
            1 => all[..split],
            2 => [all[split] with { Steps = () => SignedIn(all[split].Steps) }, .. all[(split + 1)..]],
            _ => [.. all[..split], all[split] with { Steps = () => SignedOutFirst(all[split].Steps) }, .. all[(split + 1)..]],
        };
    }

    public override string Name { get; }

    public override IReadOnlyList<Stop> Stops { get; }

    /// <summary>
    /// How much faster than a person's pace the router's players think, seat and switch turns: every
    /// move of the game against the router is still played and shown, only the waits between them shrink.
    /// </summary>
    public const double RouterPace = 0.05;

    /// <summary>
    /// The router on a free port of this machine, and a network that answers. It keeps no log of the
    /// frames (the tour reads none), so the router's memory stays that of its state.
    /// </summary>
    public override void Prepare(ServiceMap services)
    {
        var router = _router = new LocalRouter(new RouterOptions
        {
            Seed = 5,
            Pace = RouterPace,
            KeepLog = false,
            // The game's clock runs up to HurrySpeed times real time on this road, and the game looks
            // for a heartbeat on its own clock: the router beats that much more often (on that clock
            // too, from the first stop).
            HeartbeatInterval = Ludo.Client.Net.ReconnectSchedule.HeartbeatInterval / HurrySpeed,
        });
        // The guest comes with the level the head-up bar shows the vault from, and a vault 60 % over its base.
        router.Handlers.TryGet(Ludo.Client.Wire.Routes.User, Ludo.Client.Wire.User.UserGetMessage.Code, out var login);
        router.Handlers.Replace(Ludo.Client.Wire.Routes.User, Ludo.Client.Wire.User.UserGetMessage.Code, request =>
        {
            if (request.User.Logins == 0)
            {
                request.User.Xp = Math.Max(request.User.Xp, 900);
                request.User.VaultCoins = 4000;
                request.User.VaultUntil = router.Loop.Now + 3 * 3600 + 20 * 60;
                // A booster of twice the experience runs for the next two hours.
                request.User.XpMul = 2;
                request.User.XpBoostUntil = router.Loop.Now + 2 * 3600;
                // Enough captures and tokens home for a kill chest and a goal chest.
                request.User.Chest.ChestKillMeter = request.User.Chest.ChestKillMaxCap;
                request.User.Chest.ChestGoalMeter = request.User.Chest.ChestGoalMaxCap;
            }
            login!(request);
        });
        PrepareSocial(services, router);
        services.Register(router.Settings).Register(new NetworkProbe(() => true));
    }

    public override void Dispose()
    {
        _router?.Dispose();
        base.Dispose();
    }

    IEnumerator Home()
    {
        var clock = Tour.Clock;
        _router?.BeatOn(() => clock.Time);
        yield return Wait(() => ActiveScene == LoadingScene.SceneName && Shown(L.GuestButtonPath), 15, "loading screen with the guest button");
        yield return Settle(0.6f);
        yield return Tap(L.GuestButtonPath, "play as guest");
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "home scene");
        Tour.Say(FormattableString.Invariant($"home scene {TourDriver.MillisecondsSinceProcessStart():0} ms after process start"));
        yield return Settle(1.5f);
    }

    /// <summary>
    /// The whole road's second half as the half alone begins, with a new guest: the social player of
    /// the first half signs out at the settings' social button and plays as a guest again, then
    /// <paramref name="steps"/>.
    /// </summary>
    IEnumerator SignedOutFirst(Func<IEnumerator> steps)
    {
        yield return Tap(HomeSceneLayout.SettingsButton, "the settings button");
        yield return Wait(() => Shown(Settings + "panel/buttons/fb_btn"), 5, "settings modal");
        yield return Settle(0.6f);
        yield return Tap(Settings + "panel/buttons/fb_btn", "the settings' sign-out button");
        yield return Wait(() => ActiveScene == LoadingScene.SceneName && Shown(L.GuestButtonPath), 15, "the loading screen with the guest button");
        yield return Settle(0.6f);
        yield return Tap(L.GuestButtonPath, "play as guest");
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "home scene");
        yield return CloseHeldBack();
        yield return steps();
    }

    /// <summary>The sign-in of the road's first stop, then <paramref name="steps"/>.</summary>
    IEnumerator SignedIn(Func<IEnumerator> steps)
    {
        yield return Home();
        yield return steps();
    }

    const string EventsLayer = Modals + LbEventLayerTemplate.Name + "(Clone)/";
    const string WinCard = EventsLayer + LbEventLayerTemplate.EventList + "/event_win2";
    const string Box = EventsLayer + LbEventLayerTemplate.Box;
    const string Rules = Modals + LbEventInfoModal.TemplateName + "(Clone)/";

    /// <summary>The events button of the head-up bar: the router's open two-player event and the four-player one still to come.</summary>
    IEnumerator EventsPage()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "features/events", "the events button");
        yield return Wait(() => Shown(WinCard), 10, "event list");
        yield return Settle(1.0f);
    }

    /// <summary>The open event's card enlarged: a win type never played opens the event's rules by itself.</summary>
    IEnumerator EventRules()
    {
        yield return Tap(WinCard, "the open event's card");
        yield return Wait(() => Shown(Rules + "panel"), 5, "the event's rules");
        yield return Settle(0.8f);
    }

    /// <summary>The rules read: the enlarged card of the open event with its ranking and the join.</summary>
    IEnumerator EventCard()
    {
        yield return Tap(Rules + "panel/ok_btn", "the rules' okay");
        yield return Wait(() => !Shown(Rules + "panel"), 5, "the rules closed");
        yield return Settle(0.8f);
    }

    /// <summary>The same card in a wide window, then back to the phone's shape.</summary>
    IEnumerator EventCardWide()
    {
        TourDriver.Resize(900, 700);
        yield return Settle(0.8f);
    }

    /// <summary>
    /// The open event joined for its fee: the first event game starts, the player leaves it by the
    /// board's exit button, and back in the lobby the home scene opens the page with the joined event
    /// and its standings: a game left without points is sixth of six, the own row under the visible
    /// rows and pinned to the list's bottom edge.
    /// </summary>
    IEnumerator EventJoined()
    {
        TourDriver.Resize(450, 823);
        yield return Settle(0.5f);
        yield return Tap(Box + LbEventMemberBoxTemplate.JoinButton, "the join button");
        yield return Wait(() => ActiveScene == Ludo.Client.Match.GameManager.GameSceneName, 20, "the first event game");
        // The exit asks nothing while the seats fill: the player waits for the game to start.
        yield return Wait(() => Shown(HudClose) && Ludo.Client.Match.GameManager.Instance?.GetGameState() == Ludo.Client.Wire.Match.GameState.Active, 40, "the event game under way");
        yield return Settle(1.0f);
        yield return QuitByExit();
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "home scene");
        yield return Wait(() => Shown(Box + "ranking/pin_area") && Shown(EventsLayer + LbEventLayerTemplate.LargeCard), 20, "the joined event's standings");
        yield return Settle(1.2f);
    }

    /// <summary>The event settled: the claim of its result brings the rank reward, shown over the page.</summary>
    IEnumerator EventReward()
    {
        // Settled in first place: gold and gems.
        if (Ludo.Client.Account.UserManager.Instance?.GetUser()?.id is { } id && _router is { } router)
            router.Read(() => router.Users.Find(id)!.LbEventRank = 1);
        Ludo.Client.Account.UserManager.Instance?.StartLbEventClaim(0);
        yield return Wait(() => Shown(Modals + LbEventRewardModal.TemplateName + "(Clone)/" + LbEventRewardModal.CollectButton), 10, "the rank reward");
        yield return Settle(1.0f);
    }

    /// <summary>The row of modes dragged to its far end, as a finger would.</summary>
    IEnumerator LobbyMenu()
    {
        // The reward, then the events page, each closed by the back key.
        foreach (var open in new[] { Modals + LbEventRewardModal.TemplateName + "(Clone)/panel", EventsLayer + "panel" })
        {
            if (!Shown(open)) continue;
            Tour.PressKey(Ludo.Platform.Input.Key.Escape);
            yield return Wait(() => !Shown(open), 5, "a modal closed by the back key");
        }
        yield return Tour.Drag(HomeSceneLayout.ModeScroll, -420);
        yield return Settle(1.2f);
    }

    IEnumerator SettingsModal()
    {
        yield return Tap(HomeSceneLayout.SettingsButton, "the settings button");
        yield return Wait(() => Shown(Settings + SettingsModalTemplate.SoundButton), 5, "settings modal");
        yield return Settle(0.8f);
        // Sound off: the switch turns grey and the game says so.
        yield return Tap(Settings + SettingsModalTemplate.SoundButton, "the sound switch");
        yield return Settle(0.4f);
    }

    /// <summary>Back in the lobby after winning a game: the first place is what asks for a rating.</summary>
    IEnumerator RatePrompt()
    {
        // The back key answers the top modal: the floating message first, then the settings.
        yield return Hurried(() => !Shown(Modals + Ludo.Client.Core.Ui.Modals.FloatMessageModal.TemplateName + "(Clone)"), 8, "the floating message gone");
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(Settings + "panel"), 5, "settings closed by the back key");
        if (Ludo.Client.Match.GameManager.Instance is { } match)
            match.LastRank = 1;
        SceneManager.LoadScene(HomeScene.SceneName);
        yield return Wait(() => Shown(Rate + RateusModalTemplate.RateButton), 10, "rate prompt");
        yield return Settle(1.0f);
    }
}
