/*
 * Builds the spin wheel's scene tree in code and wires it to a single MiniGame component. Build
 * creates that component first and hands it to WheelPart, SpinInfo and Congrats; each returns a
 * subtree and stores the parts MiniGame drives in its fields. FeatureScreen then frames the three
 * subtrees, and the component joins the screen once those fields are filled. Nothing here decides
 * what is visible during play: MiniGame switches the panels, effects and buttons through the
 * stored references.
 */
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Economy;

/// <summary>
/// The spin wheel's screen: the title bar with the balances, the wheel with its pointer and eight
/// segments (segment i turned back by i × 45 degrees, so the wheel turned by i × 45 shows it under
/// the pointer), and below it the spins panel or the result panel.
/// </summary>
public static class MiniGameTemplate
{
    /// <summary>
    /// These paths repeat the object names given in the builders below, such as "wheel", "rotating"
    /// and "spin_btn", so a renamed object needs its path changed too.
    /// </summary>
    public const string Name = MiniGame.TemplateName;
    public const string Content = FeatureScreen.Panel + "/" + FeatureScreen.Content + "/";
    public const string Wheel = Content + "wheel/rotating";
    public const string SpinButton = Content + "spin_info/content/ready/spin_btn";
    public const string GetSpinsButton = Content + "spin_info/content/get_spins_btn";
    public const string BackButton = Content + "congrats/content/back_btn";

    public const float WheelSize = 540;
    const float WheelY = 190;

    /// <summary>
    /// The spins panel and the result panel have the same size and place, so they rely on MiniGame
    /// showing one at a time.
    /// </summary>
    public static SceneObject Build()
    {
        var game = new MiniGame { goldSprite = SpriteLibrary.Get("reward_gold"), gemSprite = SpriteLibrary.Get("reward_gem") };
        var wheel = WheelPart(game);
        var info = SpinInfo(game);
        var congrats = Congrats(game);
        var screen = FeatureScreen.Build(Name, "SPIN_WHEEL", TitleButton.Back, [ChipKind.Gold, ChipKind.Gems], wheel, info, congrats);
        var parts = screen.GetComponent<FeatureScreen>()!;
        game.Frame(parts.panel!);
        // MiniGame hides the title bar when a spin starts and shows it again on a result or a
        // refused spin, so the back button goes with it while the wheel turns.
        game.topMenu = parts.titleBar!.gameObject;
        parts.titleBar.backButton?.onClick.AddListener(() => game.CloseModal());
        screen.Add(new ScreenBalances { bar = parts.titleBar });
        screen.Add(game);
        return screen;
    }

