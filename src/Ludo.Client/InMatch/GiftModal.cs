/*
 * Shows the gifts one seat can be sent and keeps prices and balances current.
 * GiftModalTemplate.Build makes the object tree and hands its parts to GiftModal. Enabling the
 * modal subscribes to the balance events and starts AddGifts, which waits for the end of the
 * frame; Initialize has to run before that, so that targetIndex is right when the first card takes
 * it. The giftCards dictionary ties the steps together: GetGiftCard fills it, its count picks the
 * next grid slot, and UpdateGiftsCost walks it when the send-to-all switch turns.
 */
using System.Collections;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.InMatch;

/// <summary>
/// The gifts a player can send from a seat panel: one card per gift of the gift set, in its order,
/// the player's gold and gems, and with three or four players at the table the send-to-all switch,
/// which prices every card for all the other players.
/// </summary>
public class GiftModal : BaseModal, IGiftModal
{
    public const string TemplateName = "GiftModal";
    public const int Columns = 4;
    /// <summary>
    /// The extra 14 on each side length is the gap between neighbouring cards, so the grid step is
    /// a card plus its gap.
    /// </summary>
    public const float CellWidth = GiftCardTemplate.Width + 14, CellHeight = GiftCardTemplate.Height + 14;

    public Func<SceneObject>? giftCardTemplate;
    public SceneObject? giftHolder;
    public SceneObject? giftView;
    public SceneObject? sendAllRow;
    public Toggle? sendAllToggle;
    public Text? goldText, gemsText;
    /// <summary>
    /// Keyed by gift name, not gift id, and compared ordinally, so a name has to be unique within
    /// the gift set to get a card of its own. Entries outlive their cards, which is why readers
    /// test IsDestroyed.
    /// </summary>
    public readonly Dictionary<string, GiftCard> giftCards = new(StringComparer.Ordinal);
    public int targetIndex;

    /// <summary>
    /// Created once and kept, so that OnDisable removes the same delegates that OnEnable
    /// registered.
    /// </summary>
    Action<EventData?>? _gold, _gems;

    EventManager? Events => this.Service<EventManager>();

    UserData? User => this.Service<UserManager>()?.GetUser();

    int ActivePlayers => this.Service<GameManager>()?.GetActivePlayers().Count ?? 0;

    protected override void OnEnable()
    {
        _gold ??= GoldUpdate;
        _gems ??= GemsUpdate;
        Events?.StartListening(EventNames.GoldUpdate, _gold);
        Events?.StartListening(EventNames.GemsUpdate, _gems);
        StartCoroutine(AddGifts());
    }

    protected override void OnDisable()
    {
        // The event manager can be gone or already destroyed when the modal is disabled, for
        // example while the scene is torn down; there is then nothing to unsubscribe from.
        if (Events is not { IsDestroyed: false } events) return;
        if (_gold != null) events.StopListening(EventNames.GoldUpdate, _gold);
        if (_gems != null) events.StopListening(EventNames.GemsUpdate, _gems);
    }

    public void Initialize(int playerIndex)
    {
        int active = ActivePlayers;
        // With two players the only receiver is the one already chosen, so the switch has no use.
        // A missing GameManager counts as 0 players and hides the row too.
        bool row = active is 3 or 4;
        sendAllRow?.SetActive(row);
        // Without the send-to-all row the window ends under the cards.
        container?.SetSizeWithCurrentAnchors(Axis.Vertical, GiftModalTemplate.Height - (row ? 0 : GiftModalTemplate.RowSpace));
        // Moves only the bottom edge of the card area, to 96 + 24 = 120 with the row and to 24
        // without it. The window shrinks by the same 96, from 720 to 624, so the visible card area
        // keeps its height.
        if (giftView != null)
            giftView.transform.offsetMin = new Vector2(giftView.transform.offsetMin.X, row ? GiftModalTemplate.RowSpace + GiftModalTemplate.Margin : GiftModalTemplate.Margin);
        // Resetting without notification keeps onSendAllToggle from running, so the event has to
        // be raised by hand on the next line to tell listeners that the switch is off.
        sendAllToggle?.SetIsOnWithoutNotify(false);
        Events?.TriggerEvent(EventNames.SendAllToggle, false);
        targetIndex = playerIndex;
        GoldUpdate(null);
        GemsUpdate(null);
    }

    /// <summary>
    /// The event data is ignored and the balance is read from the current user, which lets
    /// Initialize call this with null for the first display. Without a user it shows the text for
    /// 0.
    /// </summary>
    public void GoldUpdate(EventData? _)
    {
        if (goldText != null) goldText.text = NumberFormatter.ToSimpleK(User?.gold ?? 0);
    }

    public void GemsUpdate(EventData? _)
    {
        if (gemsText != null) gemsText.text = NumberFormatter.ToSimpleK(User?.gems ?? 0);
    }

    public void onSendAllToggle()
    {
        bool on = sendAllToggle?.isOn ?? false;
        // The sender is not a receiver: with 4 active players each price is multiplied by 3. The
        // lower bound of 1 keeps a price from becoming zero or negative if the player count drops
        // to 1 or 0 while the window is open.
        UpdateGiftsCost(on ? Math.Max(1, ActivePlayers - 1) : 1);
        Events?.TriggerEvent(EventNames.SendAllToggle, on);
    }

