/*
 * Shows the reward scene after a craft as a timed sequence of callbacks. Build makes the scene and
 * hands its parts to the component's fields. Initialize then puts those parts back to their hidden
 * starting state, asks for the poster and name, and calls Play, which starts the timeline whose
 * middle step is Reveal. The running timeline is held in _reveal, so that closing, destroying or
 * initializing again can stop it before its later steps fire. The poster arrives on its own
 * schedule and does not hold up the timeline.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using UiSpinner = Ludo.Client.Core.Ui.Animations.Spinner;

namespace Ludo.Client.Dice;

/// <summary>
/// The reveal of a crafted dice ("CraftAnimationModal"): a cheer, then the dice grows out of a circle
/// under turning rays with its name and the gems that came with it; the collect button closes it.
/// </summary>
public class CraftAnimationModal : BaseModal, ICraftAnimationModal
{
    public const string TemplateName = "CraftAnimationModal";
    /// <summary>
    /// Offsets from the start of the sequence. Reveal starts at 0.4 and its longest tween takes
    /// 0.5, so the picture stands still from 0.9 until the collect effect at 5.4.
    /// </summary>
    public const float EffectAt = 0.2f, RevealAt = 0.4f, CollectEffectAt = 5.4f;

    public SceneObject? rays;
    public UiSpinner? raysSpinner;
    public Text? diceName;
    public Image? craftDice, baseCircle, explosionCircle;
    public SceneObject? collectBtn;
    public Text? gemCount;
    public ParticleBurst? craftEffect, collectEffect;
    public string DICE_ITEMS_PATH = DicePictures.DICE_ITEMS_PATH;
    public string baseDiceID = "", craftDiceID = "";
    public int diceCount;

    /// <summary>
    /// The timeline started by the latest Play, or null before the first one. It is kept only so
    /// that it can be killed.
    /// </summary>
    Sequence? _reveal;

    /// <summary>Shown at once, with no entry.</summary>
    public override void Show() => gameObject.SetActive(true);

    /// <summary>Put away at once, with no exit.</summary>
    public override void Hide()
    {
        // Killed before the modal is put away, so that a callback still waiting, such as the
        // collect effect at 5.4, does not fire on a closed modal.
        _reveal?.Kill();
        HideDone();
    }

    protected override void OnDestroy()
    {
        // The callbacks touch this modal's parts, so the timeline has to stop before those are
        // torn down.
        _reveal?.Kill();
        base.OnDestroy();
    }

    /// <summary>
    /// A parameter called gemCount would hide the Text field of that name, so this version only
    /// forwards and the public method calls its parameter gemCnt.
    /// </summary>
    void ICraftAnimationModal.Initialize(string baseDiceId, string craftDiceId, int count, int gemCount) =>
        Initialize(baseDiceId, craftDiceId, count, gemCount);

    public void Initialize(string baseDiceId, string craftDiceId, int baseCount, int gemCnt)
    {
        baseDiceID = baseDiceId;
        craftDiceID = craftDiceId;
        diceCount = baseCount;
        // Stops an earlier reveal before the resets below; otherwise its remaining callbacks could
        // switch parts on again in the middle of the new run.
        _reveal?.Kill();
        rays?.SetActive(false);
        if (raysSpinner != null)
        {
            // The rays stand still until Reveal enables the spinner.
            raysSpinner.enabled = false;
            raysSpinner.speed = 30;
        }
        if (explosionCircle != null)
        {
            explosionCircle.transform.localScale = Vector3.Zero;
            explosionCircle.gameObject.SetActive(false);
        }
        collectBtn?.SetActive(false);
        baseCircle?.gameObject.SetActive(false);
        craftEffect?.gameObject.SetActive(false);
        collectEffect?.gameObject.SetActive(false);
        if (gemCount != null)
        {
            // A count of 3 shows "+3"; zero or less hides the label and leaves its old text
            // untouched.
            gemCount.gameObject.SetActive(gemCnt >= 1);
            if (gemCnt >= 1) gemCount.text = "+" + gemCnt.ToString(CultureInfo.InvariantCulture);
        }
        // These scales are the starting values for the ScaleTo tweens in Reveal. Without them a
        // second showing would begin at the end sizes and nothing would be seen to grow.
        if (baseCircle != null) baseCircle.transform.localScale = Vector3.Zero;
        if (rays != null) rays.transform.localScale = Vector3.One;
        // The name is never deactivated here, so zero scale is what hides it until Reveal.
        if (diceName != null) diceName.transform.localScale = Vector3.Zero;
        if (craftDice != null)
        {
            craftDice.transform.localScale = Vector3.Zero;
            craftDice.gameObject.SetActive(false);
            craftDice.sprite = DiceArt.DefaultPoster;
        }
        // The reply can come after another Initialize, so the captured id is compared with the
        // current craftDiceID and a late poster for an earlier dice is dropped. The last argument
        // runs when the answer brings no bundle: the player gets a message, or the bare tag
        // without a LocaleManager, and the default poster stays.
        DiceArt.RequestPoster(this, craftDiceId, sprite =>
        {
            if (craftDice != null && craftDiceID == craftDiceId) craftDice.sprite = sprite;
        }, () => this.Service<ModalManager>()?.OpenFloatMessage(this.Service<LocaleManager>()?.GetLocaleString("ERROR_GENERIC") ?? "ERROR_GENERIC"));
        // Asks the ConfigManager first and falls back to the config held by DiceRequests; if
        // neither gives a name, the label is left empty.
        var name = this.Service<ConfigManager>()?.GetDiceCollectionInfo(craftDiceId).diceName
            ?? this.Service<DiceRequests>()?.Model()?.Config.GetDiceCollectionInfo(craftDiceId).diceName;
        if (diceName != null) diceName.text = name ?? "";
        // Comes last, since the timeline relies on the parts being in their reset state.
        Play();
    }

    void Play()
    {
        this.Service<AudioManager>()?.PlayEffect("cheer", 1);
        _reveal = Tweens.Sequence().SetTarget(gameObject);
        _reveal.InsertCallback(EffectAt, () =>
        {
            if (craftEffect == null) return;
            // Clears particles left from an earlier run, so that the burst starts afresh.
            craftEffect.Stop(clear: true);
            craftEffect.gameObject.SetActive(true);
            craftEffect.Play();
        });
        _reveal.InsertCallback(RevealAt, Reveal);
        _reveal.InsertCallback(CollectEffectAt, () =>
        {
            if (collectEffect == null) return;
            collectEffect.gameObject.SetActive(true);
            collectEffect.Play();
        });
    }

    /// <summary>
    /// Each part is switched on at its starting scale and then grown: the dice and rays in 0.2, the
    /// circle and name in 0.5.
    /// </summary>
    void Reveal()
    {
        if (baseCircle != null)
        {
            baseCircle.gameObject.SetActive(true);
            baseCircle.transform.ScaleTo(1, 0.5f);
        }
        if (craftDice != null)
        {
            // The height 190 is the one Build gives the circle and rays, so the dice grows out of
            // their centre.
            craftDice.transform.localPosition = new Vector3(0, 190, 0);
            craftDice.gameObject.SetActive(true);
            craftDice.transform.ScaleTo(1, 0.2f);
        }
        explosionCircle?.gameObject.SetActive(false);
        if (raysSpinner != null) raysSpinner.enabled = true;
        if (rays != null)
        {
            rays.SetActive(true);
            rays.transform.ScaleTo(1.5f, 0.2f);
        }
        // The name ends at one and a half times its built size, not at 1.
        diceName?.transform.ScaleTo(1.5f, 0.5f);
        // The player can collect from here on, without waiting for the collect effect.
        collectBtn?.SetActive(true);
    }

    /// <summary>
    /// Path of the button below the modal's root. It has to match the object names "panel" and
    /// "collect_btn" used in Build.
    /// </summary>
    public const string CollectButton = "panel/collect_btn";

    /// <summary>
    /// The parts are made first as locals, because both the object tree and the component's fields
    /// need them.
    /// </summary>
    public static SceneObject Build()
    {
        var raysObj = new SceneObject("rays", Place.Centre(620, 620, y: 190)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.8f }) };
        var spinner = raysObj.AddComponent(new UiSpinner { speed = 30 });
        var circle = new SceneObject("base_circle", Place.Centre(300, 300, y: 190)) { LookStyle.Art("glow", Palette.Gold).Keep(out var circleImage) };
        var burst = new SceneObject("explosion_circle", Place.Centre(360, 360, y: 190)) { LookStyle.Art("glow", Color.white).Keep(out var burstImage) };
        var dice = new SceneObject("craft_dice", Place.Centre(260, 260, y: 190)) { new Image(DiceArt.DefaultPoster) { preserveAspect = true, raycastTarget = false }.Keep(out var diceImage) };
        var name = LookStyle.Value("dice_name", Place.Centre(400, 60, y: -40), ModalLook.HeadingSize, color: Palette.Gold);
        var gems = LookStyle.Value("gem_count", Place.Centre(300, 56, y: -130), ModalLook.HeadingSize, color: Palette.Gem);
        var effect = new SceneObject("craft_effect", Place.Centre(10, 10, y: 190)) { new ParticleBurst { Count = 40, StartColor = Palette.Gold, EndColor = Palette.Gold with { a = 0 } }.Keep(out var craftBurst) };
        var collectFx = new SceneObject("collect_effect", Place.Centre(10, 10, y: -250)) { new ParticleBurst { Count = 24, StartColor = Palette.Gem, EndColor = Palette.Gem with { a = 0 }, MinSpeed = 80, MaxSpeed = 220 }.Keep(out var collectBurst) };
        var collect = ModalLook.Button("collect_btn", Place.Centre(280, 84, y: -250), ModalLook.Green, out var collectButton, out _, "COLLECT");
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out _, new Color(0.05f, 0.02f, 0.15f, 0.85f)),
            new SceneObject("panel", Place.Centre(700, 900))
            {
                LookStyle.Label("heading", Place.Top(600, 70, y: -20), ModalLook.HeadingSize, "DICE_CRAFTED_TITLE", bold: true),
                raysObj, circle, burst, dice, name, gems, effect, collectFx, collect,
            }.Keep(out var panel),
        }.With<CraftAnimationModal>(m =>
        {
            m.Frame(panel, dim);
            m.rays = raysObj;
            m.raysSpinner = spinner;
            m.baseCircle = circleImage;
            m.explosionCircle = burstImage;
            m.craftDice = diceImage;
            m.diceName = name.GetComponent<Text>();
            m.gemCount = gems.GetComponent<Text>();
            m.craftEffect = craftBurst;
            m.collectEffect = collectBurst;
            m.collectBtn = collect;
            // The overlay's own button is discarded above, so a tap beside the panel gets no
            // closing action here.
            collectButton.onClick.AddListener(() => m.CloseModal());
        });
    }
}
