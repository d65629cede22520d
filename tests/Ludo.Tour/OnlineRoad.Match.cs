using System.Collections;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Platform;

namespace Ludo.Tour;

/// <summary>
/// A game against the router from the lobby: the one-against-one start modal, the matching screen
/// with the fees flying into the pot, and the results after the game, played with taps.
/// </summary>
public sealed partial class OnlineRoad
{
    const string StartModal = Modals + NormalGameStart.TemplateName + "(Clone)/";
    const string MatchingScreen = MatchingLayout.Path + "/";

    // The matching screen and the bracket of the game scene, watched but not held: the scene takes them (and all it holds) when it goes.
    readonly WeakReference<MatchingLayer?> _matching = new(null);
    readonly WeakReference<TournamentLayer?> _bracket = new(null);

    MatchingLayer? Matching => _matching.TryGetTarget(out var layer) ? layer : null;

    TournamentLayer? BracketScreen => _bracket.TryGetTarget(out var layer) ? layer : null;

    IEnumerable<Stop> MatchStops() =>
    [
        new("start-modal", StartModalStop),
        new("matching", MatchingStop),
        new("online-result", OnlineResultStop, LeaveResults),
        .. AfterMatchStops(),
        new("xp-popup", XpPopupStop, LeaveXpGame),
        new("tournament-entry", TournamentEntryStop, LeaveTournamentEntry),
        new("tournament-rules", TournamentRulesStop, LeaveTournamentRules),
        new("result-banner", ResultBannerStop),
        new("tournament", TournamentStop),
        new("spectator", WatchFromBracket, LeaveTournament),
    ];

    const string Bracket = TournamentLayout.Path + "/" + TournamentLayout.Screen;
    const string CommonPanel = Modals + "CommonModal(Clone)/panel/";

    const string HudClose = "Canvas/ui_layer/hud/buttons/close";

    static string BannerText => (GameManager.Instance?.GetGameBoard() as Ludo.Client.Board.GameBoard)?.BannerText ?? "";

    /// <summary>
    /// The entry's start: the bracket fills with router players and counts down; the qualifier then
    /// plays on the own board, the guest leaves it with the board's exit button, and the board shows
    /// the loss banner before the bracket comes back.
    /// </summary>
    IEnumerator ResultBannerStop()
    {
        yield return EntryThroughRules();
        yield return Tap(TournamentEntry + TournamentModalTemplates.StartButton, "the entry's start button");
        yield return Wait(() => ActiveScene == GameManager.GameSceneName && Shown(Bracket), 20, "the bracket");
        _bracket.SetTarget(SceneObject.Find(Bracket)?.GetComponent<TournamentLayer>());
        yield return Hurried(() => BracketScreen is { populationSeated: 8 }, 40, "eight players seated");
        yield return Hurried(() => GameManager.Instance?.GetTournamentState() == Ludo.Client.Wire.Match.TournamentState.Qualifier
            && GameManager.Instance.GetGameState() == Ludo.Client.Wire.Match.GameState.Active, 30, "the qualifier started");
        // The other rooms play on at a person's pace, so that one is still under way to be watched
        // from the bracket however slow the machine.
        Router.Options.Pace = 1;
        yield return Hurried(() => BracketScreen is { IsVisible: false } && Shown(HudClose), 20, "the own qualifier board");
        yield return Settle(1.0f);
        yield return Tap(HudClose, "the board's exit button");
        yield return Wait(() => Shown(CommonPanel + "red_btn"), 5, "the quit question");
        yield return Settle(0.8f);
        yield return Tap(CommonPanel + "red_btn", "YES on the quit question");
        yield return Wait(() => BannerText.Length > 0, 20, "the result banner");
        Tour.Say($"the result banner: \"{BannerText}\", bracket shown {BracketScreen?.IsVisible}");
        yield return Settle(0.6f);
    }

    /// <summary>After the banner the bracket comes back with the own room decided while the other three still play: the bracket half-way.</summary>
    IEnumerator TournamentStop()
    {
        var end = Tour.Time + 60;
        // The bracket's queue of changes plays out at speed; the picture is taken at a person's pace.
        Tour.SetSpeed(HurrySpeed);
        while (!(BracketScreen is { IsVisible: true, ReadQueue: true, animationQueue.Count: 0 } && BracketScreen.playersWon > 0))
        {
            if (Tour.Time > end)
            {
                Tour.Fail($"no own room decided: shown {BracketScreen?.IsVisible} gate {BracketScreen?.ReadQueue} queue {BracketScreen?.animationQueue.Count} won {BracketScreen?.playersWon} "
                    + $"state {GameManager.Instance?.GetGameState()} phase {GameManager.Instance?.GetTournamentState()}");
                yield break;
            }
            yield return null;
        }
        Tour.SetSpeed(1);
        yield return Settle(1.5f);
    }

