/*
 * Lets the player put one chosen dice into the slots of the game modes. Build makes the scene tree
 * and wires its buttons; Initialize then takes the dice id, makes the card and the slots when
 * there is no card yet, and shows what the user's state holds. Taps come back from DiceUseSlot
 * through OnSlotActivity, which edits only the pending map diceSettings. OnSave sends that map
 * through DiceRequests and leaves it filled, so it can be sent again. The user's own settings
 * change when DiceReplies applies the server's reply, and the event it raises afterwards closes
 * the modal.
 */
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// The older dice per game mode and room type ("DiceSelectModal"): the dice chosen in its details
/// beside eight slots. A tap on a slot puts the dice there, a slot's remove control empties it; the
/// changes wait here until saved ("DS") and the reply closes the modal.
/// </summary>
public class DiceSelectModal : BaseModal, IDiceSelectModal
{
    public const string TemplateName = "DiceSelectModal";

    /// <summary>The eight slots in their order: game mode and room type.</summary>
    public static readonly (GameMode Mode, RoomType Room)[] SlotTable =
    [
        (GameMode.OneVsOne, RoomType.Classic), (GameMode.OneVsOne, RoomType.Quick),
        (GameMode.FourPlayer, RoomType.Classic), (GameMode.FourPlayer, RoomType.Quick),
        (GameMode.Private, RoomType.Classic), (GameMode.Private, RoomType.Quick),
        (GameMode.Teamup, RoomType.Classic), (GameMode.Teamup, RoomType.Quick),
    ];

    public SceneObject? diceUseSlotHolder, diceCardHolder, spinner;
    public ReadyButtonToggler? saveBtn;
    public List<DiceUseSlot> diceUseSlots = [];
    /// <summary>
    /// The pending changes, not the stored settings: the key is UserData.DiceSettingKey of the
    /// slot, the value a dice id or DiceRequests.EmptySlot. A slot without an entry is left out of
    /// the save.
    /// </summary>
    public readonly Dictionary<string, string> diceSettings = new(StringComparer.Ordinal);
    public DiceCard? diceCard;
    public string selectedDiceId = "";
    /// <summary>
    /// Read when the card or a slot is made, so replacing one later does not touch those already
    /// made.
    /// </summary>
    public Func<SceneObject> slotTemplate = DiceUseSlot.Build, cardTemplate = DiceCard.Build;

    readonly LobbyListeners _listening = new();

    UserData? User => this.Service<UserManager>()?.GetUser();

    ConfigManager? Config => this.Configuration();

    protected override void Awake()
    {
        base.Awake();
        diceUseSlots = [];
    }

    /// <summary>
    /// The subscription made here is ended in OnDisable, so the modal reacts to the settings event
    /// only while it is enabled.
    /// </summary>
    protected override void OnEnable()
    {
        _listening.On(this.Service<EventManager>(), EventNames.DiceSetting, _ => CloseModal());
        // Changes never saved stay pending, the save button on again.
        ReplyBound.On(spinner, () =>
        {
            spinner?.SetActive(false);
            saveBtn?.Toggle(diceSettings.Count > 0);
        });
    }

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    /// <summary>
    /// Starts over for the given dice: pending changes from an earlier use are dropped, and the
    /// save button stays off until a slot changes. A null id counts as "".
    /// </summary>
    public void Initialize(string id)
    {
        diceSettings.Clear();
        selectedDiceId = id ?? "";
        saveBtn?.Toggle(false);
        spinner?.SetActive(false);
        if (diceCard == null && diceCardHolder != null)
        {
            var made = EngineObject.Instantiate(cardTemplate, diceCardHolder);
            diceCard = made.GetComponent<DiceCard>();
            // Slots get their place in the table and their callback only here, together with the
            // card; a later call reuses both and only redraws them.
            for (int i = 0; i < SlotTable.Length; i++)
                GetDiceUseSlot(i)?.Initialize(i, SlotTable[i].Mode, SlotTable[i].Room, OnSlotActivity);
        }
        ShowDice(diceCard, selectedDiceId);
        // Draws the stored dice directly on the slots, not through OnSlotActivity, so showing them
        // creates no pending change. The second bound covers a modal whose slots could not be
        // made.
        for (int i = 0; i < SlotTable.Length && i < diceUseSlots.Count; i++)
        {
            var slot = diceUseSlots[i];
            var stored = User?.GetDiceByType(SlotTable[i].Mode, SlotTable[i].Room);
            // Without a user, or with no dice stored for this mode and room, the slot shows its
            // empty place.
            if (string.IsNullOrEmpty(stored?.id))
                slot.PlayEmpty();
            else
            {
                slot.SetCurrDice(stored.id);
                slot.PlayFilled();
            }
        }
    }

    /// <summary>A card showing a dice's name and poster.</summary>
    internal void ShowDice(DiceCard? card, string id)
    {
        if (card == null) return;
        // A dice the configuration does not know, or a missing configuration, still gets a card,
        // from an info that carries only the id.
        card.SetDiceInfo(Config?.GetDiceInfoById(id) ?? new DiceInfo { id = id }, false);
        card.ShowName();
    }