    static SceneObject WheelPart(MiniGame game)
    {
        var rotating = new SceneObject("rotating", Place.Centre(WheelSize, WheelSize));
        // The index i ties together the wedge art, the angle and the slots in segmentCounts and
        // segmentIcons. MiniGame looks up prizes and reads the server's winning index by the same
        // number, so reordering any one of them would show a wrong prize.
        for (int i = 0; i < SpinWheelPrizes.SegmentCount; i++)
        {
            var count = LookStyle.Value("count", Place.Top(150, 40, y: -122), 30);
            var icon = new SceneObject("icon", Place.Top(70, 70, y: -44)) { LookStyle.Art("reward_gold") };
            // As large as the wheel and centred on it, so turning the segment swings its wedge,
            // icon and amount around the hub together.
            var segment = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Centre(WheelSize, WheelSize))
            {
                new SceneObject("wedge", Place.Stretch) { LookStyle.Art("wheel_segment_" + i + "_8") },
                icon,
                count,
            };
            // With 45 degrees a segment, segment 2 is turned to -90; a wheel rotation of 90
            // cancels that and brings it upright under the pointer.
            segment.transform.localEulerAngles = new Vector3(0, 0, -i * SpinWheelMotion.SegmentAngle);
            game.segmentCounts[i] = count.GetComponent<Text>();
            game.segmentIcons[i] = icon.GetComponent<Image>();
            rotating.Add(segment);
        }
        rotating.Add(new SceneObject("hub", Place.Centre(110, 110))
        {
            new SceneObject("rim", Place.Stretch) { LookStyle.Fill(Palette.Amber, 55) },
            new SceneObject("face", Place.Fill(margin: 10)) { LookStyle.Fill(Palette.Gold, 45) },
        });
        // Only this object is turned by MiniGame.Update. The rim, shadow, glow and pointer are its
        // siblings, so they stay still.
        game.rotatingPart = rotating.transform;
        var star = new ParticleBurst { Count = 40, StartColor = Palette.Gold, EndColor = Palette.Gold.WithAlpha(0), MaxSpeed = 600, SpriteName = "glyph_star" };
        var snow = new ParticleBurst { Count = 30, StartColor = Color.white, EndColor = Color.white.WithAlpha(0), Gravity = -200, Direction = 90, Spread = 120 };
        // ResultShown plays the stars for each result but the snow only when its draw is 2.
        // MiniGame activates and deactivates the object holding each burst, so each needs one of
        // its own.
        game.starEffect = star;
        game.snowEffect = snow;
        // Rim and shadow are 564 across with a corner radius of 282, half their size, which makes
        // them circles; the rim shows 12 beyond the wheel on each side.
        return new SceneObject("wheel", Place.Centre(WheelSize + 60, WheelSize + 60, y: WheelY))
        {
            new SceneObject("glow", Place.Fill(margin: -40)) { LookStyle.Art("glow", Palette.Gold with { a = 0.5f }) },
            new SceneObject("shadow", Place.Centre(WheelSize + 24, WheelSize + 24, y: -10)) { LookStyle.Fill(LookStyle.Shadow, (WheelSize + 24) / 2) },
            new SceneObject("rim", Place.Centre(WheelSize + 24, WheelSize + 24)) { LookStyle.Fill(Palette.Amber, (WheelSize + 24) / 2) },
            rotating,
            new SceneObject("pointer", Place.Top(60, 70, y: 8)) { LookStyle.Art("wheel_pointer") },
            new SceneObject("star_effect", Place.Centre(10, 10)) { star },
            new SceneObject("snow_effect", Place.Top(10, 10)) { snow },
        };
    }

    /// <summary>
    /// The "ready" and "no_spin" views fill the same strip; UpdateSpinInfoPanel picks one by
    /// whether the player holds any spins, while the gauge and the get-spins button stay in both
    /// cases.
    /// </summary>
    static SceneObject SpinInfo(MiniGame game)
    {
        // With spins: who gave the next one, and the spin button.
        var avatar = FbAvatar.Build("avatar", Place.Left(92, 92, x: 30));
        var name = LookStyle.Value("name", Place.TopLeft(330, 44, x: 150, y: -62), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var spin = ModalLook.Button("spin_btn", Place.Right(200, 90, x: -24), ModalLook.Green, out var spinButton, out _, "SPIN");
        spin.Add(new ButtonScale());
        var ready = new SceneObject("ready", Place.TopStrip(150))
        {
            new SceneObject("avatar_ring", Place.Left(104, 104, x: 24)) { LookStyle.Fill(Palette.Gold, 52) },
            avatar,
            LookStyle.Label("from", Place.TopLeft(330, 36, x: 150, y: -26), ModalLook.SmallSize, "SPIN_FROM", color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
            name,
            spin,
        };
        // StartSpin switches the button off through this toggler, and UpdateSpinInfoPanel switches
        // it on again when spins are held.
        var toggler = new LookToggler { color = ModalLook.Green };
        spin.Add(toggler);
        spinButton.onClick.AddListener(game.OnSpinClicked);

        // Without: what a spin is and where it comes from.
        var none = new SceneObject("no_spin", Place.TopStrip(150))
        {
            new SceneObject("art", Place.Left(110, 110, x: 24)) { LookStyle.Art("wheel_8") },
            LookStyle.Label("message", Place.Fill(left: 150, right: 24, top: 10, bottom: 10), ModalLook.SmallSize + 2, "NO_SPINS_MSG", alignment: TextAnchor.MiddleLeft),
        };
        none.FindChild("message")!.GetComponent<Text>()!.wrap = true;

        var meter = Meter.Build("gauge", Place.TopLeft(360, 48, x: 24, y: -176), Palette.Violet);
        var gauge = meter.GetComponent<Meter>()!;
        var getSpins = ModalLook.Button("get_spins_btn", Place.TopRight(240, 76, x: -24, y: -162), ModalLook.Red, out var getButton, out _, "GET_SPINS");
        getSpins.Add(new ButtonScale());
        getButton.onClick.AddListener(game.OnGetSpinClicked);

        var bet = ModalLook.Button("bet_btn", Place.Centre(160, 60, y: 160), Palette.Violet, out var betButton, out _);
        var betText = bet.FindChild("label")!;
        // OnBetClicked writes "BET x1" and so on straight into this text, so the label's
        // localisation is turned off to keep it from replacing that.
        betText.GetComponent<LocaleLabel>()!.enabled = false;
        // Passing true allows the message about needing more than one spin; Initialize passes
        // false to reset the bet silently. With 3 spins held, clicks go from x1 to x2, x3 and back
        // to x1.
        betButton.onClick.AddListener(() => game.OnBetClicked(true));

        var panel = PanelCard.Build("spin_info", Place.Bottom(652, 270, y: 60), Palette.Violet, ready, none, meter, getSpins, bet);
        game.spinInfo = panel;
        game.readySpinWrapper = ready;
        game.noSpinWrapper = none;
        game.spinBtn = toggler;
        game.betBtn = betButton;
        game.betInfoText = betText.GetComponent<Text>();
        game.spinSenderAvatar = avatar.GetComponent<FbAvatar>();
        var sender = new AnyLangSupport();
        name.Add(sender);
        game.spinSenderName = sender;
        game.countFiller = gauge.fill;
        game.spinCountValue = gauge.label;
        // MiniGame sets the fill image's fillAmount itself, 25 spins giving 0.5, so the meter's
        // own fillbar is disabled to leave that value alone.
        if (gauge.fillbar is { } fillbar) fillbar.enabled = false;
        return panel;
    }

    static SceneObject Congrats(MiniGame game)
    {
        var reward = LookStyle.Value("reward_info", Place.Centre(600, 70, y: 10), ModalLook.HeadingSize, color: Palette.Gold);
        var back = ModalLook.Button("back_btn", Place.Bottom(240, 80, y: 24), ModalLook.Green, out var backButton, out _, "COLLECT");
        back.Add(new ButtonScale());
        // Despite the "COLLECT" label, the click sends no request: it hides this panel, stops the
        // motion and refreshes the spins panel.
        backButton.onClick.AddListener(game.OnBackClicked);
        var panel = PanelCard.Build("congrats", Place.Bottom(652, 270, y: 60), Palette.Gold,
            LookStyle.Label("heading", Place.Top(600, 60, y: -18), ModalLook.HeadingSize, "CONGRATS", bold: true),
            reward,
            back);
        game.congratsWrapper = panel;
        game.rewardInfo = reward.GetComponent<Text>();
        // Starts hidden; ResultShown activates it once the wheel rests and scales it open from
        // zero width.
        panel.SetActive(false);
        return panel;
    }
}
