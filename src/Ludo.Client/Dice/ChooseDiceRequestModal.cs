/*
 * Build assembles the picker's object tree, hands the dice page to the component and wires the
 * ways to close it. Initialize then switches that page to requests and sets up its cards, so it
 * needs the page reference that Build stores. While enabled, the modal also listens for the
 * RequestDice event and closes when it arrives; disabling it ends the listening.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Lobby;
using Ludo.Platform;

namespace Ludo.Client.Dice;

/// <summary>
/// The club's dice request picker ("ChooseDiceRequestModal"): the basic dice the player's level has
/// opened, as cards; a card opens the dice info's request view, and the request closes the picker.
/// </summary>
public class ChooseDiceRequestModal : BaseModal, IChooseDiceRequestModal
{
    public const string TemplateName = "ChooseDiceRequestModal";
    public const string DICE_ITEMS_PATH = DicePictures.DICE_ITEMS_PATH;

    public SceneObject? diceCollectionPage;

    readonly LobbyListeners _listening = new();

    DiceCollectionPage? Page => diceCollectionPage?.GetComponent<DiceCollectionPage>();

    protected override void OnEnable() => _listening.On(this.Service<EventManager>(), EventNames.RequestDice, RequestRecieved);

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    public void Initialize()
    {
        // Fetched now, so the cards' posters find the bundle ready.
        this.Service<AssetManager>()?.GetDiceFaces(_ => { });
        // Without a bound page only the fetch above is started and no cards are set up.
        if (Page is { } page)
        {
            page.pageType = NewDiceInfoType.Request;
            page.SetupCards();
        }
    }

    /// <summary>
    /// The event's data is not looked at, so a request for whichever dice closes the picker.
    /// </summary>
    public void RequestRecieved(EventData? data) => CloseModal();

    /// <summary>
    /// The "page" step matches the name Build gives the page, so the two must change together.
    /// </summary>
    public const string Cards = "panel/page/dice_card_holder/";

    public static SceneObject Build()
    {
        var page = DiceCollectionPage.Build(NewDiceInfoType.Request);
        page.name = "page";
        page.transform.anchorMin = System.Numerics.Vector2.Zero;
        page.transform.anchorMax = System.Numerics.Vector2.One;
        // The anchors span the parent, so this size is relative: 20 narrower and 200 shorter. With
        // a centred pivot, the shift of -40 leaves 140 above and 60 below, which clears the sub
        // line ending at 84 + 40 = 124.
        page.transform.sizeDelta = new System.Numerics.Vector2(-20, -200);
        page.transform.anchoredPosition = new System.Numerics.Vector2(0, -40);
        page.Add(new Ludo.Platform.Ui.RectMask2D());
        var close = IconButton.Build("close_btn", Place.TopRight(64, 64, x: -16, y: -16), "close", ModalLook.Red);
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(700, 1060,
                ModalLook.Label("heading", Place.Top(520, 60, y: -22), ModalLook.HeadingSize, bold: true, tag: "REQUEST_DICE"),
                ModalLook.Label("sub", Place.Top(600, 40, y: -84), ModalLook.SmallSize, tag: "REQUEST_DICE_INFO", color: LookStyle.SoftText),
                page, close).Keep(out var panel),
        }.With<ChooseDiceRequestModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.diceCollectionPage = page;
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
            around.onClick.AddListener(() => m.CloseModal());
        });
    }
}