    /// <summary>
    /// The Watch button of a room still playing: its game on the board for a watcher, with more
    /// watchers arriving and one's emoji on the row.
    /// </summary>
    static string WatchButton(int room) => TournamentLayout.Path + "/" + TournamentLayout.Qualifiers + "/room" + room + "/spectate_btn";

    IEnumerator WatchFromBracket()
    {
        // The own room, decided, shows no Watch button; the first room that shows one is watched.
        var room = BracketScreen?.roomData.Where(r => !string.IsNullOrEmpty(r.Value) && Shown(WatchButton(r.Key))).Select(r => r.Key).DefaultIfEmpty(-1).Min() ?? -1;
        if (room < 0)
        {
            Tour.Fail("no room of the bracket to watch");
            yield break;
        }
        string id = BracketScreen!.roomData[room];
        yield return Tap(WatchButton(room), "the room's Watch button");
        yield return Wait(() => Shown(Watching + "top_panel") && Manager.GetGameBoard() != null && !(BracketScreen?.IsVisible ?? false), 30, "the watched room");
        yield return Settle(1.0f);
        Router.Talk.AddWatcher(id, "watcher-2", "7");
        Router.Talk.AddWatcher(id, "watcher-3", "");
        // Their arrivals reach the row before the emoji, which only a listed watcher sends.
        yield return WaitAtMost(() => SceneObject.FindObjectsOfType<Ludo.Client.InMatch.WatcherHud>()
            .Any(h => h.watcherData.ContainsKey("watcher-2") && h.watcherData.ContainsKey("watcher-3")), 10);
        yield return Settle(0.6f);
        Router.Talk.WatcherEmoji(id, "watcher-2", 5);
        yield return Pause(0.4f);
    }

    /// <summary>
    /// Out of the watched room by its leave button: the router sends a player out of the tournament
    /// to the lobby, else back to the bracket, whose close button asks and leaves the tournament.
    /// </summary>
    IEnumerator LeaveTournament()
    {
        if (Shown(Watching + "top_panel/close_btn"))
        {
            yield return Tap(Watching + "top_panel/close_btn", "the watcher's leave button");
            // The way back waits behind the watched game's moves still queued: they play out at speed.
            yield return Hurried(() => BracketScreen is { IsVisible: true } || ActiveScene == Ludo.Client.Lobby.HomeScene.SceneName, 20, "the bracket or the lobby");
            yield return WaitAtMost(() => ActiveScene == Ludo.Client.Lobby.HomeScene.SceneName, 3);
        }
        for (int attempt = 0; attempt < 3 && ActiveScene != Ludo.Client.Lobby.HomeScene.SceneName; attempt++)
        {
            yield return Pause(1.0f);
            if (!Shown(TournamentLayout.Path + "/" + TournamentLayout.CloseButton))
                continue;
            yield return Tap(TournamentLayout.Path + "/" + TournamentLayout.CloseButton, "the bracket's close button");
            // While the search goes on, the close button leaves without the question.
            yield return WaitAtMost(() => Shown(CommonPanel + "red_btn") || ActiveScene == Ludo.Client.Lobby.HomeScene.SceneName, 5);
            if (Shown(CommonPanel + "red_btn"))
            {
                yield return Settle(0.8f);
                yield return Tap(CommonPanel + "red_btn", "YES on the leave question");
            }
            yield return WaitAtMost(() => ActiveScene == Ludo.Client.Lobby.HomeScene.SceneName, 15);
        }
        Router.Options.Pace = RouterPace;
        yield return HomeAgain();
    }

    const string TournamentRules = Modals + TournamentInfoModal.TemplateName + "(Clone)/";
    const string TournamentEntry = Modals + TournamentGameStart.TemplateName + "(Clone)/";

