using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Board;
using Ludo.Client.InMatch;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Tour;

/// <summary>
/// In a four-player match against the router: the gift modal open from another seat's gift button
/// over the board, priced for all three other players, with a first gift on the user's panel; then
/// the user's roses on their way across the board to every other seat.
/// </summary>
public sealed partial class OnlineRoad
{
    const string GiftWindow = Modals + GiftModal.TemplateName + "(Clone)/";
    const string GiftCards = GiftWindow + "panel/view/cards/";

    int _gamesPlayedBefore;

    IEnumerable<Stop> GiftsStops() =>
    [
        new("gifts", GiftsOverBoard, CloseGiftsAndLeave),
        new("gift-flight", GiftInFlight, LeaveGiftMatch),
    ];

    static GameBoard GiftBoard => Manager.GetGameBoard() as GameBoard ?? throw new InvalidOperationException("no board");

    static int SelfSeat => Manager.GetGameData()!.GetSelfIndex();

    /// <summary>A match under way, the other seat's gift on the user's panel, the gift modal open from the other seat's button.</summary>
    IEnumerator GiftMatchWithModal()
    {
        var user = UserManager.Instance?.GetUser() ?? throw new InvalidOperationException("nobody signed in");
        // Gifts of other seats show to a player who has finished a game.
        _gamesPlayedBefore = user.gameStat.gamesPlayed;
        user.gameStat.gamesPlayed = Math.Max(1, _gamesPlayedBefore);
        yield return OnlineMatchUnderWay(GameMode.FourPlayer);
        yield return Settle(0.5f);
        Router.Talk.Give(UserId, "3");
        yield return Wait(() => GiftBoard.giftsMap.ContainsKey(SelfSeat), 5, "the other seat's gift on the own panel");
        yield return Settle(0.6f);
        int other = Manager.GetActivePlayers().Last(p => p.GetIndex() != SelfSeat).GetIndex();
        var button = ((PlayerHandler)GiftBoard.Panel(other)!).giftWrap!.FindChild("icon")!;
        yield return Tap(button.GetPath(), "the other seat's gift button");
        yield return Wait(() => Shown(GiftCards + GiftCardTemplate.Name + "_7"), 5, "the gift cards");
        yield return Settle(0.4f);
        yield return Tap(GiftWindow + "panel/send_all", "the send-to-all switch");
        yield return Settle(0.4f);
    }

    IEnumerator GiftsOverBoard() => GiftMatchWithModal();

    IEnumerator CloseGiftsAndLeave()
    {
        yield return Tap(GiftWindow + "panel/close_btn", "the gift modal's close button");
        yield return Wait(() => !Shown(GiftWindow + "panel"), 5, "the gift modal closed");
        yield return LeaveGiftMatch();
    }

    IEnumerator GiftInFlight()
    {
        yield return GiftMatchWithModal();
        yield return Tap(GiftCards + GiftCardTemplate.Name + "_0/back", "the rose");
        yield return Wait(() => SceneObject.FindObjectsOfType<GiftHandler>().Length == 4, 5, "the roses on the board");
        yield return Settle(0.75f);
    }

    IEnumerator LeaveGiftMatch()
    {
        if (UserManager.Instance?.GetUser() is { } user)
            user.gameStat.gamesPlayed = _gamesPlayedBefore;
        yield return LeaveMatchForHome();
    }
}