    /// <summary>Fills the cards, one a frame, once <see cref="Initialize"/> has named the receiver.</summary>
    public IEnumerator AddGifts()
    {
        var config = this.Service<ConfigManager>()?.GetGiftConfig();
        if (config?.gifts == null) yield break;
        // Gives the caller the rest of this frame to run Initialize; without the wait the first
        // card could be given the previous targetIndex.
        yield return new WaitForEndOfFrame();
        foreach (var (id, gift) in config.GetGiftCards())
        {
            // The name is used as a dictionary key and must not be null. After the modal is
            // enabled again the existing cards come back from here, and SetGiftInfo gives them the
            // new receiver.
            if (GetGiftCard(gift.name!) is { } card)
                card.SetGiftInfo(gift, targetIndex, id);
            yield return null;
        }
    }

    /// <summary>The card of a gift name, made from the template under the holder (with a little punch) when new.</summary>
    public GiftCard? GetGiftCard(string giftName)
    {
        if (giftCards.TryGetValue(giftName, out var known) && !known.IsDestroyed) return known;
        if (giftCardTemplate == null || giftHolder == null) return null;
        var made = EngineObject.Instantiate(giftCardTemplate, giftHolder);
        made.name = GiftCardTemplate.Name + "_" + giftCards.Count;
        int i = giftCards.Count;
        // Integer division gives the row and the remainder the column, centred on the holder. For
        // i = 5 that is row 1, column 1: x = (1 - 1.5) * CellWidth, half a cell left of the
        // middle, and y = -CellHeight - 7, where 7 is half the gap.
        made.transform.anchoredPosition = new Vector2((i % Columns - (Columns - 1) / 2f) * CellWidth, -(i / Columns) * CellHeight - 7);
        made.transform.PunchScale(new Vector3(1.05f, 1.05f, 1.05f), 0.1f, 10, 1);
        made.transform.localScale = Vector3.One;
        // The holder is the scrolled content, so its height must grow with the rows or the lower
        // cards could not be scrolled to. Five to eight cards give 2 * CellHeight.
        giftHolder.transform.SetSizeWithCurrentAnchors(Axis.Vertical, ((i / Columns) + 1) * CellHeight);
        var card = made.GetComponent<GiftCard>();
        if (card != null) giftCards[giftName] = card;
        return card;
    }

    public void UpdateGiftsCost(int mul)
    {
        foreach (var card in giftCards.Values)
            if (!card.IsDestroyed) card.UpdateCost(mul);
    }
}

/// <summary>The gift modal's window: the heading, the two balances, the card grid and the send-to-all switch.</summary>
public static class GiftModalTemplate
{
    public const string Name = GiftModal.TemplateName;
    public const float Width = 640, Height = 720;

    /// <summary>The height the send-to-all row takes at the window's foot, and the margin under the cards.</summary>
    public const float RowSpace = 96, Margin = 24;

    public static SceneObject Build()
    {
        // Starts with no height; GetGiftCard stretches it as rows are added. It is made before the
        // view because the ScrollRect needs it as content.
        var holder = new SceneObject("cards", Place.TopStrip(0));
        var view = new SceneObject("view", Place.Fill(left: 20, right: 20, top: 196, bottom: RowSpace + Margin)) { new RectMask2D(), new Image(new Color(0, 0, 0, 0.001f)), holder }
            .With<ScrollRect>(s =>
            {
                s.content = holder.transform;
                s.horizontal = false;
            });
        var gold = CurrencyChip.Build(ChipKind.Gold, Place.Top(220, 64, x: -120, y: -112), plus: false);
        var gems = CurrencyChip.Build(ChipKind.Gems, Place.Top(220, 64, x: 120, y: -112), plus: false);
        var mark = new Image(Palette.ButtonGreen) { cornerRadius = 6, raycastTarget = false };
        var toggle = new Toggle { graphic = mark };
        var sendAll = new SceneObject("send_all", Place.Bottom(460, 70, y: 30))
        {
            new Image(new Color(0, 0, 0, 0.2f)) { cornerRadius = 16 },
            new SceneObject("box", Place.Left(52, 52, x: 10)) { LookStyle.Fill(Color.white, 10), new SceneObject("mark", Place.Fill(margin: 9)) { mark } },
            ModalLook.Label("label", Place.Fill(left: 80, right: 10), ModalLook.BodySize, bold: true, tag: "GIFT_ALL_PLAYERS", alignment: TextAnchor.MiddleLeft),
            toggle,
        };
        // Stays hidden until Initialize has counted the players.
        sendAll.SetActive(false);
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                ModalLook.Label("heading", Place.Top(Width - 200, 70, y: -24), ModalLook.HeadingSize, bold: true, tag: "SEND_GIFT", color: Palette.Gold),
                gold,
                gems,
                view,
                sendAll,
                close,
            ]).Keep(out var panel),
        }.With<GiftModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.giftCardTemplate = GiftCardTemplate.Build;
            m.giftHolder = holder;
            m.giftView = view;
            m.sendAllRow = sendAll;
            m.sendAllToggle = toggle;
            m.goldText = gold.GetComponent<CurrencyChip>()!.amount;
            m.gemsText = gems.GetComponent<CurrencyChip>()!.amount;
            // The new value is dropped because onSendAllToggle reads the switch itself. The
            // listener is attached to the tree here, so the modal needs no lookup by name.
            toggle.onValueChanged.AddListener(_ => m.onSendAllToggle());
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
}
