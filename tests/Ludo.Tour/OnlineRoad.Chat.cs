using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.InMatch;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.TestRouter;

namespace Ludo.Tour;

/// <summary>
/// In a match against the router: the chat list open after the other seat spoke and sent an emoji.
/// (Watching a room is reached from the tournament bracket's Watch buttons.)
/// </summary>
public sealed partial class OnlineRoad
{
    const string GameUi = "Canvas/ui_layer/";
    const string ChatCorner = GameUi + InMatchLayout.ChatName + "/";
    const string Watching = GameUi + InMatchLayout.SpectatorName + "/";

    IEnumerable<Stop> ChatStops() =>
    [
        new("chat", MatchChat, LeaveMatchForHome),
    ];

    static GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("no match controller");

    static string UserId => UserManager.Instance?.GetUser()?.id ?? throw new InvalidOperationException("nobody signed in");

    LocalRouter Router => _router ?? throw new InvalidOperationException("no router");

    /// <summary>A match against the router's players, started from the mode's card and its start button, under way on its board.</summary>
    IEnumerator OnlineMatchUnderWay(GameMode mode = GameMode.OneVsOne)
    {
        if (mode == GameMode.OneVsOne) yield return Tap(HomeSceneLayout.OneVsOneButton, "the one-against-one card");
        else yield return TapMode("four_player_btn", "the four-player card");
        string start = Modals + Ludo.Client.Core.Ui.ModalManager.GameStartTemplateFor(mode, false) + "(Clone)/" + StartModalTemplates.StartButton;
        yield return Wait(() => Shown(start), 5, "the start modal");
        yield return Settle(0.4f);
        yield return Tap(start, "the start button");
        yield return Wait(() => ActiveScene == GameManager.GameSceneName && Manager.GetGameState() == GameState.Active && Manager.GetGameBoard() != null,
            60, "an online match under way");
        // A match the tour looks at, not one it plays: at a person's pace once seated, so the user's
        // turns do not run out (and the match end) while a stop waits on a slow machine.
        Router.Options.Pace = 1;
        yield return Hurried(() => Manager.GetMatchingScreen() is not { IsVisible: true }, 20, "the matching screen gone");
    }

    IEnumerator MatchChat()
    {
        yield return OnlineMatchUnderWay();
        yield return Settle(0.8f);
        string id = UserId;
        // Two people watch the match: the head-up display's row shows them.
        if (Router.Talk.RoomIdOf(id) is { } room)
        {
            Router.Talk.AddWatcher(room, "fan-1", "5");
            Router.Talk.AddWatcher(room, "fan-2", "");
        }
        Router.Talk.Say(id, "GG");
        Router.Talk.Say(id, "Nice roll! Watch out for my red token <b>now</b>");
        Router.Talk.Emote(id, 4);
        yield return Wait(() => Manager.GetGameData()?.GetGameChatMessages().Count >= 3, 5, "the other seat's lines");
        // The player's own answer, typed and sent (sending closes the list), then the list opened again.
        yield return Tap(ChatCorner + "chat_btn", "the chat button");
        yield return Wait(() => Shown(ChatCorner + "chat_wrapper"), 5, "the chat list");
        yield return Tap(ChatCorner + "chat_wrapper/input", "the chat's text field");
        Tour.Type("Thanks, you too!");
        yield return Settle(0.3f);
        yield return Tap(ChatCorner + "chat_wrapper/send_btn", "the chat's send button");
        yield return WaitAtMost(() => Manager.GetGameData()?.GetGameChatMessages().Count >= 4, 5);
        yield return Settle(0.8f);
        yield return Tap(ChatCorner + "chat_btn", "the chat button");
        yield return Wait(() => Shown(ChatCorner + "chat_wrapper"), 5, "the chat list");
        yield return Settle(1.0f);
    }

    /// <summary>The chat list closed by its button, then the game left by the board's exit button.</summary>
    IEnumerator LeaveMatchForHome()
    {
        if (Shown(ChatCorner + "chat_wrapper"))
        {
            yield return Tap(ChatCorner + "chat_btn", "the chat button");
            yield return WaitAtMost(() => !Shown(ChatCorner + "chat_wrapper"), 3);
        }
        yield return QuitByExit();
        Router.Options.Pace = RouterPace;
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "home scene");
        yield return Settle(0.5f);
    }
}
