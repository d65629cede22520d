/*
 * Builds the reward box's scene tree and fills the fields of one RewardBox component that drives
 * it. Build makes that component first, because Meter and Card store their parts in it and the
 * button listeners are bound to it while the tree is still being put together. The panel then
 * takes the finished pieces, the root takes the overlay and the panel, and the component is
 * attached last. Both faces of each point, the watch button, the completion banner and the spinner
 * are all created side by side; choosing between them is left to the component.
 */
using System.Numerics;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// The reward box: a panel with the meter of six points (each with its reward under it), the reward
/// card above the point reached, the count, and the watch button with its busy ring.
/// </summary>
public static class RewardBoxTemplate
{
    public const string Name = RewardBox.TemplateName;
    /// <summary>
    /// These paths are made of object names joined by slashes, so renaming watch_btn or close_btn
    /// in Build, or card or collect_btn in Card, means changing the matching constant too.
    /// </summary>
    public const string WatchButton = "panel/watch_btn";
    public const string CollectButton = "panel/card/collect_btn";
    public const string CloseButton = "panel/close_btn";

    public const float Width = 660;
    public const float Height = 800;
    /// <summary>
    /// Shared by the meter and the count label, which sits 50 above it at -70, so moving the meter
    /// carries the count along.
    /// </summary>
    const float MeterY = -120;

    /// <summary>The width of a point's amount label.</summary>
    public const float ValueWidth = 84;

