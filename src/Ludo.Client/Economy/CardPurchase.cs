/*
 * Sells the magic pick in a modal: Show fills one BuyOption card from the card store table and
 * starts listening for buy taps and purchase results. A buy tap arrives as the BuyClicked event
 * and turns the row with that id busy; a failed or refused purchase turns it idle again. A granted
 * purchase closes the modal and tells the PickCardLayer in pcl, while a Hide without a purchase
 * tells it of the cancellation. The _bought flag keeps these two endings apart, and _listening
 * pairs the start of the listeners with one stop.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;

namespace Ludo.Client.Economy;

/// <summary>
/// The magic-pick offer of the card page ("CardPurchase"): the card store's offer with its buy
/// button; a completed purchase closes it and lets the page pick a paid card.
/// </summary>
public class CardPurchase : BaseModal
{
    public const string TemplateName = "CardPurchase";
    public const string BuyOptionName = "buy_btn";

    /// <summary>
    /// Refilled by Show with non-empty ids. The handlers ignore an id that is not a key here, so a
    /// purchase of some other product leaves this modal alone.
    /// </summary>
    public readonly Dictionary<string, BuyOption> packIdToOption = new(StringComparer.Ordinal);
    public BuyOption? option;
    public BuyButton? buyBtn;
    public PickCardLayer? pcl;

    /// <summary>
    /// Kept in a field so that StartListening and StopListening are given the same delegate.
    /// </summary>
    readonly Action<EventData?> _buyClicked;
    readonly PurchaseListener _purchases = new();
    bool _listening, _bought;

    public CardPurchase()
    {
        _buyClicked = BuyClicked;
    }

    PurchaseManager? Purchases => this.Service<PurchaseManager>();

    public override void Show()
    {
        base.Show();
        _bought = false;
        // A second Show without a Hide between must not subscribe twice, or a tap would be handled
        // twice.
        if (!_listening)
        {
            _purchases.Start(Purchases, PurchaseCompleted, PurchaseFailed);
            this.Service<EventManager>()?.StartListening(EventNames.BuyClicked, _buyClicked);
            _listening = true;
        }
        // Set idle before the table is read: with no usable offer Initialize never runs, and a
        // spinner left from the last showing would stay.
        option?.spinner?.SetActive(false);
        buyBtn?.Toggle(true);
        packIdToOption.Clear();
        // One button: the table's last offer is the one sold.
        foreach (var offer in this.Service<ConfigManager>()?.GetStoreConfig(BuiltinTables.CardStore).options ?? [])
        {
            // With offers "a" and "b" both ids lead to the same card, but the later Initialize
            // wins: it shows and sells "b", and ToggleBuy then ignores "a".
            if (offer.pkgId is not { Length: > 0 } id || option is null) continue;
            option.Initialize(StoreType.Card, offer);
            packIdToOption[id] = option;
        }
    }

    public override void Hide()
    {
        StopListening();
        // PurchaseCompleted sets _bought before it closes the modal, so a granted purchase is not
        // reported as cancelled as well.
        if (!_bought) pcl?.OnPurchaseCancelled();
        base.Hide();
    }

    void StopListening()
    {
        // Both Hide and OnDestroy come here; the flag makes the second call do nothing.
        if (!_listening) return;
        _listening = false;
        _purchases.Stop();
        this.Service<EventManager>()?.StopListening(EventNames.BuyClicked, _buyClicked);
    }

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    void BuyClicked(EventData? data)
    {
        if (data is EventDataStr { value: { } id } && packIdToOption.TryGetValue(id, out var row)) row.ToggleBuy(id, false);
    }

    public void PurchaseFailed(string id)
    {
        // A null id is looked up as the empty string, which Show does not add as a key, so it
        // finds no row.
        if (packIdToOption.TryGetValue(id ?? "", out var row)) row.ToggleBuy(id!, true);
    }

    /// <summary>
    /// The server answered the magic pick's purchase: granted, the panel closes and the page picks a
    /// paid card; refused, the offer is there to buy again.
    /// </summary>
    public void PurchaseCompleted(string id, bool granted)
    {
        if (!packIdToOption.TryGetValue(id ?? "", out var row)) return;
        if (!granted)
        {
            row.ToggleBuy(id!, true);
            return;
        }
        _bought = true;
        CloseModal(false);
        // The buy tap left the row busy; it is released on success too.
        row.ToggleBuy(id!, true);
        pcl?.OnPurchaseComplete();
    }

    /// <summary>A panel with the heading, the offer card and a close button.</summary>
    public static SceneObject Build()
    {
        var panel = new CardPurchase();
        var offer = BuyOption.Build(BuyOptionName, Place.Centre(240, 300, y: -30));
        panel.option = offer.GetComponent<BuyOption>();
        panel.buyBtn = panel.option?.buyBtn;
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -14, y: -14), "close", ModalLook.Red);
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => panel.CloseModal());
        var body = ModalLook.Panel(520, 560,
        [
            LookStyle.Label("heading", Place.Top(400, 70, y: -24), ModalLook.HeadingSize, "MAGIC_PICK", bold: true),
            LookStyle.Label("message", Place.Top(460, 50, y: -92), ModalLook.SmallSize, "10X_BETTER_REWARDS", color: LookStyle.SoftText),
            new SceneObject("glow", Place.Centre(360, 360, y: -10)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.4f }) },
            offer,
            close,
        ]);
        var root = new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            body,
        };
        panel.Frame(body, dim, around);
        root.Add(panel);
        return root;
    }
}
