using System.Collections;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;

namespace Ludo.Tour;

/// <summary>
/// Still screens timed for the benchmark: the home page, the store page and the club chat, each held
/// for a while with its frames measured ("tour: figure" lines, one phase per screen). The main
/// elements of the home, store and board pictures are named for the screen checker.
/// </summary>
public sealed partial class OnlineRoad
{
    /// <summary>Seconds each still screen is timed.</summary>
    const float Timed = 2f;

    IEnumerable<Stop> FiguresStops() =>
    [
        new("home-timed", HomeTimed),
        new("store-timed", StoreTimed, HomeTab),
        new("club-chat-timed", ClubChatTimed, HomeTab),
    ];

    public override IEnumerable<(string Name, string Path)> Elements(string stop) => stop switch
    {
        "home" or "home-timed" =>
        [
            ("one_vs_one", HomeSceneLayout.OneVsOneButton),
            ("modes", HomeSceneLayout.ModeScroll),
            ("banner", HomeSceneLayout.Main + "body/banner"),
            ("gold", HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gold)),
            ("gems", HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gems)),
            ("magic_chest", HomeSceneLayout.Main + "on_screen_btns/magic_chest_btn"),
            ("bottom_menu", HomeSceneLayout.Bottom.TrimEnd('/')),
        ],
        "store" or "store-timed" =>
        [
            ("offers", StorePage + "/" + StoreItemLayout.Scroll),
            ("store_tab", HomeSceneLayout.Bottom + "store_tab"),
            ("gold", HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gold)),
            ("gems", HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gems)),
        ],
        "chat" =>
        [
            ("board", OfflineMoves.TokensPath[..OfflineMoves.TokensPath.LastIndexOf('/')]),
            ("chat_button", ChatCorner + "chat_btn"),
        ],
        _ => SecondVisitElements(stop),
    };

    IEnumerator Timing(string phase)
    {
        yield return Settle(0.5f);
        Tour.Measure(true, phase);
        yield return Pause(Timed);
        Tour.Measure(false, phase);
    }

    IEnumerator HomeTimed()
    {
        yield return Wait(() => Shown(HomeSceneLayout.OneVsOneButton), 10, "the home page");
        yield return Timing("home");
        // The floor of any frame: the background alone, on the same window.
        Tour.MeasureBackground(true);
        yield return Pause(1f);
        Tour.MeasureBackground(false);
        yield return null;
    }

    IEnumerator StoreTimed()
    {
        yield return Tap(HomeSceneLayout.Bottom + "store_tab", "the store tab");
        yield return Wait(() => Shown(StorePage + "/" + StoreItemLayout.Scroll), 5, "the store page");
        yield return Timing("store");
    }

    /// <summary>The club tab of the guest who joined a club on the club stops: its chat.</summary>
    IEnumerator ClubChatTimed()
    {
        yield return Tap(ClubTab, "the club tab");
        yield return Wait(() => ChatRows() > 0, 10, "the club chat");
        yield return Timing("club-chat");
    }
}
