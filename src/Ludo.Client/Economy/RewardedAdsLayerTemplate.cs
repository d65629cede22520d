/*
 * Builds the rewarded-video screen and connects its parts to a RewardedAdsLayer, which decides
 * what is shown. Build makes the fixed parts, but only supplies factories for the rows and the
 * flying icons: the layer calls Row from LoadButtons when it has no rows yet, and FlyingIcon from
 * ShowRewardAnim for each icon. A tap on a row goes to RewardedAdsBtn.ShowAd, which looks up
 * through its parents for the layer, so the layer must sit on an ancestor of the rows; here that
 * is the screen's root.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The rewarded-video list: the title bar with the balances (where won gold and gems fly to), the
/// six rows in a vertical list joined by a line, and the pages shown instead of it when every video
/// of the cycle is watched or none can be loaded.
/// </summary>
public static class RewardedAdsLayerTemplate
{
    public const string Name = RewardedAdsLayer.TemplateName;
    /// <summary>
    /// Ends with a slash so that the paths below can be appended directly; list, rows,
    /// ads_exhausted and no_ads must match the object names used in Build.
    /// </summary>
    public const string Content = FeatureScreen.Panel + "/" + FeatureScreen.Content + "/";
    public const string Rows = Content + "list/rows";
    public const string Exhausted = Content + "ads_exhausted";
    public const string NoAds = Content + "no_ads";

    public const float RowWidth = 640;
    public const float RowHeight = 150;
    /// <summary>
    /// Used for the layout's gap and for the length of the connecting line, so that the line still
    /// reaches the next row when the gap changes.
    /// </summary>
    const float Spacing = 18;

    /// <summary>The path of row <paramref name="index"/>'s button, as a finger finds it.</summary>
    public static string RowButton(int index) => Rows + "/row_" + index + "/btn";

    public static SceneObject Build()
    {
        var layer = new RewardedAdsLayer { currencyIconTemplate = FlyingIcon };
        // Anchored and pivoted at the top centre with no height of its own; the fitter sets the
        // height from the rows, which then extend downwards. With all six active that is 6 * 150 +
        // 5 * 18 + 40 = 1030.
        var rows = new SceneObject("rows", new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(RowWidth, 0)))
        {
            // Control and expansion are off so that rows keep the size given in Row and the group
            // only positions them.
            new VerticalLayoutGroup { spacing = Spacing, childAlignment = TextAnchor.UpperCenter, childControlHeight = false, childControlWidth = false, childForceExpandHeight = false, childForceExpandWidth = false, padding = new RectOffset(0, 0, 20, 20) },
            new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize },
        };
        var list = ScrollList.Build("list", Place.Fill(top: 110), rows);
        // The closure keeps this counter between calls, giving row_0, row_1 and so on in the order
        // made, which is what RowButton relies on. It serves only the name; the row's own index is
        // set by LoadAssets.
        int made = 0;
        layer.rowTemplate = () => Row(made++);
        layer.viewportContent = rows;
        layer.btnHolderView = list.GetComponent<ScrollRect>();

        var intro = LookStyle.Label("intro", Place.TopStrip(100), ModalLook.BodySize, "WATCH_VIDEOS_MSG", color: LookStyle.SoftText);
        intro.GetComponent<Text>()!.wrap = true;

        // Left without text here; the layer's FixedUpdate writes the time left while the exhausted
        // page is active.
        var timer = LookStyle.Value("timer", Place.Centre(560, 70, y: -20), ModalLook.HeadingSize + 6, color: Palette.Gold);
        // Covers the list when the cycle is used up. UpdateButtons hides the title bar's back
        // button in that state, so the OKAY button below is this page's own way out.
        var exhausted = new SceneObject("ads_exhausted", Place.Stretch)
        {
            new TouchBlocker(),
            LookStyle.Fill(ModalLook.PanelBack with { a = 0.96f }),
            new SceneObject("art", Place.Centre(260, 260, y: 240)) { LookStyle.Art("chest_ad_3_open") },
            LookStyle.Label("message", Place.Centre(600, 100, y: 60), ModalLook.BodySize, "ADS_EXHAUSTED"),
            timer,
            ModalLook.Button("ok_btn", Place.Centre(260, 88, y: -170), ModalLook.Green, out var okExhausted, out _, "OKAY"),
        };
        exhausted.FindChild("message")!.GetComponent<Text>()!.wrap = true;
        okExhausted.onClick.AddListener(() => layer.CloseModal());
        exhausted.SetActive(false);

        // Shown by the layer when the prize set is empty or a video it is waiting for fails to
        // load. The failure case also hides the back button, so this page needs its closing button
        // as well.
        var noAds = EmptyState.Message("no_ads", Place.Stretch, "reward_chestad", "NO_ADS_MSG", "OKAY");
        noAds.Add(new TouchBlocker());
        noAds.GetComponent<EmptyState>()!.button?.onClick.AddListener(() => layer.CloseModal());
        noAds.SetActive(false);

        // Marks where the won icons take off from. ShowRewardAnim activates it, fades it over 10 *
        // 0.2 + 0.3 = 2.3 seconds and deactivates it again, so it begins inactive.
        var start = new SceneObject("reward_start", Place.Centre(260, 260)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.7f }) };
        start.SetActive(false);

        // Both chips are needed: they become the targets of the flying icons further down. The two
        // pages come after the list they cover, and the burst comes last.
        var screen = FeatureScreen.Build(Name, "FREE_REWARDS", TitleButton.Back, [ChipKind.Gold, ChipKind.Gems], intro, list, exhausted, noAds, start);
        var parts = screen.GetComponent<FeatureScreen>()!;
        var bar = parts.titleBar!;
        layer.Frame(parts.panel!);
        // The layer hides and shows this same back button through closeBtn, so it is both the
        // visible control and the one whose tap closes the modal.
        layer.closeBtn = bar.backButton?.gameObject;
        bar.backButton?.onClick.AddListener(() => layer.CloseModal());
        // Flying icons become children of these chips and end near the chip's local origin. If a
        // chip is missing the container stays null, and ShowRewardAnim returns without animating.
        layer.goldContainer = bar.Chip(ChipKind.Gold)?.gameObject;
        layer.gemContainer = bar.Chip(ChipKind.Gems)?.gameObject;
        layer.adsExhaustedLayer = exhausted;
        layer.noAdsLayer = noAds;
        layer.timerText = timer.GetComponent<Text>();
        layer.rewardStart = start.GetComponent<Image>();
        screen.Add(new ScreenBalances { bar = bar });
        screen.Add(layer);
        return screen;
    }

    static SceneObject FlyingIcon()
    {
        // One template serves both currencies: it carries both sprites and starts as gold, and
        // ShowRewardAnim calls Initialise with the currency won. It is no raycast target, so icons
        // in flight do not catch taps.
        var image = new Image(SpriteLibrary.Get("reward_gold")) { preserveAspect = true, raycastTarget = false };
        return new SceneObject("currency_icon", Place.Centre(52, 52))
        {
            image,
            new GameCurrency { icon = image, coinSprite = SpriteLibrary.Get("reward_gold"), gemSprite = SpriteLibrary.Get("reward_gem") },
        };
    }

    /// <summary>One row: number, picture, prize and progress, and on the right the watch button, the lock or the done mark.</summary>
    static RewardedAdsBtn Row(int index)
    {
        // Created before the visuals so that the button can be bound to its ShowAd, and added to
        // the row's object below, which makes row.gameObject the whole row when LoadButtons moves
        // it into the list.
        var row = new RewardedAdsBtn();
        var face = new Image(Color.white) { cornerRadius = ModalLook.PanelRadius };
        var number = LookStyle.Value("number", Place.Stretch, ModalLook.BodySize);
        var line = new Image(Color.white) { raycastTarget = false };
        // A starting picture only; LoadAssets replaces it once the prize is known, and leaves it
        // for a prize type that has no thumbnail.
        var thumb = new Image(SpriteLibrary.Get("heap_coin_2")) { preserveAspect = true, raycastTarget = false };
        var reward = LookStyle.Value("reward", Place.TopLeft(300, 48, x: 220, y: -30), ModalLook.BodySize + 4, alignment: TextAnchor.MiddleLeft);
        var watched = LookStyle.Value("videos_watched", Place.TopLeft(300, 34, x: 220, y: -84), ModalLook.SmallSize - 2, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft);

        var watchIcon = new SceneObject("watch", Place.Stretch)
        {
            LookStyle.Fill(Palette.Darker(ModalLook.Green), ModalLook.ButtonRadius),
            new SceneObject("face", Place.Fill(bottom: ModalLook.EdgeHeight)) { LookStyle.Fill(ModalLook.Green, ModalLook.ButtonRadius) },
            new SceneObject("play", Place.Left(40, 40, x: 14, y: 2)) { LookStyle.Art("glyph_play") },
            LookStyle.Label("label", Place.Fill(left: 50, bottom: ModalLook.EdgeHeight), ModalLook.SmallSize, "WATCH", bold: true),
        };
        var lockIcon = new SceneObject("lock", Place.Centre(56, 56)) { LookStyle.Art("glyph_lock", LookStyle.SoftText) };
        // Holds both the watch mark and the lock; UpdateAssets picks between them. With adNum 2,
        // rows 0 and 1 show done, row 2 shows not_done with the watch mark, and rows 3 to 5 show
        // not_done with the lock.
        var notDone = new SceneObject("not_done", Place.Right(150, 70, x: -20)) { watchIcon, lockIcon };
        var done = new SceneObject("done", Place.Right(70, 70, x: -60))
        {
            LookStyle.Fill(Palette.Darker(Palette.ButtonGreen, 0.3f), 35),
            new SceneObject("face", Place.Fill(margin: 5)) { LookStyle.Fill(Palette.ButtonGreen, 30) },
            new SceneObject("check", Place.Fill(margin: 14)) { LookStyle.Art("glyph_check") },
        };
        // Centred where not_done and done are: 60 + 70 / 2 and 20 + 150 / 2 are both 95 from the
        // right edge. ShowPending turns it on and the watch mark off, so the ring takes the mark's
        // place.
        var spinner = new SceneObject("spinner", Place.Right(70, 70, x: -60)) { LookStyle.Art("ring_spinner", Palette.Gold), new Spinner { speed = 240 } };
        spinner.SetActive(false);

        // The button fills the whole row, so a tap anywhere on it counts; the watch mark is only a
        // picture.
        var button = new Button { targetGraphic = face };
        var scale = new ButtonScale();
        var btn = new SceneObject("btn", Place.Stretch)
        {
            new SceneObject("shadow", Place.Fill(top: 6, bottom: -8)) { LookStyle.Fill(LookStyle.Shadow, ModalLook.PanelRadius + 2) },
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius) },
            new SceneObject("face", Place.Stretch) { face },
            button,
            scale,
            new SceneObject("number_ring", Place.Left(64, 64, x: 20)) { LookStyle.Fill(Palette.Violet, 32), number },
            new SceneObject("thumbnail", Place.Left(110, 110, x: 98)) { thumb },
            reward,
            watched,
            notDone,
            done,
            spinner,
        };
        face.color = Palette.Panel;
        button.onClick.AddListener(row.ShowAd);
        var obj = new SceneObject("row_" + index, new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(RowWidth, RowHeight)))
        {
            // Hangs from the row's bottom edge at x 52, the centre of the number ring (20 + 64 /
            // 2). Its length of 58 spans the gap of 18 and runs 40 into the next row. The last row
            // has nothing to join, so UpdateAssets makes its line transparent.
            new SceneObject("line", new Place(new(0, 0), new(0, 0), new(0.5f, 1), new(52, 0), new(8, Spacing + 40))) { line },
            btn,
            row,
        };
        // RewardedAdsBtn skips parts that are null, so an assignment left out here raises no
        // error; that part just stops following the row's state.
        row.btn = button;
        row.btnScale = scale;
        row.numberText = number.GetComponent<Text>();
        row.connectingLine = line;
        row.thumbnailIcon = thumb;
        row.rewardText = reward.GetComponent<Text>();
        row.videosWatchedText = watched.GetComponent<Text>();
        row.watchAdIcon = watchIcon;
        row.lockIcon = lockIcon;
        row.statusNotDone = notDone;
        row.statusDone = done;
        row.spinner = spinner;
        return row;
    }
}
