using System.Collections;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;

namespace Ludo.Tour;

/// <summary>The store: its page from the bottom menu, and the store modal from the gold counter's plus.</summary>
public sealed partial class OnlineRoad
{
    const string StorePage = HomeSceneLayout.Root + StoreItemLayout.Name;
    const string StoreWindow = Modals + StoreModal.TemplateName + "(Clone)/";

    IEnumerable<Stop> StoreStops() =>
    [
        new("store", StoreOnPage, LeaveStorePage),
        new("store-modal", StoreModalOnGold, LeaveStoreModal),
    ];

    /// <summary>The store tab: the page with its token boost cards on top and the gem offers under them.</summary>
    IEnumerator StoreOnPage()
    {
        yield return Tap(HomeSceneLayout.Bottom + "store_tab", "the store tab");
        yield return Wait(() => Shown(StorePage + "/" + StoreItemLayout.Scroll), 5, "the store page");
        yield return Settle(1.2f);
    }

    IEnumerator LeaveStorePage()
    {
        yield return Tap(HomeSceneLayout.Bottom + "home_tab", "the home tab");
        yield return Wait(() => Shown(HomeSceneLayout.OneVsOneButton), 5, "the home page");
    }

    /// <summary>The gold counter's plus: the three-tab store on its gold offers.</summary>
    IEnumerator StoreModalOnGold()
    {
        yield return Tap(HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gold) + "/" + CurrencyChip.PlusButton, "the gold counter's plus");
        yield return Wait(() => Shown(StoreWindow + "panel/main_content/option1"), 5, "the store modal");
        yield return Settle(1.0f);
    }

    IEnumerator LeaveStoreModal()
    {
        yield return Tap(StoreWindow + "panel/close_btn", "the store's close button");
        yield return Wait(() => !Shown(StoreWindow + "panel"), 5, "the store modal closed");
    }
}