    /// <summary>Before the first tournament the rules come first; their start button leads to the entry with its chests.</summary>
    IEnumerator TournamentEntryStop()
    {
        yield return TapMode("tournament_btn", "the tournament card");
        yield return Wait(() => Shown(TournamentRules + "panel/start_btn"), 5, "the tournament rules");
        yield return Settle(0.6f);
        yield return Tap(TournamentRules + "panel/right_btn", "the rules' next page");
        yield return Settle(0.4f);
        yield return Tap(TournamentRules + "panel/start_btn", "the rules' start button");
        yield return Wait(() => Shown(TournamentEntry + TournamentModalTemplates.StartButton), 5, "the tournament entry");
        yield return Settle(0.6f);
        yield return Tap(TournamentEntry + TournamentModalTemplates.PlusButton, "the next chest");
        yield return Tap(TournamentEntry + TournamentModalTemplates.InfoButton, "the prize ranges");
        yield return Settle(0.8f);
    }

    /// <summary>The entry's rules button: the rules again, without their start button.</summary>
    IEnumerator TournamentRulesStop()
    {
        yield return EntryThroughRules();
        yield return Tap(TournamentEntry + TournamentModalTemplates.RulesButton, "the entry's rules button");
        yield return Wait(() => Shown(TournamentRules + "panel/right_btn"), 5, "the rules from the entry");
        yield return Settle(0.8f);
    }

    /// <summary>Before the first tournament: the rules, and their start button to the entry.</summary>
    IEnumerator EntryThroughRules()
    {
        yield return TapMode("tournament_btn", "the tournament card");
        yield return Wait(() => Shown(TournamentRules + "panel/start_btn"), 5, "the tournament rules");
        yield return Settle(0.6f);
        yield return Tap(TournamentRules + "panel/start_btn", "the rules' start button");
        yield return Wait(() => Shown(TournamentEntry + TournamentModalTemplates.StartButton), 5, "the tournament entry");
        yield return Settle(0.6f);
    }

