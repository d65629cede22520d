/*
 * Builds and fills a reward card with two alternative layouts, a store layout for currencies,
 * boosters and items and a dice layout for one numbered face of a dice. Build creates the scene
 * objects once, and the card then stays blank of any reward until Initialize or InitDiceItem is
 * called. Each of those calls switches layouts, writes the texts and colour, and stores a matching
 * type, count and icon for the pop-up getters, so the getters are meant to be read afterwards.
 * Initialize gets its content from FaceOf, while InitDiceItem asks for the dice bundle and may
 * replace the icon later, announcing that with an event.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The face of one reward card: an icon, a kind text ("Coins", "Gems", "Dice" ...) and an amount.
/// It also prepares the texts and the icon that its owner copies into a pop-up (the pop-up outputs),
/// so the owner needs no knowledge of reward kinds. A dice card takes its face picture from the
/// "dice_faces" bundle, or paints it where no bundle is present.
/// </summary>
public partial class ChestCard : Component
{
    /// <summary>
    /// Joined directly in front of the file name, so the trailing slash has to stay.
    /// </summary>
    public const string DICE_ITEMS_PATH = "Assets/Sprites/NewDices/";

    /// <summary>One layout of the card: its "count", "type" and "icon" (and a dice card's "face_no").</summary>
    public sealed class Wrap
    {
        /// <summary>
        /// Toggling this object shows or hides the whole layout, because the texts and the icon are
        /// its children.
        /// </summary>
        public required SceneObject root;
        public required Text count;
        public required Text type;
        public required Image icon;
        /// <summary>
        /// Null in the store layout; Build creates this label for the dice layout only.
        /// </summary>
        public Text? faceNo;
    }

    /// <summary>
    /// Only one of the two is shown at a time: Initialize activates storeWrap and InitDiceItem
    /// activates diceWrap, each hiding the other. Both methods tolerate a null layout and still
    /// fill the pop-up outputs.
    /// </summary>
    public Wrap? storeWrap, diceWrap;

    /// <summary>
    /// The two RewardPop sprites feed the pop-up alone, so a shovel or pickaxe can look different
    /// there than on the card; Build currently gives both places the same art.
    /// </summary>
    public Sprite? goldStoreIcon, gemStoreIcon, chestIcon, boosterStoreIcon, diceIcon, minerIcon, shovelIcon, pickaxeIcon,
        killChestBoosterIcon, goalChestBoosterIcon, adIcon, shovelRewardPopIcon, pickaxeRewardPopIcon;

    /// <summary>
    /// A separate object rather than a sprite for the store icon, since Build gives it its own
    /// narrower shape, three quarters as wide as it is high.
    /// </summary>
    public SceneObject? magicCardIcon;

    /// <summary>The combined booster picture; its labels "goal_mul" and "kill_mul".</summary>
    public SceneObject? killAndGoalChestBooster;

    /// <summary>
    /// These labels are children of killAndGoalChestBooster and appear or vanish with it, so only
    /// their text has to be set.
    /// </summary>
    public Text? killAndGoalKillMul, killAndGoalGoalMul;

    /// <summary>The multiplier labels of the single boosters.</summary>
    public SceneObject? killMulText, goalMulText;

    /// <summary>
    /// Holds None after InitDiceItem, so owners can tell a single dice face from the ItemDice
    /// reward that Initialize shows.
    /// </summary>
    public GameCurrencyType currencyType;
    public string rewardPopType = "", rewardPopCount = "";
    /// <summary>
    /// For a dice face this can change after InitDiceItem has returned; owners that copied it
    /// should read it again on RewardPopIconUpdate.
    /// </summary>
    public Sprite? rewardPopIcon;

    /// <summary>The card's background, tinted by the kind shown.</summary>
    public PanelCard? face;

    /// <summary>
    /// Looked up anew on every access, and null when there is no user manager or no user.
    /// </summary>
    UserData? User => this.Service<UserManager>()?.GetUser();

    /// <summary>
    /// Guards the id before it becomes part of an asset path: a slash, a dot, an empty id or one
    /// over 64 characters fails the match.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SafeId();

    public Sprite? GetRewardPopIcon() => rewardPopIcon;

    public string GetRewardPopCount() => rewardPopCount;

    public string GetRewardPopType() => rewardPopType;

    public GameCurrencyType GetGameCurrency() => currencyType;

    /// <summary>The kind text, icon and count text of a reward, as the card shows it.</summary>
    public readonly record struct Face(string Type, Sprite? Icon, string Count, bool MagicCard, bool KillMul, bool GoalMul, bool Combined);

    /// <summary>What a card of <paramref name="currency"/> and <paramref name="amount"/> shows (seconds for an XP booster).</summary>
    public Face FaceOf(GameCurrencyType currency, long amount)
    {
        // Computed up front because most kinds share it; the single boosters, the ad card and the
        // XP booster ignore it.
        string plus = "+" + NumberFormatter.ToSimpleK(amount);
        // At most one of the four flags is true in any arm. Kinds without an arm of their own,
        // None included, fall through to the XP booster, where amount means seconds; clamping
        // first keeps the cast to int from overflowing, so -5 is formatted as 0 and anything above
        // int.MaxValue as int.MaxValue.
        return currency switch
        {
            GameCurrencyType.Gold => new("Coins", goldStoreIcon, plus, false, false, false, false),
            GameCurrencyType.Gem => new("Gems", gemStoreIcon, plus, false, false, false, false),
            GameCurrencyType.Chest => new("Magic Chest", chestIcon, plus, false, false, false, false),
            GameCurrencyType.ItemDice => new("Dice", diceIcon, plus, false, false, false, false),
            GameCurrencyType.Card => new("Magic Pick", null, plus, true, false, false, false),
            GameCurrencyType.Miner => new("Miner", minerIcon, plus, false, false, false, false),
            GameCurrencyType.Shovel => new("Shovel", shovelIcon, plus, false, false, false, false),
            GameCurrencyType.Pickaxe => new("Pickaxe", pickaxeIcon, plus, false, false, false, false),
            GameCurrencyType.KillChestBooster => new("", killChestBoosterIcon, "", false, true, false, false),
            GameCurrencyType.GoalChestBooster => new("", goalChestBoosterIcon, "", false, false, true, false),
            GameCurrencyType.KillAndGoalChestBooster => new("", null, plus, false, false, false, true),
            GameCurrencyType.ChestAd => new("Extra Dice Card", adIcon, "", false, false, false, false),
            _ => new("XP Booster", boosterStoreIcon, AppTime.FormatTime((int)Math.Clamp(amount, 0, int.MaxValue), 1, false), false, false, false, false),
        };
    }

    /// <summary>Shows a reward of <paramref name="currency"/>: an amount, or seconds for an XP booster.</summary>
    public void Initialize(GameCurrencyType currency, long amount)
    {
        currencyType = currency;
        // Everything optional is hidden first, so a card that is reused for another kind keeps no
        // picture or label from the previous one.
        diceWrap?.root.SetActive(false);
        magicCardIcon?.SetActive(false);
        killAndGoalChestBooster?.SetActive(false);
        killMulText?.SetActive(false);
        goalMulText?.SetActive(false);
        var shown = FaceOf(currency, amount);
        if (storeWrap is { } wrap)
        {
            wrap.root.SetActive(true);
            wrap.type.text = shown.Type;
            wrap.count.text = shown.Count;
            // The magic card and the combined booster bring their own picture objects, which would
            // otherwise overlap this icon.
            wrap.icon.gameObject.SetActive(!shown.MagicCard && !shown.Combined);
            if (shown.Icon is not null) wrap.icon.sprite = shown.Icon;
        }
        // The multipliers come from the user's data at the time of the call, not from amount; a
        // later change shows only after another Initialize. A multiplier of 2 reads "2x", and with
        // no user both read "0x".
        var user = User;
        string kill = (user?.killBoosterMul ?? 0).ToString(CultureInfo.InvariantCulture) + "x";
        string goal = (user?.goalBoosterMul ?? 0).ToString(CultureInfo.InvariantCulture) + "x";
        if (shown.MagicCard) magicCardIcon?.SetActive(true);
        if (shown.KillMul) ShowLabel(killMulText, kill);
        if (shown.GoalMul) ShowLabel(goalMulText, goal);
        if (shown.Combined)
        {
            killAndGoalChestBooster?.SetActive(true);
            if (killAndGoalKillMul is not null) killAndGoalKillMul.text = kill;
            if (killAndGoalGoalMul is not null) killAndGoalGoalMul.text = goal;
        }
        face?.SetAccent(AccentOf(currency));
        rewardPopType = shown.Type;
        rewardPopCount = shown.Count;
        // Has to run after the store icon was assigned above, because most kinds simply reuse the
        // sprite now on the card. Without a store layout the result is null for them.
        rewardPopIcon = currency switch
        {
            GameCurrencyType.Pickaxe => pickaxeRewardPopIcon,
            GameCurrencyType.Shovel => shovelRewardPopIcon,
            _ => storeWrap?.icon.sprite,
        };
    }

    static void ShowLabel(SceneObject? label, string text)
    {
        // The label is optional; one without a Text component is still shown, with its text left
        // alone.
        if (label is null) return;
        label.SetActive(true);
        if (label.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>The dice name as a card shows it: lower case with its first letter upper-cased; empty for none.</summary>
    public static string DiceTitle(string? name)
    {
        // Returning early keeps lower[0] below from failing on an empty string. Otherwise "LUCKY
        // star" becomes "Lucky star", and a single letter "a" becomes "A" because lower[1..] is
        // then empty.
        if (string.IsNullOrEmpty(name)) return "";
        var lower = name.ToLowerInvariant();
        return char.ToUpperInvariant(lower[0]) + lower[1..];
    }

    /// <summary>Shows <paramref name="faceCount"/> copies of face <paramref name="faceID"/> of a dice.</summary>
    public void InitDiceItem(string diceId, long faceCount, int faceID)
    {
        currencyType = GameCurrencyType.None;
        storeWrap?.root.SetActive(false);
        magicCardIcon?.SetActive(false);
        killAndGoalChestBooster?.SetActive(false);
        face?.SetAccent(AccentOf(GameCurrencyType.ItemDice));
        // The generic dice icon is in place before the bundle is requested, and it remains if the
        // id is rejected or no face sprite is found.
        rewardPopIcon = diceIcon;
        // A missing config manager or an unknown dice gives an empty title instead of an error.
        string title = DiceTitle(this.Service<ConfigManager>()?.GetDiceCollectionInfo(diceId)?.diceName);
        string faceText = "(Face " + faceID.ToString(CultureInfo.InvariantCulture) + ")";
        string count = "x " + faceCount.ToString(CultureInfo.InvariantCulture);
        if (diceWrap is { } wrap)
        {
            wrap.root.SetActive(true);
            wrap.icon.sprite = diceIcon;
            wrap.type.text = title;
            wrap.count.text = count;
            if (wrap.faceNo is not null) wrap.faceNo.text = faceText;
        }
        rewardPopCount = count;
        // With the name "lucky" and face 6 the pop-up type reads "Lucky (Face 6)", joining what
        // the card shows in two labels.
        rewardPopType = title + " " + faceText;
        if (diceId is null || !SafeId().IsMatch(diceId)) return;
        // The callback may arrive after the card is gone, hence the IsDestroyed check before
        // anything is touched. For the id "12" it looks up
        // "Assets/Sprites/NewDices/dice12_face.png".
        this.Service<AssetManager>()?.GetDiceFaces(bundle =>
        {
            if (IsDestroyed) return;
            if (SpriteLibrary.FromBundle(bundle, DICE_ITEMS_PATH + "dice" + diceId + "_face.png") is { } sprite) SetDiceFace(sprite);
        });
    }

    /// <summary>
    /// The sprite is stored before the event is raised, so a listener calling GetRewardPopIcon
    /// already gets the new face. The event is raised without naming a card.
    /// </summary>
    void SetDiceFace(Sprite sprite)
    {
        if (diceWrap is { } wrap) wrap.icon.sprite = sprite;
        rewardPopIcon = sprite;
        this.Service<EventManager>()?.TriggerEvent(EventNames.RewardPopIconUpdate);
    }

    /// <summary>The card's colour by reward kind.</summary>
    public static Color AccentOf(GameCurrencyType currency) => currency switch
    {
        GameCurrencyType.Gold => Palette.Gold,
        GameCurrencyType.Gem => Palette.Gem,
        GameCurrencyType.Chest or GameCurrencyType.Card => Color.FromHex("#B46BFF"),
        GameCurrencyType.ItemDice or GameCurrencyType.ChestAd => Palette.Green,
        GameCurrencyType.KillChestBooster => Palette.Red,
        GameCurrencyType.GoalChestBooster => Palette.Blue,
        GameCurrencyType.KillAndGoalChestBooster => Palette.Amber,
        GameCurrencyType.Miner or GameCurrencyType.Shovel or GameCurrencyType.Pickaxe => Color.FromHex("#8D6E63"),
        _ => Palette.Warning,
    };

    // ----- the layout -----

    public const float Width = 220, Height = 280;

    /// <summary>A card of <see cref="Width"/> × <see cref="Height"/> (or the place's size) with both layouts and every icon.</summary>
    public static SceneObject Build(string name, Place place)
    {
        float w = LookStyle.Width(place, Width), h = LookStyle.Height(place, Height);
        // Sprite names are built from the numeric enum value, so renumbering GameCurrencyType
        // changes which picture each reward gets.
        static Sprite Art(GameCurrencyType t) => SpriteLibrary.Get("reward_" + ((int)t).ToString(CultureInfo.InvariantCulture));
        var card = new ChestCard
        {
            goldStoreIcon = Art(GameCurrencyType.Gold),
            gemStoreIcon = Art(GameCurrencyType.Gem),
            chestIcon = Art(GameCurrencyType.Chest),
            boosterStoreIcon = Art(GameCurrencyType.Boost),
            diceIcon = Art(GameCurrencyType.ItemDice),
            minerIcon = Art(GameCurrencyType.Miner),
            shovelIcon = Art(GameCurrencyType.Shovel),
            pickaxeIcon = Art(GameCurrencyType.Pickaxe),
            killChestBoosterIcon = Art(GameCurrencyType.KillChestBooster),
            goalChestBoosterIcon = Art(GameCurrencyType.GoalChestBooster),
            adIcon = Art(GameCurrencyType.ChestAd),
            shovelRewardPopIcon = Art(GameCurrencyType.Shovel),
            pickaxeRewardPopIcon = Art(GameCurrencyType.Pickaxe),
        };
        // Leaves 72 units of width and 150 of height for margins and texts: the default 220 × 280
        // card gets min(148, 130) = 130. A place smaller than those allowances would give a
        // negative size.
        float iconSize = Math.Min(w - 72, h - 150);
        // Builds one complete layout; the dice variant shrinks the icon to 72 percent (93.6 of
        // 130) and raises it to make room for the face number above the count.
        Wrap MakeWrap(string wrapName, bool dice)
        {
            var root = new SceneObject(wrapName, Place.Stretch);
            var type = LookStyle.Value("type", Place.TopStrip(40, y: -12, margin: 10), 26);
            float size = dice ? iconSize * 0.72f : iconSize;
            var icon = new SceneObject("icon", Place.Centre(size, size, y: dice ? 24 : 4)) { LookStyle.Art("reward_0") };
            var count = LookStyle.Value("count", Place.BottomStrip(48, y: 14, margin: 10), 36);
            root.Add(type);
            root.Add(icon);
            root.Add(count);
            Text? faceNo = null;
            if (dice)
            {
                var faceObj = LookStyle.Value("face_no", Place.BottomStrip(30, y: 58, margin: 10), 22, bold: false, color: LookStyle.SoftText);
                root.Add(faceObj);
                faceNo = faceObj.GetComponent<Text>();
            }
            // Long names and counts shrink to fit, down to size 16, but never grow past the font
            // size they were created with.
            foreach (var t in new[] { type, count })
            {
                var text = t.GetComponent<Text>()!;
                text.resizeTextForBestFit = true;
                text.resizeTextMinSize = 16;
                text.resizeTextMaxSize = text.fontSize;
            }
            return new Wrap { root = root, count = count.GetComponent<Text>()!, type = type.GetComponent<Text>()!, icon = icon.GetComponent<Image>()!, faceNo = faceNo };
        }
        card.storeWrap = MakeWrap("store_wrap", dice: false);
        card.diceWrap = MakeWrap("dice_wrap", dice: true);
        // A freshly built card therefore starts with the store layout visible.
        card.diceWrap.root.SetActive(false);

        card.magicCardIcon = new SceneObject("magic_card", Place.Centre(iconSize * 0.75f, iconSize, y: 4)) { LookStyle.Art("card_back") };
        card.magicCardIcon.SetActive(false);

        var killMul = LookStyle.Value("kill_mul", Place.BottomStrip(48, y: 14, margin: 10), 36, color: Palette.Gold);
        var goalMul = LookStyle.Value("goal_mul", Place.BottomStrip(48, y: 14, margin: 10), 36, color: Palette.Gold);
        killMul.SetActive(false);
        goalMul.SetActive(false);
        card.killMulText = killMul;
        card.goalMulText = goalMul;

        // Two pictures sit side by side here: for an icon size of 130 each is 80.6 wide, and the x
        // offsets of -44.3 and 44.3 put them 88.6 apart, which leaves a gap of 8.
        float half = iconSize * 0.62f;
        var combinedKill = LookStyle.Value("kill_mul", Place.Bottom(half, 30, x: -half / 2 - 4, y: -6), 24, color: Palette.Gold);
        var combinedGoal = LookStyle.Value("goal_mul", Place.Bottom(half, 30, x: half / 2 + 4, y: -6), 24, color: Palette.Gold);
        card.killAndGoalChestBooster = new SceneObject("kill_and_goal", Place.Centre(iconSize + 20, half + 30, y: 10))
        {
            new SceneObject("kill", Place.Top(half, half, x: -half / 2 - 4)) { LookStyle.Art("reward_" + (int)GameCurrencyType.KillChestBooster) },
            new SceneObject("goal", Place.Top(half, half, x: half / 2 + 4)) { LookStyle.Art("reward_" + (int)GameCurrencyType.GoalChestBooster) },
            combinedKill,
            combinedGoal,
        };
        card.killAndGoalKillMul = combinedKill.GetComponent<Text>();
        card.killAndGoalGoalMul = combinedGoal.GetComponent<Text>();
        card.killAndGoalChestBooster.SetActive(false);

        // The magic card, the combined booster and the single multiplier labels are siblings of
        // the two layouts, not children, so hiding a layout does not hide them.
        var root = PanelCard.Build(name, place, Palette.Gold,
            new SceneObject("glow", Place.Centre(iconSize + 40, iconSize + 40, y: 4)) { LookStyle.Art("glow", new Color(1, 1, 1, 0.35f)) },
            card.storeWrap.root, card.diceWrap.root, card.magicCardIcon, card.killAndGoalChestBooster, killMul, goalMul);
        card.face = root.GetComponent<PanelCard>();
        // The card is attached as a component of the returned object, which is where callers have
        // to fetch it to call Initialize or InitDiceItem.
        root.Add(card);
        return root;
    }
}
