using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A guest at the local router goes from the lobby through the one-against-one start modal and the
/// matching screen to the board, plays the game with taps, sees the results on the matching screen
/// and goes back to the lobby, with the whole client in a headless host; the fee and the prize go
/// through the user state and agree with the router's balance.
/// </summary>
public sealed class MatchingRoadTests : IDisposable
{
    const string Modals = "Canvas/modal_layer/";
    const string Start = Modals + NormalGameStart.TemplateName + "(Clone)/";
    const string Matching = MatchingLayout.Path + "/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 9, Pace = 0.002, HeartbeatInterval = 0.2, PlayAwaySeats = false });
    readonly ClientRoad _road;

    public MatchingRoadTests()
    {
        _road = new ClientRoad(_router);
        _road.SignInAsGuest();
    }

    public void Dispose()
    {
        _road.Dispose();
        _router.Dispose();
    }

    static UserData? User => UserManager.Instance?.GetUser();

    static GameManager Manager => GameManager.Instance!;

    // Found while it shows, kept when it hides itself.
    MatchingLayer? _layer;
    MatchingLayer Layer => _layer ??= SceneObject.Find(MatchingLayout.Path)!.GetComponent<MatchingLayer>()!;

    [Fact]
    public void A_game_from_the_start_modal_to_the_results_charges_the_fee_and_pays_the_prize()
    {
        string id = User!.id!;
        long before = User.gold;
        Assert.Equal(before, _router.Read(() => _router.Users.Find(id)!.Gold));

        _road.Tap(HomeSceneLayout.OneVsOneButton);
        Assert.True(_road.WaitStill(Start + "panel/start_btn"), "no start modal: " + _road.Screen());
        _road.Tap(Start + "panel/variations/tabs/tab2");
        var modal = SceneObject.Find(Start)!.GetComponent<NormalGameStart>()!;
        Assert.Equal(RoomType.Quick, modal.selectedRoom);
        _road.Tap(Start + "panel/start_btn");

        // The matching screen: the own seat first, the router's player takes the other; the fees fly.
        Assert.True(_road.Pump(() => _road.ActiveScene == GameManager.GameSceneName && Layer.IsVisible && Layer.populationSeated == 2, 20),
            "the table never filled: " + _road.Screen());
        var config = Manager.GetGameConfig()!;
        int fee = config.roomCost;
        Assert.Equal((GameMode.OneVsOne, RoomType.Quick), (config.gameMode, config.roomType));
        Assert.Equal(User.name, Text(Matching + MatchingLayout.SeatPath(0) + "/name"));
        Assert.NotEqual(MatchingLayer.SearchingText, Text(Matching + MatchingLayout.SeatPath(1) + "/name"));
        Assert.True(_road.RunUntil(() => Layer.Flying == 0 && !Layer.IsVisible, 6), "the fees never landed in the pot");
        Assert.Equal(2 * fee, Layer.GetPoolText(1)!.intNum);

        // Play starts: the fee is charged.
        Assert.True(_road.Pump(() => Manager.GetGameState() == GameState.Active, 20), "the game never started: " + _road.Screen());
        Assert.Equal(before - fee, User.gold);
        OnlineTaps.Until(_road, new Random(3));

        // The results: the matching screen again, the prize paid to the winner's box, the balances agree.
        Assert.True(_road.WaitFor(Matching + MatchingLayout.LobbyButton, 10), "no results: " + _road.Screen());
        var room = _router.Read(() => _router.Game.Rooms.Single());
        int[] ranks = _router.Read(() => room.Ranks!);
        int self = Manager.GetGameData()!.GetSelfIndex();
        bool won = ranks[self] == 1;
        Assert.True(_road.RunUntil(() => Layer.Flying == 0, 6), "the prize never landed");
        Assert.Equal(won ? 2 * fee : 0, Layer.SeatFeeOf(0));
        Assert.Equal(won ? 0 : 2 * fee, Layer.SeatFeeOf(1));
        Assert.Equal(before - fee + (won ? 2 * fee : 0), User.gold);
        Assert.True(_road.Pump(() => _router.Read(() => _router.Users.Find(id)!.Gold) == User.gold, 5), "the router's balance differs");
        Assert.Equal(1, User.gameStat.gamesPlayed);

        _road.Tap(Matching + MatchingLayout.LobbyButton);
        Assert.True(_road.Pump(() => _road.ActiveScene == HomeScene.SceneName, 20), "the lobby button did not lead home");
        Assert.Equal(before - fee + (won ? 2 * fee : 0), User.gold);
        Assert.Empty(_router.Faults);
        Assert.Empty(_road.host.Errors);
    }

    static string? Text(string path) => SceneObject.Find(path)?.GetComponent<Ludo.Platform.Ui.Text>()?.text;
}
