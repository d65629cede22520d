/*
 * Shows one dice with its level, skills and upgrade price, and starts the upgrade. Initialize
 * redraws the window: it reads the dice's description from the configuration and the player's copy
 * from the user data, then sets the card, texts, rows and buttons from the two. UpgradeDice sends
 * the request and leaves a spinner running; the answer arrives as the DiceUpgrade event, on which
 * OnDiceUpgrade redraws and plays the effects. The field diceId ties these steps together, so
 * Initialize has to run before either button is used. Build makes the object tree and hands its
 * parts to the modal's fields.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Dice;

/// <summary>
/// The details of an older level-based dice ("DiceInfoModal"): its card, what it does, its six
/// undo skills, the upgrade for gold ("DU") and the way to the dice-per-mode choice.
/// </summary>
public class DiceInfoModal : BaseModal, IDiceInfoModal
{
    public const string TemplateName = "DiceInfoModal";
    public const int Rows = 6;

    public SceneObject? undoSkillHolder, diceCardHolder;
    public Func<SceneObject> undoSkillTemplate = UndoSkill.Build, cardTemplate = DiceCard.Build;
    public Text? diceName, diceExplain, skill;
    public SceneObject? spinner;
    public ReadyButtonToggler? upgradeBtn, dummyBtn;
    public Text? upgradeCost;
    public RectTransform? mainContent;
    public SceneObject? btnsContainer;
    public readonly List<UndoSkill> undoSkills = [];
    public string diceId = "";
    public DiceCard? diceCard;

    /// <summary>
    /// Filled in OnEnable and emptied in OnDisable, so the modal reacts to upgrade events while it
    /// is enabled.
    /// </summary>
    readonly LobbyListeners _listening = new();

    UserData? User => this.Service<UserManager>()?.GetUser();

    ConfigManager? Config => this.Configuration();

    protected override void OnEnable()
    {
        _listening.On(this.Service<EventManager>(), EventNames.DiceUpgrade, OnDiceUpgrade);
        // An upgrade never answered: the window as it stood before the tap.
        ReplyBound.On(spinner, () =>
        {
            spinner?.SetActive(false);
            Initialize(diceId);
        });
    }

    protected override void OnDisable() => _listening.StopAll(this.Service<EventManager>());

    /// <summary>Row <paramref name="index"/>, made under the holder when there are fewer.</summary>
    public UndoSkill? GetUndoSkill(int index)
    {
        // Rows are made on demand and kept in the list, so a later Initialize reuses them instead
        // of adding six more. Without a holder nothing is made, and an index past the end gives
        // null; a negative index would throw.
        while (undoSkills.Count <= index && undoSkillHolder != null)
        {
            var made = EngineObject.Instantiate(undoSkillTemplate, undoSkillHolder);
            made.transform.localScale = Vector3.One;
            if (made.GetComponent<UndoSkill>() is not { } row) return null;
            undoSkills.Add(row);
        }
        return index < undoSkills.Count ? undoSkills[index] : null;
    }

    public void Initialize(string id)
    {
        spinner?.SetActive(false);
        dummyBtn?.gameObject.SetActive(false);
        upgradeBtn?.gameObject.SetActive(true);
        // Kept for the buttons and for the event filter in OnDiceUpgrade, both of which work on
        // the dice shown last. A null id becomes the empty string.
        diceId = id ?? "";
        // The card is made once; later calls refill the same one.
        if (diceCard == null && diceCardHolder != null)
        {
            var made = EngineObject.Instantiate(cardTemplate, diceCardHolder);
            diceCard = made.GetComponent<DiceCard>();
        }
        // Blank objects stand in when the service or the id is unknown, so the rest of the method
        // needs no null checks on info and dice.
        var info = Config?.GetDiceInfoById(diceId) ?? new DiceInfo();
        var dice = User?.GetDiceDataById(diceId) ?? new DiceData();
        // The card decides whether the dice can be upgraded while it takes in the info; without a
        // card the answer is no.
        bool upgradable = diceCard?.SetDiceInfo(info, false) ?? false;
        bool arabic = this.Service<LocaleManager>()?.GetCurrLang() == Lang.Arabic;
        if (diceExplain != null) diceExplain.text = (arabic ? info.arDescription : info.description) ?? "";
        if (skill != null) skill.text = (arabic ? info.arLocation : info.location) ?? "";
        if (diceName != null)
            diceName.text = dice.level > 0 ? "Level " + dice.level.ToString(CultureInfo.InvariantCulture) + " " + info.name : info.name ?? "";

        var costs = info.undoCosts ?? [];
        // The sixth entry acts as a flag, not as a price: costs of 1, 1, 1, 1, 1, 0 turn extraUndo
        // on, while a list of five entries leaves it off.
        bool extraUndo = costs.Count >= 6 && costs[5] == 0;
        for (int i = 0; i < Rows; i++)
        {
            // As many rows are active as the dice has levels: at level 3 the indexes 0, 1 and 2
            // are, which the rows show as 1, 2 and 3.
            bool active = dice.level >= 1 && i < dice.level;
            // The first five rows read their cost from the list, with 1 where it is too short, and
            // the sixth costs 1 because its entry is the flag above. Costs of 2, 3 thus give 2, 3,
            // 1, 1, 1, 1.
            float cost = i <= 4 ? (i < costs.Count ? costs[i] : 1) : 1;
            if (GetUndoSkill(i) is not { } row) continue;
            row.Initialize(i + 1, active, cost, extraUndo);
            // Animates the row the next upgrade would open: at level 3 that is index 3, the fourth
            // row. At level 6 no index matches.
            if (upgradable && dice.level > 0 && i == dice.level) row.ToggleAnimation(true);
        }
        // At level 0 the buttons go away, and the next line moves the content to -55 to suit; both
        // are set on each call, so a dice with a level restores them.
        btnsContainer?.SetActive(dice.level > 0);
        if (mainContent != null) mainContent.localPosition = mainContent.localPosition with { Y = dice.level > 0 ? 0 : -55 };

        // A negative price means there is no next level to buy, and a missing user counts as the
        // same.
        int price = User?.GetDiceLevelCost(dice.level + 1) ?? -1;
        if (upgradable)
            upgradeBtn?.Toggle(true);
        else
        {
            upgradeBtn?.Toggle(false);
            // The two buttons share one place, so the dummy takes over when no further level has a
            // price. With a price but no right to upgrade yet, the upgrade button stays visible,
            // toggled off.
            if (price < 0)
            {
                dummyBtn?.gameObject.SetActive(true);
                dummyBtn?.Toggle(false);
                upgradeBtn?.gameObject.SetActive(false);
            }
        }
        // Shortened from 10000 up; 9999 is still written in full. The label is a child of the
        // upgrade button and disappears with it.
        if (upgradeCost != null)
            upgradeCost.text = price >= 10000 ? NumberFormatter.ToSimpleK(price) : price.ToString(CultureInfo.InvariantCulture);
    }

    public void UpgradeDice()
    {
        if (this.Service<ModalManager>() is { } modals && modals.CanShowNetworkError(true)) return;
        if (User is not { } user) return;
        // The level is read again from the user data, so the price checked is the current one and
        // not the one drawn earlier.
        int cost = user.GetDiceLevelCost(user.GetDiceDataById(diceId).level + 1);
        // Gold equal to the cost is enough; less opens the gold store and sends nothing.
        if (user.gold < cost)
        {
            this.Service<ModalManager>()?.OpenStoreModal(StoreType.Gold);
            return;
        }
        // The button goes off and the spinner on before the request is made, so that Initialize,
        // run on a refusal or an answer, has the last word on both.
        upgradeBtn?.Toggle(false);
        spinner?.SetActive(true);
        // A missing DiceRequests service yields null, which also differs from Sent, so it is
        // handled like a refusal.
        if (this.Service<DiceRequests>()?.Upgrade(diceId) != DiceRequestResult.Sent)
        {
            // Refused before it went out (the copies or the gold are short): nothing will answer.
            spinner?.SetActive(false);
            Initialize(diceId);
        }
    }

    public void UseDice()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        this.Service<ModalManager>()?.OpenDiceSelectModal(diceId);
    }

    /// <summary>The shown dice's answer: shown anew, with the effects of the level reached.</summary>
    void OnDiceUpgrade(EventData? data)
    {
        // Events without an id, or for another dice than the one shown, are ignored.
        if (data is not EventDataStr { value: { } id } || id != diceId) return;
        Initialize(diceId);
        // Read after the redraw, from user data that must already hold the new level. Level 4
        // plays on index 3; a level outside 1 to 6 skips the row effect but keeps the card's
        // effect and the sound.
        int level = User?.GetDiceDataById(diceId).level ?? 0;
        if (level is >= 1 and <= Rows) GetUndoSkill(level - 1)?.PlayUpgrade();
        diceCard?.PlayUpgrade();
        this.Service<AudioManager>()?.PlayEffect("upgrade", 1);
    }

    /// <summary>
    /// These paths follow the object names given in Build, so renaming a node there means changing
    /// them too.
    /// </summary>
    public const string UpgradeButton = "panel/content/buttons/upgrade_btn";
    public const string UseButton = "panel/content/buttons/use_btn";

    public static SceneObject Build()
    {
        var cardHolder = new SceneObject("dice_card_holder", Place.Top(DiceCard.Width, DiceCard.Height, y: -90));
        var name = LookStyle.Value("dice_name", Place.Top(560, 50, y: -24), ModalLook.HeadingSize);
        var explain = LookStyle.Value("dice_explain", Place.Top(600, 70, y: -320), ModalLook.SmallSize, bold: false);
        explain.GetComponent<Text>()!.wrap = true;
        var skillText = LookStyle.Value("skill", Place.Top(600, 40, y: -392), ModalLook.SmallSize, color: Palette.Gold);
        // Room for six rows, each with its gap of 8; the 6 has to agree with Rows, and the 8 with
        // the spacing below.
        var rows = new SceneObject("undo_skills", Place.Top(UndoSkill.Width, 6 * (UndoSkill.Height + 8), y: -444))
        {
            new VerticalLayoutGroup { spacing = 8, childAlignment = TextAnchor.UpperCenter, childControlHeight = true, childControlWidth = false, childForceExpandHeight = false, childForceExpandWidth = false },
        };
        var upgrade = ModalLook.Button("upgrade_btn", Place.Centre(260, 84, x: -140), ModalLook.Green, out var upgradeTap, out _, "");
        // The button's own label is switched off because the coin and the cost take its place.
        upgrade.FindChild("label")!.SetActive(false);
        // The left margin of 60 clears the coin, which starts at 16 and is 40 wide, ending at 56.
        var cost = LookStyle.Value("cost", Place.Fill(left: 60, bottom: ModalLook.EdgeHeight), ModalLook.ButtonLabelSize, alignment: TextAnchor.MiddleLeft);
        upgrade.Add(new SceneObject("coin", Place.Left(40, 40, x: 16, y: 2)) { LookStyle.Art("reward_gold") });
        upgrade.Add(cost);
        var upgradeToggle = upgrade.AddComponent<ReadyButtonToggler>();
        var dummy = ModalLook.Button("dummy_btn", Place.Centre(260, 84, x: -140), ModalLook.Disabled, "MAX_LEVEL");
        var dummyToggle = dummy.AddComponent<ReadyButtonToggler>();
        dummy.SetActive(false);
        var use = ModalLook.Button("use_btn", Place.Centre(260, 84, x: 140), Palette.Violet, out var useTap, out _, "USE");
        // Centred on the upgrade button's place. As a child of the buttons it is also hidden with
        // them at level 0.
        var spin = new SceneObject("spinner", Place.Centre(50, 50, x: -140)) { LookStyle.Art("ring_spinner", Color.white), new Core.Ui.Animations.Spinner { speed = 240 } };
        spin.SetActive(false);
        var buttons = new SceneObject("buttons", Place.Bottom(680, 100, y: 20)) { upgrade, dummy, use, spin };
        var content = new SceneObject("content", Place.Stretch) { name, cardHolder, explain, skillText, rows, buttons };
        var close = IconButton.Build("close_btn", Place.TopRight(64, 64, x: -16, y: -16), "close", ModalLook.Red);
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(680, 1040, content, close).Keep(out var panel),
        }.With<DiceInfoModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.undoSkillHolder = rows;
            m.diceCardHolder = cardHolder;
            m.diceName = name.GetComponent<Text>();
            m.diceExplain = explain.GetComponent<Text>();
            m.skill = skillText.GetComponent<Text>();
            m.spinner = spin;
            m.upgradeBtn = upgradeToggle;
            m.dummyBtn = dummyToggle;
            m.upgradeCost = cost.GetComponent<Text>();
            m.mainContent = content.transform;
            m.btnsContainer = buttons;
            upgradeTap.onClick.AddListener(m.UpgradeDice);
            useTap.onClick.AddListener(m.UseDice);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
            around.onClick.AddListener(() => m.CloseModal());
        });
    }
}
