/*
 * Shows one craft option and sends the craft request for it. Build makes the row and wires its
 * button; SetupCards stores the two dice ids and the cost, fills the labels and starts loading the
 * pictures. A tap sends those stored values through DiceRequests, and the answer comes back as an
 * event, which greys the button of the row whose ids match. The same ids also tell picture replies
 * for the current option from late ones.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// One row of a basic dice's craft list: the craft dice it makes, its gems and its cost in sets of
/// spare faces, and the craft button, which looks ready while the crafting condition holds and runs
/// the checks on the player's dice at each tap.
/// </summary>
public class CraftDiceCard : Component
{
    public const string DICE_ITEMS_PATH = DicePictures.DICE_ITEMS_PATH;
    public const float Width = 620, Height = 100;

    public Image? basicDice;
    public Text? basicDiceCount;
    public Image? craftDice;
    public Text? craftDiceName;
    public SceneObject? spinnerDice, spinnerStart;
    public SceneObject? button;
    public Text? gemCount, copy;
    public DiceCollectionConfig? diceConfig;
    /// <summary>
    /// The cost in sets, kept from SetupCards for the request made at a tap.
    /// </summary>
    public int countRequired;
    public string basicDiceID = "", craftDiceID = "";

    /// <summary>
    /// Holds the event subscriptions made in OnEnable, so that OnDisable can drop them together.
    /// </summary>
    readonly LobbyListeners _listening = new();

    DiceRequests? Requests => this.Service<DiceRequests>();

    void Float(string tag) => this.Service<ModalManager>()?.OpenFloatMessage(this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag);

    /// <summary>
    /// The model may not be there yet, which leaves this null; SetupCards then tries once more.
    /// </summary>
    protected override void Awake() => diceConfig = Requests?.Model()?.Config;

    protected override void OnEnable()
    {
        // The row listens only while it is enabled; OnDisable ends the subscription, so each
        // enabling makes a new one.
        _listening.On(this.Service<EventManager>(), EventNames.CraftDiceAck, OnCraftAck);
        ReplyBound.On(spinnerStart);
    }

    protected override void OnDisable()
    {
        // Both spinners are switched off, so that a row shown again does not appear to be still
        // waiting.
        spinnerDice?.SetActive(false);
        spinnerStart?.SetActive(false);
        _listening.StopAll(this.Service<EventManager>());
    }

    /// <summary>Fills the row for one craft option of a basic dice; an option the set lacks leaves it as it is.</summary>
    public void SetupCards(string baseDiceId, string craftDiceId, int count)
    {
        diceConfig ??= Requests?.Model()?.Config;
        // Both dice must be in the set, and a missing dictionary counts as a missing dice. The
        // check stands before any field is changed, so a refused call leaves the earlier option
        // whole and still craftable.
        if (diceConfig?.craftDices?.GetValueOrDefault(craftDiceId) is not { } craft || diceConfig.basicDices?.ContainsKey(baseDiceId) != true) return;
        countRequired = count;
        // The ids are stored before the picture requests, because the callbacks compare against
        // them and would reject their own pictures otherwise.
        basicDiceID = baseDiceId;
        craftDiceID = craftDiceId;
        spinnerStart?.SetActive(false);

        if (craftDice != null)
        {
            craftDice.sprite = DiceArt.DefaultPoster;
            // A premium dice is drawn at 1.2 times the size. The scale is set both ways, so a
            // reused row goes back to 1 for an ordinary dice.
            craftDice.transform.localScale = new Vector3(diceConfig.IsPremium(craftDiceId) ? 1.2f : 1f);
        }
        // No callback for a missing bundle is passed, so the row keeps the default poster without
        // a message.
        DiceArt.RequestPoster(this, craftDiceId, sprite =>
        {
            if (craftDice != null && craftDiceID == craftDiceId) craftDice.sprite = sprite;
        });
        if (basicDice != null) basicDice.sprite = DiceArt.DefaultFace(0);
        spinnerDice?.SetActive(false);
        // The bundle hands over up to seven faces, 0 to 6, and the row uses only the plain face 0.
        // A reply for a dice the row no longer shows is dropped.
        DiceArt.RequestFaces(this, baseDiceId, (face, sprite) =>
        {
            if (face != 0 || basicDice == null || basicDiceID != baseDiceId) return;
            basicDice.sprite = sprite;
            spinnerDice?.SetActive(false);
        });

        // With a count of 3 the row shows "x3" beside the base dice and "3" followed by the
        // localized word for SET, or "SET" itself without a LocaleManager.
        string cost = count.ToString(CultureInfo.InvariantCulture);
        if (basicDiceCount != null) basicDiceCount.text = "x" + cost;
        if (craftDiceName != null) craftDiceName.text = craft.diceName ?? "";
        if (gemCount != null) gemCount.text = craft.gems.ToString(CultureInfo.InvariantCulture);
        if (copy != null) copy.text = cost + " " + (this.Service<LocaleManager>()?.GetLocaleString("SET") ?? "SET");
        var user = this.Service<UserManager>()?.GetUser();
        // Besides the config's own condition, the dice's MinCount must be one above the cost: a
        // count of 3 needs at least 4. Without a user, or without an entry for the base dice, the
        // button is grey.
        bool ready = user is not null && diceConfig.IsReadyToCraft(craftDiceId, user.myDices, user.craftDices)
            && user.myDices.TryGetValue(baseDiceId, out long word) && FaceCountWord.MinCount(word) >= count + 1;
        // Changes only the look; the button can still be tapped, and the checks are then made by
        // Craft.
        DiceArt.ShowReady(button, ModalLook.Green, ready);
    }

    /// <summary>Asks for the craft after the checks on the player's dice as they stand now, whatever the button shows.</summary>
    public void OnClickStart()
    {
        // The spinner starts only when the request was really sent. A refused craft leaves the row
        // as it was, ready for another tap.
        if (Requests?.Craft(basicDiceID, craftDiceID, countRequired, refuseCrafted: true) == DiceRequestResult.Sent) spinnerStart?.SetActive(true);
    }

    /// <summary>
    /// Each enabled row hears the event, so both ids are compared: the same craft dice can be
    /// offered for another base dice. The button turns grey without a new count of the player's
    /// faces.
    /// </summary>
    void OnCraftAck(EventData? data)
    {
        if (data is EventDataCraftDice reply && reply.craftDiceID == craftDiceID && reply.baseDiceID == basicDiceID)
            DiceArt.ShowReady(button, ModalLook.Green, false);
    }

    /// <summary>A row: the base dice's plain face and cost, the craft dice, its gems, and the craft button.</summary>
    public static SceneObject Build()
    {
        // The component is created first, filled once the parts exist, and attached at the end.
        var row = new CraftDiceCard();
        var baseFace = new SceneObject("basic_dice", Place.Left(76, 76, x: 18)) { new Image(DiceArt.DefaultFace(0)) { preserveAspect = true, raycastTarget = false }.Keep(out var baseImage) };
        var baseCount = LookStyle.Value("count", Place.Bottom(76, 28, y: -18), ModalLook.SmallSize, color: Palette.Gold);
        // As a child of the face, the count moves with it and hangs 18 below its bottom edge.
        baseFace.Add(baseCount);
        // Centred over the face: 31 + 25 and 18 + 38 both give 56.
        var spinDice = new SceneObject("spinner_dice", Place.Left(50, 50, x: 31)) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 240 } };
        spinDice.SetActive(false);
        var arrow = new SceneObject("arrow", Place.Left(36, 36, x: 104)) { LookStyle.Art("glyph_next", Palette.Gold) };
        var craftPoster = new SceneObject("image", Place.Centre(84, 84)) { new Image(DiceArt.DefaultPoster) { preserveAspect = true, raycastTarget = false }.Keep(out var craftImage) };
        var craftName = LookStyle.Value("name", Place.Left(190, 36, x: 100, y: 18), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var craftObj = new SceneObject("craft_dice", Place.Left(84, 84, x: 146)) { craftPoster, craftName };
        var gems = new SceneObject("gems", Place.Left(120, 34, x: 246, y: -26))
        {
            new SceneObject("icon", Place.Left(30, 30)) { LookStyle.Art("reward_gem") },
            LookStyle.Value("gem_count", Place.Fill(left: 36), ModalLook.SmallSize, color: Palette.Gem, alignment: TextAnchor.MiddleLeft).Keep(out var gemsText),
        };
        var copyText = LookStyle.Value("copy", Place.Left(120, 34, x: 360, y: -26), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft);
        var craftBtn = ModalLook.Button("button", Place.Right(150, 70, x: -16), ModalLook.Green, out var tap, out _, "CRAFT");
        // Centred over the craft button, counted from the right edge: 69 + 22 and 16 + 75 both
        // give 91.
        var spinStart = new SceneObject("spinner_start", Place.Right(44, 44, x: -69)) { LookStyle.Art("ring_spinner", Color.white), new Core.Ui.Animations.Spinner { speed = 240 } };
        spinStart.SetActive(false);
        // The LayoutElement tells a surrounding layout the row's size. The inner "face" is inset
        // by 2 with a radius smaller by 2, which leaves an even border of the card back.
        var root = new SceneObject("craft_row", Place.Top(Width, Height))
        {
            new LayoutElement { minHeight = Height, preferredHeight = Height, preferredWidth = Width },
            LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius),
            new SceneObject("face", Place.Fill(margin: 2)) { LookStyle.Fill(Palette.Panel, ModalLook.PanelRadius - 2) },
            baseFace, spinDice, arrow, craftObj, gems, copyText, craftBtn, spinStart,
        };
        row.basicDice = baseImage;
        row.basicDiceCount = baseCount.GetComponent<Text>();
        row.craftDice = craftImage;
        row.craftDiceName = craftName.GetComponent<Text>();
        row.spinnerDice = spinDice;
        row.spinnerStart = spinStart;
        row.button = craftBtn;
        row.gemCount = gemsText.GetComponent<Text>();
        row.copy = copyText.GetComponent<Text>();
        // Attached after its fields are set, so that OnEnable finds spinnerStart in place.
        root.Add(row);
        tap.onClick.AddListener(row.OnClickStart);
        return root;
    }
}
