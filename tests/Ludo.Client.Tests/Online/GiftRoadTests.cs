using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.InMatch;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// Gifts in an online match against the local router, with the whole client in a headless host: the
/// router's player sends one that flies to the user's panel, and the user sends one from the other
/// seat's gift button, paid locally and at the router alike.
/// </summary>
public sealed class GiftRoadTests : IDisposable
{
    const string Modal = "Canvas/modal_layer/" + GiftModal.TemplateName + "(Clone)/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 12, Pace = 0.002, HeartbeatInterval = 0.2, PlayAwaySeats = false });
    readonly ClientRoad _road;

    public GiftRoadTests()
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

    static GameBoard Board => (GameBoard)Manager.GetGameBoard()!;

    [Fact]
    public void A_gift_from_the_router_seat_and_one_sent_back_fly_on_the_board_and_the_balances_agree()
    {
        string id = User!.id!;
        // A player who has finished a game sees the gifts other seats send.
        User.gameStat.gamesPlayed = 1;
        Manager.Init(new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Classic, roomCost = 0, isRemoteGame = true });
        Assert.True(_road.Pump(() => Manager.GetGameState() == GameState.Active && Manager.GetGameBoard() is GameBoard && Manager.GetMatchingScreen() is not { IsVisible: true }, 30),
            "the match did not start: " + _road.Screen());
        int self = Manager.GetGameData()!.GetSelfIndex();
        int other = Manager.GetActivePlayers().Single(p => p.GetIndex() != self).GetIndex();

        // The router's player sends the cake: it flies from the other seat and stays on the user's panel.
        Assert.True(_router.Talk.Give(id, "3"));
        Assert.True(_road.Pump(() => SceneObject.FindObjectsOfType<GiftHandler>().Length == 1, 5), "the router's gift never showed");
        Assert.True(_road.Pump(() => Board.giftsMap.ContainsKey(self), 5), "the gift never reached the user's panel");

        // The user sends a rose back from the other seat's gift button.
        long gold = User.gold;
        var button = ((PlayerHandler)Board.Panel(other)!).giftWrap!.FindChild("icon")!;
        _road.Tap(button.GetPath());
        string rose = Modal + "panel/view/cards/" + GiftCardTemplate.Name + "_0/back";
        _road.Tap(rose);
        Assert.True(_road.Pump(() => Board.giftsMap.ContainsKey(other), 5), "the user's gift never reached the other panel");
        Assert.False(ModalManager.Instance!.IsModalOpenByName(GiftModal.TemplateName));
        Assert.Equal(gold - 100, User.gold);
        Assert.True(AppPlayerPrefs.GetBool(Prefs.SentFirstGift, false));

        Assert.True(_router.WaitFor(() => _router.ReceivedOn(Routes.Game, MatchCodes.Gift).Count == 1));
        var sent = WireCodec.Decode<GiftMessage>(_router.ReceivedOn(Routes.Game, MatchCodes.Gift).Single().Json)!.Payload!;
        Assert.Equal((self, other, "1", false), (sent.sender, sent.receiver, sent.giftId, sent.sendAll));
        Assert.True(_road.Pump(() => _router.Read(() => _router.Users.Find(id)!.Gold) == User.gold, 5), "the router's balance differs");
        Assert.Empty(_router.Faults);
        Assert.Empty(_router.Refused);
        Assert.Empty(_road.host.Errors);
    }
}
