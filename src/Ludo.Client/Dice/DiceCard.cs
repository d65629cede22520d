/*
 * Draws one card of the level-based dice table and reports whether its dice can be upgraded.
 * SetDiceInfo looks up the player's level and count, picks the owned or not-owned group, and sizes
 * the progress bar through BarWidth. SetAsComingSoon and ShowName are other states of the same
 * card, made by switching the same groups on and off. The poster starts as the default and is
 * replaced when the bundle arrives, provided diceId still names the dice it was asked for. Build
 * makes the objects and connects the tap to OpenDiceInfo.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Dice;

/// <summary>
/// The card of an older level-based dice: its poster, level and the cards gathered towards the next
/// level (green when the upgrade can be made), or the grey card of a dice not owned.
/// </summary>
public class DiceCard : Component
{
    /// <summary>
    /// Start of the poster's path in the bundle; for id "7" ShowPoster asks for
    /// "Assets/Sprites/Dices/dice7_face.png".
    /// </summary>
    public const string DICE_ITEMS_PATH = "Assets/Sprites/Dices/";
    public const float Width = 160, Height = 220;

    public SceneObject? found, notFound;
    public Color greenBar = Palette.ButtonGreen, blueBar = Palette.Blue;
    public Text? count, diceName, cardLevel;
    public Image? cardBase;
    public Color grayBase = Color.FromHex("#D7D2E0"), activeBase = Color.FromHex("#FBF1DF");
    public Image? dicePoster, fillerBar;
    /// <summary>
    /// The filler is the moving part of the bar, and fillerBase is the track whose width stands for
    /// a full bar.
    /// </summary>
    public RectTransform? filler, fillerBase;
    public SceneObject? animation;
    public Button? diceInfoBtn;
    public LocaleLabel? notFoundText;
    public ParticleBurst? upgradeEffect;
    public string diceId = "";

    UserData? User => this.Service<UserManager>()?.GetUser();

    /// <summary>
    /// The bar's width for a share <paramref name="fill"/> of <paramref name="baseWidth"/>: a sliver
    /// under 10 is not drawn, a short bar is drawn at 26 so its rounded ends show, and a full bar
    /// reaches 4 past the base.
    /// </summary>
    public static float BarWidth(float fill, float baseWidth)
    {
        // On the track of 132 made in Build, a fill of 0.05 gives 6.6 and so 0, 0.1 gives 13.2 and
        // so 26, 0.5 gives 66, and 1 gives 136. The exact comparison with 1 works because
        // SetDiceInfo assigns a literal 1 for a full bar.
        float w = fill * baseWidth;
        if (w < 10) return 0;
        if (w > 10 && w < 27) return 26;
        return fill == 1 ? w + 4 : w;
    }

    /// <summary>Shows a dice of the table; true when the player can upgrade it now.</summary>
    public bool SetDiceInfo(DiceInfo diceInfo, bool infoBtnActive)
    {
        // Hides the upgrade effect, so PlayUpgrade has to be called after this method, not before
        // it.
        upgradeEffect?.gameObject.SetActive(false);
        // Set before ShowPoster, whose callback accepts a picture only while diceId is unchanged.
        diceId = diceInfo.id ?? "";
        ShowPoster(diceId);
        if (diceInfoBtn != null) diceInfoBtn.interactable = infoBtnActive;
        if (diceName != null)
        {
            diceName.text = diceInfo.name ?? "";
            // The name is filled in but kept hidden until ShowName.
            diceName.gameObject.SetActive(false);
        }
        // A fresh DiceData stands in when there is no user or no entry for this dice, so the code
        // below needs no null checks.
        var dice = User?.GetDiceDataById(diceId) ?? new DiceData();
        animation?.SetActive(false);
        found?.SetActive(dice.level > 0);
        notFound?.SetActive(dice.level <= 0);
        if (dicePoster != null) dicePoster.grayscale = dice.level < 1;
        if (dice.level < 1)
        {
            if (cardBase != null) cardBase.color = grayBase;
            // Leaves the level, count and bar with their old values; they are out of sight, since
            // the found group is off.
            return false;
        }
        if (cardBase != null) cardBase.color = activeBase;
        if (cardLevel != null) cardLevel.text = "Lvl " + dice.level.ToString(CultureInfo.InvariantCulture);
        // Without a user this is -1, which the next test treats like a level with no further step.
        int next = User?.GetDiceCountForLevel(dice.level + 1) ?? -1;
        float fill;
        bool upgradable = false;
        string held = dice.count.ToString(CultureInfo.InvariantCulture);
        // Three cases. With no next level, 4 cards show as "Extra: 4" on a full blue bar, and no
        // upgrade is possible. With 10 needed, 4 cards show "4/10" on a blue bar filled to 0.4.
        // With 12 cards the text is "12/10", but the bar stops at full, turns green and the
        // highlight comes on.
        if (next < 1)
        {
            SetCount("Extra: " + held, blueBar);
            fill = 1;
        }
        else if (dice.count < next)
        {
            SetCount(held + "/" + next.ToString(CultureInfo.InvariantCulture), blueBar);
            // The cast comes before the division; whole-number division would give 0 for each
            // count below next.
            fill = (float)dice.count / next;
        }
        else
        {
            SetCount(held + "/" + next.ToString(CultureInfo.InvariantCulture), greenBar);
            animation?.SetActive(true);
            fill = 1;
            upgradable = true;
        }
        // Only the width changes. A fill of 0.4 on a track of 132 gives 52.8, and the height is
        // kept.
        if (filler != null && fillerBase != null)
            filler.sizeDelta = new Vector2(BarWidth(fill, fillerBase.sizeDelta.X), filler.sizeDelta.Y);
        return upgradable;
    }

    void SetCount(string text, Color bar)
    {
        if (count != null) count.text = text;
        if (fillerBar != null) fillerBar.color = bar;
    }

    void ShowPoster(string id)
    {
        // The default is put in at once, so a reused card does not show the previous dice while
        // the bundle loads.
        if (dicePoster != null) dicePoster.sprite = DiceArt.DefaultPoster;
        // The id becomes part of a path, so only a plain id leads to a request; others keep the
        // default poster.
        if (DicePictures.IsPlainId(id) && this.Service<AssetManager>() is { } assets)
            assets.GetDiceFaces(bundle =>
            {
                // The card may have been destroyed or given another dice while the bundle was
                // loading; the late picture is then dropped.
                if (IsDestroyed || dicePoster == null || diceId != id) return;
                if (SpriteLibrary.FromBundle(bundle, DICE_ITEMS_PATH + "dice" + id + "_face.png") is { } sprite) dicePoster.sprite = sprite;
            });
    }

    /// <summary>The card after the table's: dice still to come.</summary>
    public void SetAsComingSoon()
    {
        notFoundText?.SetLocaleText("COMING_SOON");
        found?.SetActive(false);
        notFound?.SetActive(true);
        if (diceInfoBtn != null) diceInfoBtn.interactable = false;
        diceName?.gameObject.SetActive(false);
        // Replaces the earlier id, so that a poster still loading for that dice is not put on this
        // card.
        diceId = "99";
        ShowPoster("99");
        if (dicePoster != null) dicePoster.grayscale = true;
        upgradeEffect?.gameObject.SetActive(false);
        if (cardBase != null) cardBase.color = grayBase;
    }

    /// <summary>The name in place of the level, the count and the highlight.</summary>
    public void ShowName()
    {
        // Shows the text that SetDiceInfo wrote, so that method goes first. Calling it again
        // brings the level and count back.
        diceName?.gameObject.SetActive(true);
        animation?.SetActive(false);
        found?.SetActive(false);
        notFound?.SetActive(false);
    }

    /// <summary>
    /// The effect object is inactive until now, so it is switched on before playing.
    /// </summary>
    public void PlayUpgrade()
    {
        if (upgradeEffect == null) return;
        upgradeEffect.gameObject.SetActive(true);
        upgradeEffect.Play();
    }

    public void OpenDiceInfo()
    {
        this.Service<AudioManager>()?.PlayEffect("click", 1);
        // Reads diceId at the moment of the tap, so the one listener added in Build serves
        // whichever dice the card shows.
        this.Service<ModalManager>()?.OpenDiceInfoModal(diceId);
    }

    public static SceneObject Build()
    {
        var card = new DiceCard();
        var poster = new SceneObject("poster", Place.Top(112, 112, y: -12)) { new Image(DiceArt.DefaultPoster) { preserveAspect = true, raycastTarget = false }.Keep(out var posterImage) };
        var glow = new SceneObject("animation", Place.Centre(170, 170, y: 42)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.75f }), new Core.Ui.Animations.Spinner { speed = 40 } };
        glow.SetActive(false);
        var name = LookStyle.Value("name", Place.Bottom(150, 40, y: 30), 20, color: Palette.TextDark, shadow: false);
        name.SetActive(false);
        var level = LookStyle.Value("level", Place.Top(150, 30, y: -128), 22, color: new Color(0.44f, 0.28f, 0.27f, 1), shadow: false);
        var track = new SceneObject("filler_base", Place.Bottom(132, 22, y: 16)) { LookStyle.Fill(new Color(0, 0, 0, 0.25f), 11) };
        // Anchored and pivoted at the track's left middle, so a change of width in SetDiceInfo
        // extends the bar only to the right. It starts at width 0.
        var bar = new SceneObject("filler", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(0, 22))) { LookStyle.Fill(Palette.Blue, 11).Keep(out var barImage) };
        track.Add(bar);
        var countLabel = LookStyle.Value("count", Place.Bottom(132, 22, y: 16), 17);
        // The level, track and count share one parent, so a single SetActive swaps them for the
        // not-owned text.
        var foundGroup = new SceneObject("found", Place.Stretch) { level, track, countLabel };
        var missing = ModalLook.Label("not_found_text", Place.Bottom(150, 50, y: 20), 18, out var missingLabel, tag: "NOT_OWNED", color: new Color(0.34f, 0.30f, 0.30f, 1));
        var missingGroup = new SceneObject("not_found", Place.Stretch) { missing };
        var effect = new SceneObject("upgrade_effect", Place.Centre(10, 10, y: 42)) { new ParticleBurst { Count = 30 }.Keep(out var burst) };
        effect.SetActive(false);
        // The base lies 3 inside the gold fill with a radius smaller by 3, which leaves a gold
        // rim.
        var root = new SceneObject("dice_card", Place.Centre(Width, Height))
        {
            LookStyle.Fill(Palette.Gold, 18),
            new SceneObject("base", Place.Fill(margin: 3)) { LookStyle.Fill(Color.FromHex("#D7D2E0"), 15).Keep(out var baseImage) },
            new Button { targetGraphic = baseImage, transition = Transition.None }.Keep(out var infoButton),
            new ButtonScale(),
            glow, poster, foundGroup, missingGroup, name, effect,
        };
        // The base is the card's tap area, while the poster has raycastTarget off so as not to
        // catch the taps.
        baseImage.raycastTarget = true;
        card.found = foundGroup;
        card.notFound = missingGroup;
        card.count = countLabel.GetComponent<Text>();
        card.diceName = name.GetComponent<Text>();
        card.cardLevel = level.GetComponent<Text>();
        card.cardBase = baseImage;
        card.dicePoster = posterImage;
        card.fillerBar = barImage;
        card.filler = bar.transform;
        card.fillerBase = track.transform;
        card.animation = glow;
        card.diceInfoBtn = infoButton;
        card.notFoundText = missingLabel;
        card.upgradeEffect = burst;
        // Attached once its fields point at the finished parts.
        root.Add(card);
        infoButton.onClick.AddListener(card.OpenDiceInfo);
        return root;
    }
}