    IEnumerator LeaveTournamentRules()
    {
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(TournamentRules + "panel"), 5, "the rules closed");
        yield return Settle(0.3f);
        yield return LeaveTournamentEntry();
    }

    IEnumerator LeaveTournamentEntry()
    {
        yield return Tap(TournamentEntry + "panel/close_btn", "the entry's close button");
        yield return Wait(() => !Shown(TournamentEntry + "panel"), 5, "the entry closed");
    }

    /// <summary>The one-against-one card: the modal with its variations, the bet and the prize.</summary>
    IEnumerator StartModalStop()
    {
        yield return Tap(HomeSceneLayout.OneVsOneButton, "the one-against-one card");
        yield return Wait(() => Shown(StartModal + StartModalTemplates.StartButton), 5, "the start modal");
        yield return Settle(0.6f);
        yield return Tap(StartModal + "panel/variations/tabs/tab2", "the quick variation");
        yield return Settle(0.6f);
    }

    /// <summary>Play: the router's player takes the other seat and both fees fly into the pot.</summary>
    IEnumerator MatchingStop()
    {
        yield return Tap(StartModal + StartModalTemplates.StartButton, "the start button");
        yield return Wait(() => ActiveScene == GameManager.GameSceneName && Shown(MatchingScreen + MatchingLayout.Seats), 15, "the matching screen");
        _matching.SetTarget(SceneObject.Find(MatchingLayout.Path)?.GetComponent<MatchingLayer>());
        yield return Wait(() => Matching is { populationSeated: 2, Flying: > 0 }, 20, "the table full");
        yield return Settle(0.9f);
    }

    /// <summary>
    /// A classic one-against-one game (four tokens home to win), played with taps until a kill or a
    /// goal sends its XP flying from the cell to the seat's panel.
    /// </summary>
    IEnumerator XpPopupStop()
    {
        // What the lobby holds back after a game (a level-up, an offer) may come over the start
        // modal: it is closed and the game asked for again.
        for (int attempt = 0; attempt < 4 && ActiveScene != GameManager.GameSceneName; attempt++)
        {
            yield return CloseHeldBack();
            yield return Tap(HomeSceneLayout.OneVsOneButton, "the one-against-one card");
            yield return Wait(() => Shown(StartModal + StartModalTemplates.StartButton), 5, "the start modal");
            yield return Settle(0.6f);
            yield return Tap(StartModal + "panel/variations/tabs/tab" + (int)Ludo.Client.Wire.Match.RoomType.Classic, "the classic variation");
            yield return Settle(0.6f);
            yield return Tap(StartModal + StartModalTemplates.StartButton, "the start button");
            yield return WaitAtMost(() => ActiveScene == GameManager.GameSceneName, 10);
            if (ActiveScene != GameManager.GameSceneName)
                Tour.Say("the start modal did not start the classic game: " + Tour.ShownTexts());
        }
        yield return Wait(() => GameManager.Instance?.GetGameState() == Ludo.Client.Wire.Match.GameState.Active, 40, "the classic game started");
        yield return PlayAgainstRouter(new Random(4), () => XpFlying && GameManager.Instance?.GetGameState() == Ludo.Client.Wire.Match.GameState.Active,
            "no kill or goal in the classic game against the router");
        yield return Settle(0.3f);
    }

    /// <summary>The classic game left by the board's exit button and its quit question, back to the lobby.</summary>
    IEnumerator LeaveXpGame()
    {
        yield return QuitByExit();
        yield return HomeAgain();
    }

    /// <summary>
    /// A game under way left as a player leaves it: the board's exit button, YES on the quit
    /// question, and the matching screen's lobby button where the game shows it.
    /// </summary>
    IEnumerator QuitByExit()
    {
        yield return Tap(HudClose, "the board's exit button");
        yield return Wait(() => Shown(CommonPanel + "red_btn"), 5, "the quit question");
        // The question slides in; a tap lands where its button stops.
        yield return Settle(0.8f);
        yield return Tap(CommonPanel + "red_btn", "YES on the quit question");
        yield return WaitAtMost(() => Shown(MatchingScreen + MatchingLayout.LobbyButton) || ActiveScene == Ludo.Client.Lobby.HomeScene.SceneName, 20);
        if (Shown(MatchingScreen + MatchingLayout.LobbyButton))
            yield return Tap(MatchingScreen + MatchingLayout.LobbyButton, "the lobby button");
    }

    /// <summary>How much faster than a person's the game's clock runs while the tour plays against the router: every move is still played and shown.</summary>
    const float PlaySpeed = 8;

    /// <summary>Taps the next move at <see cref="PlaySpeed"/> times a person's pace until <paramref name="done"/>; fails after 600 s or at a game over that is not it.</summary>
    IEnumerator PlayAgainstRouter(Random pick, Func<bool> done, string failure)
    {
        Tour.SetSpeed(PlaySpeed);
        var end = Tour.Time + 600;
        while (!done())
        {
            if (Tour.Time > end || GameManager.Instance?.GetGameState() == Ludo.Client.Wire.Match.GameState.Over)
            {
                Tour.Fail(failure);
                yield break;
            }
            var (kind, path) = OfflineMoves.Next(pick);
            if (kind == OfflineMoves.Kind.None)
                yield return null;
            else
                yield return Tap(path!, "the next move");
        }
        Tour.SetSpeed(1);
    }

    /// <summary>The lobby again, with what it holds back on the way in closed by the back key.</summary>
    IEnumerator HomeAgain()
    {
        yield return Wait(() => ActiveScene == Ludo.Client.Lobby.HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "home scene");
        yield return CloseHeldBack();
    }

    /// <summary>Closes with the back key what the lobby shows on the way in (a level-up, the rate prompt), once it has had time to show.</summary>
    IEnumerator CloseHeldBack()
    {
        yield return Pause(2.0f);
        for (int i = 0; i < 4 && (Ludo.Client.Core.Ui.ModalManager.Instance?.GetTopModalIndex() ?? -1) >= 0; i++)
        {
            Tour.PressKey(Ludo.Platform.Input.Key.Escape);
            yield return Settle(0.8f);
        }
    }

    static bool XpFlying => SceneObject.FindObjectsOfType<Ludo.Client.InMatch.GameXp>().Any(x => x.gameObject.activeInHierarchy);

    /// <summary>The game played to its end with taps; the results on the matching screen once the prize has landed.</summary>
    IEnumerator OnlineResultStop()
    {
        yield return PlayAgainstRouter(new Random(4), () => GameManager.Instance?.GetGameState() == Ludo.Client.Wire.Match.GameState.Over,
            "the game against the router never ended");
        yield return Wait(() => Shown(MatchingScreen + MatchingLayout.LobbyButton), 15, "the results");
        yield return Hurried(() => Matching is { Flying: 0 }, 10, "the prize landed");
        yield return Settle(1.0f);
    }

    IEnumerator LeaveResults()
    {
        yield return Tap(MatchingScreen + MatchingLayout.LobbyButton, "the lobby button");
        // A won game brings the rate prompt (and what else the lobby holds back) on the way in.
        yield return HomeAgain();
    }
}