    /// <summary>Slot <paramref name="index"/>, made under the holder when there are fewer.</summary>
    public DiceUseSlot? GetDiceUseSlot(int index)
    {
        // Makes the missing slots in order up to the index: with one slot present, index 2 makes
        // slot_1 and then slot_2. Without a holder nothing is made, and the result is null unless
        // the slot exists already.
        while (diceUseSlots.Count <= index && diceUseSlotHolder != null)
        {
            var made = EngineObject.Instantiate(slotTemplate, diceUseSlotHolder);
            // The count before the slot is added is its index; SlotPath builds the same name, so
            // the two must change together.
            made.name = "slot_" + diceUseSlots.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (made.GetComponent<DiceUseSlot>() is not { } slot) return null;
            // The slot draws its card through its owner, so this has to be set before SetCurrDice
            // can show a dice.
            slot.owner = this;
            diceUseSlots.Add(slot);
        }
        return index < diceUseSlots.Count ? diceUseSlots[index] : null;
    }

    /// <summary>
    /// A slot tapped (<paramref name="addition"/>) or emptied: the pending change is what the slot
    /// now shows against what is stored, so a slot brought back to its stored dice has none.
    /// </summary>
    public void OnSlotActivity(GameMode gameMode, RoomType roomType, int slotIndex, bool addition)
    {
        string key = UserData.DiceSettingKey(gameMode, roomType);
        // No user or no stored dice gives "", so the comparisons below need no null case.
        string stored = User?.GetDiceByType(gameMode, roomType).id ?? "";
        if (addition)
        {
            // The slot only reports the tap; its new dice is drawn from here. After a removal the
            // slot has already shown itself empty, so the other branches touch only the map.
            if (GetDiceUseSlot(slotIndex) is { } slot)
            {
                slot.SetCurrDice(selectedDiceId);
                slot.PlayFilled();
            }
            // With dice A both stored and selected, the remove control records "0", and a tap
            // afterwards deletes that entry, leaving nothing to save. With B stored and A
            // selected, the same two steps leave A pending.
            if (diceSettings.GetValueOrDefault(key) == DiceRequests.EmptySlot && selectedDiceId == stored) diceSettings.Remove(key);
            else diceSettings[key] = selectedDiceId;
        }
        else if (diceSettings.ContainsKey(key) && selectedDiceId == stored)
            diceSettings.Remove(key);
        else
            diceSettings[key] = DiceRequests.EmptySlot;
        saveBtn?.Toggle(diceSettings.Count > 0);
    }

    /// <summary>
    /// With nothing pending this is just a close. Otherwise the button goes off and the spinner on
    /// before the send, and the modal stays open until the settings event arrives. The map is
    /// copied by SaveDiceSettings, so later edits here do not reach the sent message.
    /// </summary>
    public void OnSave()
    {
        if (diceSettings.Count == 0)
        {
            CloseModal();
            return;
        }
        saveBtn?.Toggle(false);
        spinner?.SetActive(true);
        this.Service<DiceRequests>()?.SaveDiceSettings(diceSettings);
        this.Service<AssetManager>()?.LoadDice(selectedDiceId);
    }

    public const string SaveButton = "panel/save_btn";

    /// <summary>
    /// The path of a slot in the tree: "slots" is the holder's name in Build, and the last part is
    /// the name GetDiceUseSlot gives.
    /// </summary>
    public static string SlotPath(int index) => "panel/slots/slot_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Builds the tree without any dice card or slots; the two holders stay empty until Initialize
    /// fills them.
    /// </summary>
    public static SceneObject Build()
    {
        var cardHolder = new SceneObject("dice_card_holder", Place.Top(DiceCard.Width, DiceCard.Height, y: -100));
        var slots = new SceneObject("slots", Place.Top(640, 4 * 200, y: -340))
        {
            new GridLayoutGroup
            {
                // Four columns of 150 with three gaps of 12 take 636, which fits the holder's
                // width of 640; a wider slot or gap needs a wider holder.
                cellSize = new Vector2(DiceUseSlot.Width, DiceUseSlot.Height),
                spacing = new Vector2(12, 10),
                constraint = GridLayoutGroup.Constraint.FixedColumnCount,
                constraintCount = 4,
                childAlignment = TextAnchor.UpperCenter,
            },
        };
        var save = ModalLook.Button("save_btn", Place.Bottom(260, 84, y: 28), ModalLook.Green, out var saveTap, out _, "SAVE");
        var saveToggle = save.AddComponent<ReadyButtonToggler>();
        var spin = new SceneObject("spinner", Place.Bottom(50, 50, y: 44, x: 170)) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 240 } };
        // Hidden until OnSave shows it.
        spin.SetActive(false);
        var close = IconButton.Build("close_btn", Place.TopRight(64, 64, x: -16, y: -16), "close", ModalLook.Red);
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(680, 1060,
                ModalLook.Label("heading", Place.Top(480, 60, y: -24), ModalLook.HeadingSize, bold: true, tag: "CHOOSE_DICE_FOR"),
                cardHolder, slots, save, spin, close).Keep(out var panel),
        }.With<DiceSelectModal>(m =>
        {
            // The component's fields are set before the listeners are added, since the handlers
            // work on them.
            m.Frame(panel, dim, around);
            m.diceCardHolder = cardHolder;
            m.diceUseSlotHolder = slots;
            m.saveBtn = saveToggle;
            m.spinner = spin;
            saveTap.onClick.AddListener(m.OnSave);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
            around.onClick.AddListener(() => m.CloseModal());
        });
    }
}
