/*
 * Shows one row in a list of undo skills, either as locked with the level that opens it or as
 * unlocked with its value. Build creates the row in its locked look and fills the component's
 * fields; Initialize then writes the data and may be called again for new data. Initialize also
 * switches off the highlight and the upgrade effect, so ToggleAnimation and PlayUpgrade have to
 * come after it to be seen.
 */
using System.Globalization;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Dice;

/// <summary>
/// One undo skill of an older dice: rows 1 to 5 unlock at the dice levels of their number and show
/// how much cheaper an undo gets; row 6 says whether the dice grants an extra undo.
/// </summary>
public class UndoSkill : Component
{
    public const float Width = 620, Height = 64;

    /// <summary>
    /// Two groups over the same area of the row. Initialize activates one and hides the other.
    /// </summary>
    public SceneObject? locked, unlocked;
    public Text? mainStats;
    public LocaleLabel? statsHeading;
    public Text? number, superText, unlocksAt;
    public Image? background;
    public Color lockColor = new(0, 0, 0, 0.35f), activeColor = Palette.Violet;
    public SceneObject? animElement;
    public ParticleBurst? upgradeEffect;

    /// <summary>The price cut of an undo at this price factor, in whole percent, truncated as single precision gives it.</summary>
    public static int CostReduction(float cost) => (int)((1f - cost) * 100f);

    /// <summary>
    /// Covers the row numbers in use, 1 to 6: 4, 5 and 6 take the default "th".
    /// </summary>
    public static string Ordinal(int n) => n switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };

    /// <summary>
    /// Sets the row up by the general rule first and then overrides it for row 6, so the order of
    /// the two parts matters. Parts that are null are skipped.
    /// </summary>
    public void Initialize(int undoIndex, bool active, float cost, bool extraUndo)
    {
        // Clears an effect left active by an earlier PlayUpgrade when the row is filled again.
        upgradeEffect?.gameObject.SetActive(false);
        locked?.SetActive(!active);
        unlocked?.SetActive(active);
        if (number != null) number.text = undoIndex.ToString(CultureInfo.InvariantCulture);
        if (superText != null) superText.text = Ordinal(undoIndex);
        if (background != null) background.color = active ? activeColor : lockColor;
        ToggleAnimation(false);
        // Written for unlocked rows too, but it sits in the locked group and is not seen there.
        if (unlocksAt != null) unlocksAt.text = "Lvl " + undoIndex.ToString(CultureInfo.InvariantCulture);
        // A locked row keeps its old heading and value, which are hidden along with the unlocked
        // group.
        if (active)
        {
            statsHeading?.SetLocaleText("COST_REDUCE");
            // A factor of 0.75 leaves 0.25, times 100 is 25, so the row shows "25%".
            if (mainStats != null) mainStats.text = CostReduction(cost).ToString(CultureInfo.InvariantCulture) + "%";
        }
        // Row 6 is shown as open whatever the active flag says. Its value comes from extraUndo,
        // and any cost text written above is replaced.
        if (undoIndex != 6) return;
        if (mainStats != null) mainStats.text = extraUndo ? "YES" : "NO";
        statsHeading?.SetLocaleText("EXTRA_UNDO");
        locked?.SetActive(false);
        unlocked?.SetActive(true);
        if (background != null) background.color = activeColor;
    }

    /// <summary>The highlight of the row the next level unlocks.</summary>
    public void ToggleAnimation(bool play) => animElement?.SetActive(play);

    /// <summary>
    /// Activates the object before starting the burst, since Build and Initialize leave it
    /// inactive. Nothing here hides it again; the next Initialize does.
    /// </summary>
    public void PlayUpgrade()
    {
        if (upgradeEffect == null) return;
        upgradeEffect.gameObject.SetActive(true);
        upgradeEffect.Play();
    }

    public static SceneObject Build()
    {
        var row = new UndoSkill();
        // Reaches 4 beyond the row on each side, and its radius of 20 is the background's 16 plus
        // 4, so it shows as an even rim behind it.
        var glow = new SceneObject("anim", Place.Fill(margin: -4)) { LookStyle.Fill(Palette.Gold with { a = 0.55f }, 20) };
        glow.SetActive(false);
        // The left inset of 110 clears the number, which ends at 22 + 40 = 62, and the ordinal
        // beside it, which runs from 62 to 102.
        var lockGroup = new SceneObject("locked", Place.Fill(left: 110))
        {
            new SceneObject("lock", Place.Left(36, 36)) { LookStyle.Art("glyph_lock", LookStyle.SoftText) },
            LookStyle.Value("unlocks_at", Place.Left(200, 40, x: 48), ModalLook.BodySize, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).Keep(out var unlockText),
        };
        var openGroup = new SceneObject("unlocked", Place.Fill(left: 110))
        {
            ModalLook.Label("stats_heading", Place.Left(300, 40), ModalLook.SmallSize, out var heading, tag: "COST_REDUCE", alignment: TextAnchor.MiddleLeft),
            LookStyle.Value("main_stats", Place.Right(140, 44, x: -20), ModalLook.HeadingSize, color: Palette.Gold, alignment: TextAnchor.MiddleRight).Keep(out var stats),
        };
        openGroup.SetActive(false);
        var effect = new SceneObject("upgrade_effect", Place.Centre(10, 10)) { new ParticleBurst { Count = 20 }.Keep(out var burst) };
        effect.SetActive(false);
        // The layout element repeats the fixed size, so a layout group that controls its
        // children's heights still gives the row its 64.
        var root = new SceneObject("undo_skill", Place.Top(Width, Height))
        {
            new LayoutElement { minHeight = Height, preferredHeight = Height, preferredWidth = Width },
            glow,
            new SceneObject("background", Place.Stretch) { LookStyle.Fill(new Color(0, 0, 0, 0.35f), 16).Keep(out var back) },
            LookStyle.Value("number", Place.Left(40, 50, x: 22), ModalLook.HeadingSize, alignment: TextAnchor.MiddleRight).Keep(out var numberText),
            LookStyle.Value("super", Place.Left(40, 30, x: 62, y: 10), 18, alignment: TextAnchor.MiddleLeft).Keep(out var super),
            lockGroup, openGroup, effect,
        };
        row.locked = lockGroup;
        row.unlocked = openGroup;
        row.mainStats = stats.GetComponent<Text>();
        row.statsHeading = heading;
        row.number = numberText.GetComponent<Text>();
        row.superText = super.GetComponent<Text>();
        row.unlocksAt = unlockText.GetComponent<Text>();
        row.background = back;
        row.animElement = glow;
        row.upgradeEffect = burst;
        root.Add(row);
        return root;
    }
}
