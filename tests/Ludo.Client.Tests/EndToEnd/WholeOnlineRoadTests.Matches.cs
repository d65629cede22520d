using Ludo.Client.Board;
using Ludo.Client.InMatch;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>The road's games against the router: one against one from the lobby, and four players with talk, a watcher and a broken link.</summary>
public sealed partial class WholeOnlineRoadTests
{
    const string Matching = MatchingLayout.Path + "/";
    const string OneVsOneStart = Modals + NormalGameStart.TemplateName + "(Clone)/";
    const string FourStart = Modals + "4PlayerGameStartModal(Clone)/";

    static GameManager Manager => GameManager.Instance!;

    MatchingLayer? _matching;

    MatchingLayer MatchingScreen => _matching ??= SceneObject.Find(MatchingLayout.Path)!.GetComponent<MatchingLayer>()!;

    int _games;

    /// <summary>Clock seconds per frame while a game is played: twenty frames a second keep a long game short in real time.</summary>
    const float PlayStep = 0.05f;

    const string ChatCorner = "Canvas/ui_layer/" + InMatchLayout.ChatName + "/";

    static IEnumerable<SpeechBubble> Bubbles() => EngineObject.FindObjectsOfType<SpeechBubble>().Where(b => b.gameObject.activeInHierarchy);

    /// <summary>From the start button to the matching screen with a full table, the fees flown into the pot, and play under way.</summary>
    void ToTheTable(string start, int seats)
    {
        Road.Tap(start + StartModalTemplates.StartButton);
        _matching = null;
        Assert.True(Road.Pump(() => Road.ActiveScene == GameManager.GameSceneName && MatchingScreen.IsVisible && MatchingScreen.populationSeated == seats, 30),
            $"the table of {seats} never filled: " + Road.Screen());
        AssertLocalised("the matching screen");
        Assert.True(Road.Pump(() => Manager.GetGameState() == GameState.Active && Manager.GetGameBoard() != null, 30), "the game never started: " + Road.Screen());
        Assert.True(Host.RunUntil(() => !MatchingScreen.IsVisible, 10), "the matching screen stayed over the board");
        AssertLocalised("the board");
    }

    /// <summary>The one-against-one card, the quick variation: the fee goes out when play starts, the prize comes with the results.</summary>
    void OneAgainstOne()
    {
        long before = User.gold;
        Road.Tap(HomeSceneLayout.OneVsOneButton);
        Assert.True(Road.WaitStill(OneVsOneStart + StartModalTemplates.StartButton), "no start modal: " + Road.Screen());
        Road.Tap(OneVsOneStart + "panel/variations/tabs/tab2");
        AssertLocalised("the one-against-one start");
        ToTheTable(OneVsOneStart, 2);
        var config = Manager.GetGameConfig()!;
        int fee = config.roomCost;
        Assert.Equal((GameMode.OneVsOne, RoomType.Quick), (config.gameMode, config.roomType));
        Assert.True(fee > 0);
        Assert.Equal(before - fee, User.gold);

        int taps = OnlineTaps.Until(Road, new Random(3), step: PlayStep);
        Assert.True(Road.WaitFor(Matching + MatchingLayout.LobbyButton, 10), "no results: " + Road.Screen());
        int self = Manager.GetGameData()!.GetSelfIndex();
        var ranks = _router.Read(() => _router.Game.Rooms.Last().Ranks!);
        bool won = ranks[self] == 1;
        Assert.True(Host.RunUntil(() => MatchingScreen.Flying == 0, 8), "the prize never landed");
        AssertLocalised("the results");
        Assert.Equal(before - fee + (won ? 2 * fee : 0), User.gold);
        Road.Tap(Matching + MatchingLayout.LobbyButton);
        BackHome("the one-against-one results");
        Assert.Equal(++_games, User.gameStat.gamesPlayed);
        AssertBalancesShown("the one-against-one game");
        Passed($"one against one, {(won ? "won" : "lost")}, fee {fee}, {taps} taps");
    }

