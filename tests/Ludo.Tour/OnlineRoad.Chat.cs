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

    /// <summary>A free classic match against the router's players, under way on its board.</summary>
    IEnumerator OnlineMatchUnderWay(GameMode mode = GameMode.OneVsOne)
    {
        // A match the tour looks at, not one it plays: at a person's pace, so the user's turns do not
        // run out (and the match end) while a stop waits on a slow machine.
        Router.Options.Pace = 1;
        Manager.Init(new GameConfiguration
        {
            gameType = GameType.Ludo,
            gameMode = mode,
            roomType = RoomType.Classic,
            roomCost = 0,
            isRemoteGame = true,
        });
        yield return Wait(() => ActiveScene == GameManager.GameSceneName && Manager.GetGameState() == GameState.Active && Manager.GetGameBoard() != null,
            60, "an online match under way");
        yield return Wait(() => Manager.GetMatchingScreen() is not { IsVisible: true }, 20, "the matching screen gone");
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
        SceneObject.Find(GameUi + InMatchLayout.ChatName)?.GetComponent<ChatUI>()?.SendText("Thanks, you too!");
        yield return Tap(ChatCorner + "chat_btn", "the chat button");
        yield return Wait(() => Shown(ChatCorner + "chat_wrapper"), 5, "the chat list");
        yield return Settle(1.0f);
    }

    IEnumerator LeaveMatchForHome()
    {
        Manager.MoveToLobby();
        Router.Options.Pace = RouterPace;
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "home scene");
        yield return Settle(0.5f);
    }
}
