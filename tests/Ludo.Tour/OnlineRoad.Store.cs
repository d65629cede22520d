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
        new("store", StoreOnPage, HomeTab),
        new("store-modal", StoreModalOnGold),
        new("payment", PaymentConfirmed, LeavePayment),
    ];

    /// <summary>The store tab, then the page's top: the token boost cards with the weekly free pack, and the gem offers under them.</summary>
    IEnumerator StoreOnPage()
    {
        yield return Tap(HomeSceneLayout.Bottom + "store_tab", "the store tab");
        yield return Wait(() => Shown(StorePage + "/" + StoreItemLayout.Scroll), 5, "the store page");
        yield return Settle(2.0f);
    }

    /// <summary>Back to the home page by the bottom menu's home tab.</summary>
    IEnumerator HomeTab()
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

    const string PaymentWindow = Modals + PaymentModal.TemplateName + "(Clone)/panel/";

    /// <summary>The first gold pack bought: the desktop store pays, the router grants it, the store closes and the confirmation shows.</summary>
    IEnumerator PaymentConfirmed()
    {
        yield return Tap(StoreWindow + "panel/main_content/option1/" + PanelCard.Content + "/buy_btn", "the first gold pack's buy button");
        yield return Wait(() => Shown(PaymentWindow + "ok_btn"), 10, "the payment confirmation");
        yield return Settle(1.0f);
    }

    /// <summary>OK: the coins fly into the head-up bar.</summary>
    IEnumerator LeavePayment()
    {
        yield return Tap(PaymentWindow + "ok_btn", "the confirmation's OK");
        yield return Wait(() => !Shown(PaymentWindow + "ok_btn"), 5, "the confirmation closed");
        yield return Settle(2.5f);
    }
}