    /// <summary>
    /// The four-player card: three router players fill the table. One of them speaks and sends an
    /// emoji, a watcher joins; the link breaks after the local player's third throw, the client
    /// reconnects, checks its room and plays the game to its end.
    /// </summary>
    void FourPlayersWithTalkAWatcherAndABrokenLink()
    {
        long before = User.gold;
        int connections = _router.Wire.ConnectionCount;
        int throws = 0;
        _router.DropAfter(f => f.RouterHeader == Routes.Game && f.PayloadURI == MatchCodes.DiceRoll && ++throws == 3);
        var card = SceneObject.Find(HomeSceneLayout.ModeRow)!.children.First(c => c.name.StartsWith("four_player_btn", StringComparison.Ordinal));
        Road.Tap(card.GetPath());
        Assert.True(Road.WaitStill(FourStart + StartModalTemplates.StartButton), "no four-player start: " + Road.Screen());
        AssertLocalised("the four-player start");
        ToTheTable(FourStart, 4);
        int fee = Manager.GetGameConfig()!.roomCost;
        Assert.Equal(GameMode.FourPlayer, Manager.GetGameConfig()!.gameMode);

        // A line from a router seat in its speech bubble, then an emoji; a watcher joins the row.
        const string line = "Well played, all of you";
        string id = UserId;
        string room = _router.Talk.RoomIdOf(id)!;
        Assert.True(_router.Talk.Say(id, line));
        Assert.True(Road.Pump(() => Bubbles().Any(b => b.Shown == line)), "the line never showed: " + Road.Screen());
        AssertLocalised("the board with a line");
        Assert.True(_router.Talk.Emote(id, 4));
        Assert.True(Road.Pump(() => Bubbles().Any(b => b.emoji is { gameObject.activeInHierarchy: true, sprite: not null })), "the emoji never showed: " + Road.Screen());
        Assert.True(_router.Talk.AddWatcher(room, "fan-1", "5"));
        var hud = EngineObject.FindObjectsOfType<GameHud>().Single(h => h.gameObject.activeInHierarchy);
        Assert.True(Road.Pump(() => hud.spectators.Any(s => s.userId == "fan-1")), "the watcher never arrived: " + Road.Screen());

        // The chat list holds the line.
        var chat = EngineObject.FindObjectsOfType<ChatUI>().Single(c => c.gameObject.activeInHierarchy);
        Road.Tap(ChatCorner + "chat_btn");
        Assert.True(Host.RunUntil(() => chat.IsOpen(), 3), "the chat list never opened: " + Road.Screen());
        Assert.True(Host.RunUntil(() => Host.ShownTexts().Any(t => t.path.StartsWith(ChatCorner, StringComparison.Ordinal) && t.text.Contains(line, StringComparison.Ordinal)), 3),
            "the line is not in the chat list: " + Road.Screen());
        AssertLocalised("the chat list");
        chat.CloseOpen();

        int taps = OnlineTaps.Until(Road, new Random(7), step: PlayStep);
        Assert.Equal(connections + 1, _router.Wire.ConnectionCount);
        Assert.NotEmpty(_router.ReceivedOn(Routes.Game, MatchCodes.RoomCheck));
        Assert.True(Road.WaitFor(Matching + MatchingLayout.LobbyButton, 10), "no results after the broken link: " + Road.Screen());
        var ranks = _router.Read(() => _router.Game.Rooms.Single(r => r.Id == room).Ranks!);
        int self = Manager.GetGameData()!.GetSelfIndex();
        Assert.Equal(ranks, Manager.GetGameData()!.GetRanks());
        Assert.True(Host.RunUntil(() => MatchingScreen.Flying == 0, 8), "the prize never landed");
        AssertLocalised("the four-player results");
        Road.Tap(Matching + MatchingLayout.LobbyButton);
        BackHome("the four-player results");
        Assert.Equal(++_games, User.gameStat.gamesPlayed);
        Assert.True(User.gold >= before - fee);
        AssertBalancesShown("the four-player game");
        Passed($"four players, rank {ranks[self]}, fee {fee}, {taps} taps, link broken once");
    }
}
