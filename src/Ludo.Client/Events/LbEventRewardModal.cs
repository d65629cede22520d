/*
 * Shows the gold and gems of an event reward and animates their collection. Build creates the
 * modal, and Initialize then fills in the rank and amounts. The collect button starts a sequence
 * that launches gold at once and gems after GemDelay, with ShowRewardAnim making the flying
 * objects for each currency. The last object of a currency raises the HUD update when it lands,
 * and the last currency to fly also closes the modal. The gold and gem fields tie the steps
 * together: Initialize sets them and OnClickCollectBtn reads them to decide what flies.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Events;

/// <summary>
/// The rank reward of a finished event: the place reached and the gold and gems it brought. Collect
/// flies the coins, then the gems, to their counters at the top of the screen; the reward itself was
/// granted when it arrived.
/// </summary>
public class LbEventRewardModal : BaseModal
{
    public const string TemplateName = "LbEventRewardModal";
    /// <summary>
    /// Upper limit of flying objects per currency, however large the reward is.
    /// </summary>
    public const int OBJ_COUNT = 30;
    /// <summary>
    /// Shorter than a full gold flight, so the two currencies overlap: 30 coins need 0.35 + 0.7 +
    /// 1.2 = 2.25 seconds, while the gems set off at 1.5.
    /// </summary>
    public const float GemDelay = 1.5f;

    /// <summary>Where the coins and gems fly when no head-up bar is on screen: the events page's chips.</summary>
    public static readonly string[] GoldTargets = ["Canvas/ui_layer/tabular_layer/head_up/gold/amount", "Canvas/modal_layer/LbEventLayer(Clone)/panel/title_bar/chip_gold/icon"];
    public static readonly string[] GemTargets = ["Canvas/ui_layer/tabular_layer/head_up/gems/amount", "Canvas/modal_layer/LbEventLayer(Clone)/panel/title_bar/chip_gems/icon"];

    public Text? rank, gemCount, goldCount;
    public Image? gemIcon, coinIcon, medal;
    /// <summary>
    /// Preferred flight targets; when one is null, destroyed or inactive, Target searches the path
    /// lists instead.
    /// </summary>
    public SceneObject? gemHUDPos, goldHUDPos;
    public Button? collectBtn;
    public Func<SceneObject>? coinTemplate;
    /// <summary>
    /// Amounts waiting to be collected, held within the range 0 to int.MaxValue by Initialize.
    /// </summary>
    public int gold, gem;

    /// <summary>Flying objects still under way.</summary>
    public int Flying { get; private set; }

    /// <summary>
    /// Holds only the launch timing; the flying objects run on sequences of their own.
    /// </summary>
    Sequence? _collecting;
    readonly Random _random = new();

    /// <summary>
    /// Prepares the modal for one reward and must run before Collect, since with both amounts at 0
    /// the button merely closes the modal.
    /// </summary>
    public void Initialize(LbEventRewardAck? rewardAck)
    {
        if (collectBtn != null) collectBtn.interactable = true;
        if (gemIcon != null) gemIcon.grayscale = false;
        if (coinIcon != null) coinIcon.grayscale = false;
        // A reused modal must not replay the counts of an earlier reward.
        gold = 0;
        gem = 0;
        goldCount?.gameObject.parent?.SetActive(false);
        gemCount?.gameObject.parent?.SetActive(false);
        // Without a reward list both amounts stay 0 and hidden, and the rank and medal keep what
        // they showed before.
        if (rewardAck?.rewards is not { } rewards) return;
        if (rank != null) rank.text = "#" + rewardAck.rank.ToString(CultureInfo.InvariantCulture);
        // Ranks from 4 on share one picture: rank 2 gives "trophy_2", rank 9 gives "trophy_4". A
        // rank below 1 gives "trophy_1".
        if (medal != null) medal.sprite = SpriteLibrary.Get("trophy_" + Math.Clamp(rewardAck.rank, 1, 4).ToString(CultureInfo.InvariantCulture));
        // Types other than 1 (gold) and 2 (gems) are passed over. If a type occurs twice, the
        // later entry replaces the earlier one; they are not added up.
        foreach (var reward in rewards)
        {
            if (reward is null) continue;
            // Clamping before the cast keeps a huge count from wrapping to a negative number and
            // turns a negative count into 0. The label below is formatted from the unclamped
            // count.
            int count = (int)Math.Clamp(reward.count, 0, int.MaxValue);
            if (reward.type == 1)
            {
                gold = count;
                if (goldCount != null) goldCount.text = NumberFormatter.ToSimpleK(reward.count);
                goldCount?.gameObject.parent?.SetActive(true);
            }
            else if (reward.type == 2)
            {
                gem = count;
                if (gemCount != null) gemCount.text = NumberFormatter.ToSimpleK(reward.count);
                gemCount?.gameObject.parent?.SetActive(true);
            }
        }
    }

    public void OnClickCollectBtn()
    {
        // Disabled until Initialize runs again, so a second tap can't launch the flight twice.
        if (collectBtn != null) collectBtn.interactable = false;
        _collecting?.Kill();
        if (gold <= 0 && gem <= 0)
        {
            CloseModal();
            return;
        }
        // The sequence is bound to this modal's object and kept in the field so that OnDestroy can
        // stop it.
        var seq = _collecting = Tweens.Sequence().SetTarget(gameObject);
        // Gold closes the modal only when no gems follow; otherwise its last coin would close it
        // while gems are still flying.
        if (gold > 0) seq.AppendCallback(() => ShowRewardAnim(GameCurrencyType.Gold, goldCount?.gameObject, gold, closeAfter: gem <= 0));
        if (gem > 0)
        {
            // The callback before this takes no time of its own, so gems start 1.5 seconds after
            // the tap. The wait also applies to a reward of gems alone.
            seq.AppendInterval(GemDelay);
            seq.AppendCallback(() => ShowRewardAnim(GameCurrencyType.Gem, gemCount?.gameObject, gem, closeAfter: true));
        }
    }

    /// <summary>How many objects fly for a count, and the angle step between them.</summary>
    public static (int Count, int Step) Spread(int count)
    {
        // 500 gives (30, 12) and 7 gives (7, 51), the division dropping the remainder. A count of
        // 0 or less gives (0, 0), which avoids dividing by zero.
        int n = Math.Min(count, OBJ_COUNT);
        return n < 1 ? (0, 0) : (n, 360 / n);
    }

    /// <summary>
    /// Callers that don't say when to close get the usual order, in which gems come last and
    /// therefore close the modal.
    /// </summary>
    public void ShowRewardAnim(GameCurrencyType currType, SceneObject? parentTrans, int count) =>
        ShowRewardAnim(currType, parentTrans, count, closeAfter: currType == GameCurrencyType.Gem);

    /// <summary>
    /// Creates all the objects at once under the amount's label; their sequences, not this loop,
    /// spread them over time.
    /// </summary>
    void ShowRewardAnim(GameCurrencyType currType, SceneObject? parentTrans, int count, bool closeAfter)
    {
        var (n, step) = Spread(count);
        if (n == 0 || parentTrans == null || coinTemplate == null) return;
        var target = Target(currType == GameCurrencyType.Gem ? gemHUDPos : goldHUDPos, currType == GameCurrencyType.Gem ? GemTargets : GoldTargets);
        // The objects are children of parentTrans and move in its local space, so the target's
        // world position is converted once here. With no target on screen they fly to a fixed
        // point up and to the right.
        var targetLocal = target is null
            ? new Vector3(250, 700, 0)
            : parentTrans.transform.InverseTransformPoint(target.transform.position);
        int angle = 0;
        for (int j = 0; j < n; j++, angle += step)
        {
            var coin = coinTemplate();
            parentTrans.Add(coin);
            coin.GetComponent<GameCurrency>()?.Initialise(currType);
            // Growth is animated on the outer object from 0 to 0.6, so the inner picture must be
            // at full scale or it would shrink the result.
            if (coin.FindChild("Image") is { } inner) inner.transform.localScale = Vector3.One;
            coin.transform.localScale = Vector3.Zero;
            coin.transform.localPosition = Vector3.Zero;
            int r = _random.Next(-100, 100);
            var spread = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0);
            // One object per currency carries the follow-up work, so that the HUD update and the
            // closing happen once and not up to 30 times.
            bool last = j == n - 1;
            if (last)
            {
                var icon = currType == GameCurrencyType.Gem ? gemIcon : coinIcon;
                // Takes effect as the last object is created, before any of them has landed.
                if (icon != null) icon.grayscale = true;
            }
            Flying++;
            var seq = Tweens.Sequence().SetTarget(coin);
            // Integer division starts the objects in groups of four: 0 to 3 at once, 4 to 7 after
            // 0.05 seconds, and number 29 after 7 * 0.05 = 0.35.
            seq.AppendInterval(j / 4 * 0.05f);
            // Remembering the time after the wait lets the move be inserted beside the scaling; a
            // second Append would run them one after the other.
            float start = seq.Duration;
            seq.Append(coin.ScaleTo(new Vector3(0.6f, 0.6f, 1), 0.7f).Ease(Ease.InOutQuint));
            seq.Insert(start, coin.MoveLocal(spread, 0.7f).Ease(Ease.InOutQuint));
            seq.Append(coin.MoveLocal(targetLocal, 1.2f).Ease(Ease.InOutQuint));
            seq.AppendCallback(() =>
            {
                Flying--;
                this.Service<AudioManager>()?.PlayEffect("coinAdd", 1);
                Destroy(coin);
                // No object has a longer wait than the last one, so by now the others have reached
                // the target or are landing with it.
                if (!last) return;
                this.Service<EventManager>()?.TriggerEvent(EventNames.HudUpdate);
                if (closeAfter) CloseModal(false);
            });
        }
    }

    static SceneObject? Target(SceneObject? given, string[] paths)
    {
        // A target that exists but is hidden is refused too, since objects would fly to a spot
        // where nothing is seen.
        if (given is { IsDestroyed: false } && given.activeInHierarchy) return given;
        foreach (var path in paths)
            if (SceneObject.Find(path) is { activeInHierarchy: true } found) return found;
        return null;
    }

    protected override void OnDestroy()
    {
        // Stops a gem launch that is still waiting, which would otherwise run against a destroyed
        // modal.
        _collecting?.Kill();
        base.OnDestroy();
    }

    // ----- the layout -----

    public const float Width = 600, Height = 760;
    public const string CollectButton = "panel/collect_btn";

    public static SceneObject Build()
    {
        // The template is set here because ShowRewardAnim returns without launching anything when
        // it is null.
        var m = new LbEventRewardModal { coinTemplate = Coin };
        var goldRow = Amount("gold", LbEventArt.Gold, Palette.Gold, -60, out m.coinIcon, out m.goldCount);
        var gemRow = Amount("gems", LbEventArt.Gem, Palette.Gem, 60, out m.gemIcon, out m.gemCount);
        var root = new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                new SceneObject("glow", Place.Top(520, 420, y: -30)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.45f }) },
                LookStyle.Label("heading", Place.Top(Width - 80, 70, y: -26), ModalLook.HeadingSize, "EVENT_REWARD", bold: true),
                new SceneObject("medal", Place.Top(190, 190, y: -100)) { LookStyle.Art("trophy_1").Keep(out var medalImage) },
                LookStyle.Value("rank", Place.Top(300, 70, y: -296), 56, color: Palette.Gold).Keep(out var rankObj),
                LookStyle.Label("rank_label", Place.Top(Width - 80, 40, y: -366), ModalLook.SmallSize, "EVENT_RANK"),
                new SceneObject("rewards", Place.Top(Width - 80, 110, y: -420)) { goldRow, gemRow },
                ModalLook.Button("collect_btn", Place.Bottom(300, 96, y: 44), ModalLook.Green, out var collect, out _, "COLLECT"),
            ]).Keep(out var panel),
            m,
        };
        // Runs after the tree is built, since the panel, dim and around objects exist only once
        // the initialiser above has finished.
        m.Frame(panel, dim, around);
        m.rank = rankObj.GetComponent<Text>();
        m.medal = medalImage;
        m.collectBtn = collect;
        collect.onClick.AddListener(m.OnClickCollectBtn);
        return root;
    }

    static SceneObject Amount(string name, string art, Color color, float x, out Image? icon, out Text? count)
    {
        // The offset is doubled: -60 and 60 place the two 220-wide boxes at -120 and 120, leaving
        // a gap of 20 between them.
        var obj = new SceneObject(name, Place.Centre(220, 100, x: x * 2))
        {
            LookStyle.Fill(LookStyle.Inset, ModalLook.PanelRadius),
            new SceneObject("icon", Place.Left(76, 76, x: 12)) { LookStyle.Art(art).Keep(out var image) },
            LookStyle.Value("count", Place.Fill(left: 96, right: 10), 40, color: color, alignment: TextAnchor.MiddleLeft).Keep(out var label),
        };
        icon = image;
        count = label.GetComponent<Text>();
        return obj;
    }

    /// <summary>One flying coin or gem: its picture is the child "Image".</summary>
    public static SceneObject Coin()
    {
        // The same Image is shown by the child and handed to GameCurrency, so Initialise can swap
        // the coin for a gem without searching for it.
        var image = new Image(SpriteLibrary.Get(LbEventArt.Gold)) { preserveAspect = true, raycastTarget = false };
        return new SceneObject("coin", Place.Centre(64, 64))
        {
            new SceneObject("Image", Place.Stretch) { image },
            new GameCurrency { icon = image, coinSprite = SpriteLibrary.Get(LbEventArt.Gold), gemSprite = SpriteLibrary.Get(LbEventArt.Gem) },
        };
    }
}
