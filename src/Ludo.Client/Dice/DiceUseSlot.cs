/*
 * Shows one game mode and room type slot as either a dice card with a remove control or an empty
 * place. Build makes the tree and wires the two buttons; the modal then sets the owner and calls
 * Initialize, which makes the card. A tap is only reported through the callback, and the modal
 * answers with SetCurrDice and PlayFilled. A removal empties the slot here first and is reported
 * afterwards. The slot stores no dice id: what is pending or saved is kept by the modal and the
 * user's state.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>One slot of the dice per game mode: its label, and the dice it holds or an empty place to tap.</summary>
public class DiceUseSlot : Component
{
    public const string keyFilled = "filled", keyEmpty = "empty";
    /// <summary>
    /// Width and Height are also the cell size of the modal's grid. CardScale sizes the card's
    /// holder and the empty place in Build and scales the card itself in Initialize, so all three
    /// stay the same size.
    /// </summary>
    public const float Width = 150, Height = 212, CardScale = 0.68f;

    /// <summary>The label of each slot by room type and game mode ("1_4": team-up classic), shown as written.</summary>
    public static readonly IReadOnlyDictionary<string, string> Labels = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["1_1"] = "1vs1 CLASSIC (Public)",
        ["2_1"] = "1vs1 QUICK (Public)",
        ["1_2"] = "4P CLASSIC (Public)",
        ["2_2"] = "4P QUICK (Public)",
        ["1_3"] = "PRIVATE CLASSIC",
        ["2_3"] = "PRIVATE QUICK",
        ["1_4"] = "TEAMUP CLASSIC (Public)",
        ["2_4"] = "TEAMUP QUICK (Public)",
    };

    public Text? typeStr;
    public SceneObject? cardFill, cardEmpty, diceCardHolder;
    public Button? removeBtn;
    public GameMode gameMode;
    public RoomType roomType;
    public DiceCard? diceCard;
    public int slotIndex;
    /// <summary>
    /// Called with the mode, the room, the slot's index, and true for a tap or false for a removal.
    /// </summary>
    public Action<GameMode, RoomType, int, bool>? callback;
    public Func<SceneObject> cardTemplate = DiceCard.Build;
    /// <summary>
    /// The state last played. The tap and remove handlers clear both before one is set again.
    /// </summary>
    public bool filled, empty;

    /// <summary>The modal the slot belongs to, which shows dice on cards.</summary>
    internal DiceSelectModal? owner;

    /// <summary>
    /// The key is the room's number first, then the mode's: room 2 with mode 3 gives "2_3",
    /// "PRIVATE QUICK". A pair not in the table gives an empty label.
    /// </summary>
    public static string LabelOf(RoomType roomType, GameMode gameMode) =>
        Labels.GetValueOrDefault(((int)roomType).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + ((int)gameMode).ToString(System.Globalization.CultureInfo.InvariantCulture), "");

    /// <summary>
    /// Sets the slot's place and shows it empty without calling the callback. The card is made only
    /// when there is none, so calling this again keeps it.
    /// </summary>
    public void Initialize(int index, GameMode mode, RoomType room, Action<GameMode, RoomType, int, bool>? onActivity)
    {
        slotIndex = index;
        gameMode = mode;
        roomType = room;
        callback = onActivity;
        if (typeStr != null) typeStr.text = GetTypeStr();
        ToggleRemoveBtn(false);
        if (diceCard == null && diceCardHolder != null)
        {
            var made = EngineObject.Instantiate(cardTemplate, diceCardHolder);
            made.transform.localScale = new Vector3(CardScale);
            diceCard = made.GetComponent<DiceCard>();
            // A tap on the card is a tap on the slot.
            if (diceCard?.diceInfoBtn is { } info) info.interactable = false;
            if (diceCard?.cardBase is { } face) face.raycastTarget = false;
        }
    }

    public string GetTypeStr() => LabelOf(roomType, gameMode);

    public GameMode GetGameMode() => gameMode;

    public RoomType GetRoomType() => roomType;

    /// <summary>
    /// The card and the empty place are opposites: exactly one of them is switched on. The remove
    /// button follows the card.
    /// </summary>
    public void ToggleRemoveBtn(bool show)
    {
        removeBtn?.gameObject.SetActive(show);
        cardFill?.SetActive(show);
        cardEmpty?.SetActive(!show);
    }

    /// <summary>
    /// Only draws, and does not call the callback, so the modal can use it for stored dice as well
    /// as for taps. Drawing goes through the owner, because that is where the dice configuration is
    /// looked up.
    /// </summary>
    public void SetCurrDice(string diceId)
    {
        owner?.ShowDice(diceCard, diceId);
        ToggleRemoveBtn(true);
    }

    /// <summary>
    /// The flag is set even when there is no card place to animate. The card starts at 0.9 of its
    /// size and grows to full size; SetCurrDice has to make it visible first.
    /// </summary>
    public void PlayFilled()
    {
        filled = true;
        if (cardFill == null) return;
        cardFill.transform.localScale = new Vector3(0.9f);
        cardFill.transform.ScaleTo(1, 0.15f);
    }

    public void PlayEmpty()
    {
        ToggleRemoveBtn(false);
        empty = true;
    }

    /// <summary>
    /// Changes nothing visible itself: the modal draws its selected dice during the callback, and
    /// its PlayFilled sets the flag again.
    /// </summary>
    public void OnSlotSelected()
    {
        filled = empty = false;
        callback?.Invoke(gameMode, roomType, slotIndex, true);
    }

    /// <summary>
    /// The slot is already empty when the callback runs, since the modal does not redraw it for a
    /// removal.
    /// </summary>
    public void OnCardRemoved()
    {
        ToggleRemoveBtn(false);
        filled = empty = false;
        PlayEmpty();
        callback?.Invoke(gameMode, roomType, slotIndex, false);
    }

    /// <summary>
    /// Relative to the slot's root; it repeats the names given in Build.
    /// </summary>
    public const string RemoveButton = "card_fill/remove_btn";

    public static SceneObject Build()
    {
        // Made before its parts so that its fields can be filled once they exist, and then added
        // to the root, where the modal finds it with GetComponent.
        var slot = new DiceUseSlot();
        var label = LookStyle.Value("type", Place.Top(Width, 44, y: -2), 17, alignment: TextAnchor.MiddleCenter);
        label.GetComponent<Text>()!.wrap = true;
        var holder = new SceneObject("dice_card_holder", Place.Bottom(DiceCard.Width * CardScale, DiceCard.Height * CardScale, y: 4));
        var remove = IconButton.Build("remove_btn", Place.TopRight(40, 40, x: 6, y: -36), "close", ModalLook.Red);
        // The remove button sits inside the card's place, so hiding that place hides the button
        // too.
        var fill = new SceneObject("card_fill", Place.Stretch) { holder, remove };
        var emptyPlace = new SceneObject("card_empty", Place.Bottom(DiceCard.Width * CardScale, DiceCard.Height * CardScale, y: 4))
        {
            LookStyle.Fill(LookStyle.Inset, 14),
            new SceneObject("plus", Place.Centre(48, 48)) { LookStyle.Art("glyph_plus", LookStyle.SoftText) },
        };
        var root = new SceneObject("slot", Place.Centre(Width, Height))
        {
            LookStyle.Fill(new Color(1, 1, 1, 0.08f), 16).Keep(out var back),
            new Button { targetGraphic = back, transition = Transition.None }.Keep(out var tap),
            label, emptyPlace, fill,
        };
        // The background is what takes the tap for the whole slot, which is why Initialize stops
        // the card's face from catching it.
        back.raycastTarget = true;
        slot.typeStr = label.GetComponent<Text>();
        slot.cardFill = fill;
        slot.cardEmpty = emptyPlace;
        slot.diceCardHolder = holder;
        slot.removeBtn = remove.GetComponent<IconButton>()!.button;
        root.Add(slot);
        tap.onClick.AddListener(slot.OnSlotSelected);
        slot.removeBtn!.onClick.AddListener(slot.OnCardRemoved);
        return root;
    }
}
