using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Dice;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Tour;

/// <summary>
/// Lobby screens on a second visit, opened by their buttons as on the first: the store, the club tab
/// and the dice collection back in the lobby after a played match, and the store and the club tab
/// after the router dropped the link and the game connected again. Each waits for the screen's
/// content, not just its panel: a screen left on its spinner fails the stop.
/// </summary>
public sealed partial class OnlineRoad
{
    IEnumerable<Stop> AfterMatchStops() =>
    [
        new("store-after-match", StoreAgain, HomeTab),
        new("clubs-after-match", ClubsAgain, HomeTab),
        new("dice-after-match", DiceAgain, CloseDiceScreens),
    ];

    IEnumerable<Stop> ReconnectedStops() =>
    [
        new("store-reconnected", StoreAgain, HomeTab),
        new("clubs-reconnected", ClubsAgain, HomeTab),
    ];

    static string StoreCard(string section, int n) =>
        StorePage + "/body/scroll/content/" + section + "/top_row/option" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string FirstGemCard => StoreCard(StoreItemLayout.GemsShop, 1);
    static string FirstBoostCard => StoreCard(StoreItemLayout.ChestBoosterShop, 1);

    /// <summary>The store's offers laid out: the first token boost and gem cards with their amounts, and no card busy.</summary>
    static bool StoreFilled() =>
        Shown(FirstBoostCard + "/" + PanelCard.Content + "/buy_btn") && Shown(FirstGemCard + "/" + PanelCard.Content + "/buy_btn")
        && TextOf(FirstGemCard + "/" + PanelCard.Content + "/giveaway") is { Length: > 0 }
        && !SceneObject.FindObjectsOfType<BuyOption>().Any(o => o.gameObject.activeInHierarchy && o.IsBusy);

    static string? TextOf(string path) => SceneObject.Find(path)?.GetComponent<Text>()?.text;

    IEnumerator StoreAgain()
    {
        yield return Tap(HomeSceneLayout.Bottom + "store_tab", "the store tab");
        yield return Wait(StoreFilled, 5, "the store's offers");
        yield return Settle(1.0f);
    }

    const string JoinSpinner = JoinPage + "spinner", ChatSpinner = Page + "spinner";

    static bool InClub => UserManager.Instance?.GetUser()?.clubData is not null;

    /// <summary>
    /// The club tab: a member's club chat with its lines, or for a player in no club the recommended
    /// clubs listed; the page's spinner gone either way.
    /// </summary>
    IEnumerator ClubsAgain()
    {
        // The half that starts at the match finds no clubs at its router yet: the first visit's are seeded.
        if (_clubCode is null && _router is { } router)
            _clubCode = SeedClubs(router);
        yield return Tap(ClubTab, "the club tab");
        if (InClub)
            yield return Wait(() => ChatRows() > 0 && !Shown(ChatSpinner), 10, "the club chat's lines");
        else
            yield return Wait(() => ListedClubs() >= 4 && !Shown(JoinSpinner), 10, "the recommended clubs");
        yield return Settle(1.0f);
    }

    static string FirstDiceCard => DiceLayer + DiceCollectionLayer.CardPath(NewDiceInfoType.Basic, 0);

    /// <summary>The dice button of the head-up bar: the collection with its cards named.</summary>
    IEnumerator DiceAgain()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "features/dice", "the dice button");
        yield return Wait(() => Shown(FirstDiceCard) && TextOf(FirstDiceCard + "/shake/name") is { Length: > 0 }, 5, "the dice collection's cards");
        yield return Settle(1.2f);
    }

    /// <summary>The content of a second visit's picture for the screen checker: a screen on its spinner misses it.</summary>
    static IEnumerable<(string Name, string Path)> SecondVisitElements(string stop)
    {
        switch (stop)
        {
            case "store-after-match" or "store-reconnected":
                yield return ("boost_card", FirstBoostCard);
                yield return ("gem_card", FirstGemCard);
                yield return ("store_tab", HomeSceneLayout.Bottom + "store_tab");
                break;
            case "clubs-after-match" or "clubs-reconnected":
                var rows = InClub ? ChatList : ClubRows;
                var row = SceneObject.Find(rows)?.children.FirstOrDefault(c => c.activeSelf);
                yield return (InClub ? "first_line" : "first_club", row?.GetPath() ?? rows + "/none");
                yield return ("club_tab", ClubTab);
                break;
            case "dice-after-match":
                yield return ("active_dice", DiceLayer + "panel/content/active_dice");
                yield return ("first_card", FirstDiceCard);
                break;
        }
    }
}