    public static SceneObject Build()
    {
        var box = new RewardBox
        {
            gemsBigIcon = SpriteLibrary.Get("heap_gem_4"),
            gemsSmallIcon = SpriteLibrary.Get("heap_gem_1"),
            coinBigIcon = SpriteLibrary.Get("heap_coin_4"),
            coinSmallIcon = SpriteLibrary.Get("heap_coin_1"),
            chestIcon = SpriteLibrary.Get("chest_magic_2_closed"),
        };
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -14, y: -14), "close", ModalLook.Red);
        // The null-forgiving marks check nothing: if the built object had no IconButton, or that
        // had no button, this would throw while the box is being built.
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => box.CloseModal());
        box.closeBtn = close;

        var watch = ModalLook.Button("watch_btn", Place.Bottom(300, 96, y: 40), ModalLook.Green, out var watchButton, out _, "WATCH");
        watch.Add(new ButtonScale());
        watch.Add(new SceneObject("play", Place.Left(44, 44, x: 22, y: 2)) { LookStyle.Art("glyph_play") });
        // The box receives this toggler, not the button's scene object, so it starts with the same
        // green the button was built with.
        var toggler = new LookToggler { color = ModalLook.Green };
        watch.Add(toggler);
        watchButton.onClick.AddListener(box.Watch);
        box.watchBtn = toggler;

        // Shares its centre with the watch button and the banner: 48 + 80 / 2 and 40 + 96 / 2 both
        // give 88 above the panel's bottom. Change one and the others need the same shift.
        var spinner = new SceneObject("spinner", Place.Bottom(80, 80, y: 48)) { LookStyle.Art("ring_spinner"), new Spinner { speed = 240 } };
        box.spinner = spinner;

        // The gold face stops 4 short of the bottom, leaving a darker strip as an edge; the label
        // has the same inset so that its text is centred on the face and not on the whole banner.
        var complete = new SceneObject("all_complete", Place.Bottom(520, 96, y: 40))
        {
            LookStyle.Fill(Palette.Darker(Palette.Gold, 0.3f), 20),
            new SceneObject("face", Place.Fill(bottom: 4)) { LookStyle.Fill(Palette.Gold, 20) },
            LookStyle.Label("label", Place.Fill(bottom: 4), ModalLook.ButtonLabelSize, "ALL_COMPLETE", bold: true),
        };
        box.allComplete = complete;

        var progress = LookStyle.Value("progress", Place.Centre(200, 40, y: MeterY + 50), ModalLook.BodySize, color: Palette.Gold);
        box.progressCount = progress.GetComponent<Text>();

        var panel = ModalLook.Panel(Width, Height,
        [
            LookStyle.Label("heading", Place.Top(Width - 180, 70, y: -24), ModalLook.HeadingSize, "REWARD_BOX", bold: true),
            LookStyle.Label("message", Place.Top(Width - 80, 60, y: -96), ModalLook.SmallSize, "WATCH_VIDEOS_MSG", color: LookStyle.SoftText),
            Meter(box),
            progress,
            Card(box),
            watch,
            complete,
            spinner,
            close,
        ]);
        var root = new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            panel,
        };
        // Has to follow the root's initializer, which assigns dim and around. Attaching the box
        // after this means it joins the tree with its fields already filled.
        box.Frame(panel, dim, around);
        root.Add(box);
        return root;
    }

    static SceneObject Meter(RewardBox box)
    {
        // Anchor and pivot are both at the left middle, so a change of width grows the bar to the
        // right from a fixed left end. It starts RewardBox.Margin wide, and the radius of 13 is
        // half its height of 26, which rounds the ends.
        var fill = new SceneObject("main_filler", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(RewardBox.Margin, 26)))
        {
            LookStyle.Fill(Palette.Gold, 13),
            LookStyle.Shade(Palette.Lighter(Palette.Gold, 0.3f), Palette.Darker(Palette.Gold, 0.1f)),
        };
        box.mainFiller = fill.transform;
        var meter = new SceneObject("meter", Place.Centre(RewardBox.FullWidth, 34, y: MeterY))
        {
            LookStyle.Well("track", Place.Fill(margin: -4), 17),
            fill,
        };
        var points = new List<RewardBoxPoint>();
        // Points count from 1, as PointX(n) and the object names do, while the array handed to the
        // box counts from 0: point3 is points[2].
        for (int n = 1; n <= RewardBox.MAX_REWARD_COUNT; n++)
        {
            var done = new SceneObject("done", Place.Centre(52, 52))
            {
                LookStyle.Fill(Palette.Darker(Palette.ButtonGreen, 0.3f), 26),
                new SceneObject("face", Place.Fill(margin: 4)) { LookStyle.Fill(Palette.ButtonGreen, 22) },
                new SceneObject("check", Place.Fill(margin: 10)) { LookStyle.Art("glyph_check") },
            };
            // Hangs below the point: 64 high around -64, it spans -32 to -96, and the 30 high
            // amount around -112 begins at -97, just under it.
            var icon = new SceneObject("icon", Place.Centre(64, 64, y: -64)) { LookStyle.Art("heap_coin_1") };
            // Narrower than the points' spacing, so neighbouring amounts never touch.
            var value = LookStyle.Value("value", Place.Centre(ValueWidth, 30, y: -112), 20);
            // Best fit lets a long amount shrink from 20 down to 12 to stay inside ValueWidth.
            if (value.GetComponent<Text>() is { } amount)
            {
                amount.resizeTextForBestFit = true;
                amount.resizeTextMinSize = 12;
                amount.resizeTextMaxSize = 20;
            }
            // Dot, icon and amount share one parent, so the box can switch the whole unreached
            // look with a single object, as it can with done.
            var reward = new SceneObject("reward", Place.Centre(96, 150))
            {
                new SceneObject("dot", Place.Centre(30, 30)) { LookStyle.Fill(Color.white, 15) },
                icon,
                value,
            };
            var point = new SceneObject("point" + n, Place.Centre(96, 60, x: RewardBox.PointX(n))) { done, reward };
            meter.Add(point);
            points.Add(new RewardBoxPoint { done = done, reward = reward, icon = icon.GetComponent<Image>(), value = value.GetComponent<Text>() });
        }
        box.points = [.. points];
        // The end colours repeat the start colours with alpha 0, so particles fade out without
        // shifting in hue.
        var star = new ParticleBurst { Count = 36, SpriteName = "glyph_star", StartColor = Palette.Gold, EndColor = Palette.Gold.WithAlpha(0) };
        var gems = new ParticleBurst { Count = 24, SpriteName = "reward_gem", StartSize = 30, EndSize = 14, StartColor = Color.white, EndColor = Color.white.WithAlpha(0) };
        var coins = new ParticleBurst { Count = 24, SpriteName = "reward_gold", StartSize = 30, EndSize = 14, StartColor = Color.white, EndColor = Color.white.WithAlpha(0) };
        // The bursts are added after the points and start at the meter's centre, each on its own
        // object so that it can be placed independently.
        meter.Add(new SceneObject("star_burst", Place.Centre(10, 10)) { star });
        meter.Add(new SceneObject("gems_burst", Place.Centre(10, 10)) { gems });
        meter.Add(new SceneObject("coins_burst", Place.Centre(10, 10)) { coins });
        box.starBurst = star;
        box.gemsBurst = gems;
        box.coinsBurst = coins;
        return meter;
    }

    static SceneObject Card(RewardBox box)
    {
        // The tile's 200 and the button's 70 add up to the card's height of 270, so the two meet
        // without overlapping; resize one and the card must follow.
        var tile = ChestCard.Build("chest_card", Place.Top(170, 200));
        box.chestCard = tile.GetComponent<ChestCard>();
        var collect = ModalLook.Button("collect_btn", Place.Bottom(200, 70), ModalLook.Green, out var collectButton, out _, "COLLECT");
        collect.Add(new ButtonScale());
        collectButton.onClick.AddListener(box.CollectReward);
        var card = new SceneObject("card", Place.Centre(220, 270, y: 100)) { tile, collect };
        box.chestCardContainer = card;
        return card;
    }
}
