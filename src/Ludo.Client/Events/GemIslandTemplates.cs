/*
 * Builds the object trees of the gem island screen and its help modal in code. CompetitionLook
 * holds the shared parts: a busy ring, a price button, a page dot and the frame of a two-page help
 * modal. Both Build methods work in the same order: they create the objects and keep references to
 * the parts that matter, then a With callback stores those parts in the screen's component and
 * attaches its handlers to the buttons. The component therefore finds its parts through fields,
 * while the path constants repeat the object names for lookups from outside.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Events;

/// <summary>Pieces the competition screens' templates share.</summary>
public static class CompetitionLook
{
    /// <summary>
    /// Returned inactive, so a button shows no busy ring until the component holding the spinner
    /// activates it.
    /// </summary>
    public static SceneObject Spinner(string name, Place place)
    {
        var spinner = new SceneObject(name, place) { LookStyle.Art("ring_spinner", Palette.Gold), new Spinner { speed = 240 } };
        spinner.SetActive(false);
        return spinner;
    }

    /// <summary>A green pill with an icon and a plain text (a price, a count).</summary>
    public static SceneObject PriceButton(string name, Place place, string icon, out Button button, out Image face, out Image iconImage, out Text label)
    {
        // Created ahead of the tree because one Image serves three uses: the pill itself, the
        // button's target graphic and the out parameter through which a screen can restyle it.
        face = new Image(ModalLook.Green) { cornerRadius = ModalLook.ButtonRadius + 8 };
        // The negative bottom inset lets this darker copy reach EdgeHeight below the pill. It must
        // keep the same corner radius as the face, or the two outlines no longer match.
        var edge = new SceneObject("edge", Place.Fill(bottom: -ModalLook.EdgeHeight)) { LookStyle.Fill(Palette.Darker(ModalLook.Green, 0.4f), ModalLook.ButtonRadius + 8) };
        // The left inset clears the icon, which covers x 18 to 66 (18 + 48), leaving a gap of 4
        // before the text area at 70.
        var text = LookStyle.Value("text", Place.Fill(left: 70, right: 14), ModalLook.ButtonLabelSize);
        var obj = new SceneObject(name, place)
        {
            edge,
            face,
            new Button { targetGraphic = face }.Keep(out var b),
            new ButtonScale(),
            new SceneObject("coin_icon", Place.Left(48, 48, x: 18)) { LookStyle.Art(icon).Keep(out var i) },
            text,
        };
        button = b;
        iconImage = i;
        label = text.GetComponent<Text>()!;
        return obj;
    }

    /// <summary>A page dot with its dim and bright bubbles.</summary>
    public static SceneObject PageDot()
    {
        var active = new SceneObject("active", Place.Centre(18, 18)) { LookStyle.Fill(Color.white, 9) };
        // Alpha 0 hides the bright bubble at first, so a new dot shows just the 30% white one.
        // PageIndicator receives both objects to switch between.
        active.GetComponent<Image>()!.color = Color.white with { a = 0 };
        var inactive = new SceneObject("inactive", Place.Centre(14, 14)) { LookStyle.Fill(new Color(1, 1, 1, 0.3f), 7) };
        return new SceneObject("dot", Place.Centre(18, 18)) { inactive, active, new PageIndicator { activeBubble = active, inactiveBubble = inactive } };
    }

    /// <summary>A two-page help modal: heading, the pages, the two arrows and a close button.</summary>
    public static SceneObject TwoPageHelp<T>(string name, string heading, SceneObject page0, SceneObject page1, Action<T>? more = null) where T : TwoPageHelpModal, new()
    {
        // The untyped overload builds the layout and hands its parts back as locals. The callback
        // below can capture those, whereas C# forbids a lambda to capture out parameters.
        var root = TwoPageHelp(name, heading, page0, page1, out var panel, out var dim, out var around, out var prev, out var next, out var close);
        return root.With<T>(m =>
        {
            m.Frame(panel, dim, around);
            m.prevBtn = prev.gameObject;
            m.nextBtn = next.gameObject;
            // Both pages are active when built, and the component takes them in this order, page0
            // at index 0.
            m.pages = [page0, page1];
            prev.onClick.AddListener(m.OnPrevButton);
            next.onClick.AddListener(m.OnNextButton);
            close.onClick.AddListener(() => m.CloseModal());
            // Runs last, when the frame, pages and buttons are already set, so a caller can fill
            // the extra fields of its own modal type.
            more?.Invoke(m);
        });
    }

    /// <summary>
    /// Lays out the frame without knowing the modal type. It needs IconButton.Build to have filled
    /// each button field, since the caller adds listeners to them straight away.
    /// </summary>
    static SceneObject TwoPageHelp(string name, string heading, SceneObject page0, SceneObject page1, out SceneObject panel, out Image dim, out Button around, out Button prev, out Button next, out Button close)
    {
        var prevObj = IconButton.Build("prev_btn", Place.BottomLeft(80, 80, x: 30, y: 30), "back", Palette.Violet);
        var nextObj = IconButton.Build("next_btn", Place.BottomRight(80, 80, x: -30, y: 30), "next", Palette.Violet);
        var closeObj = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        var root = new SceneObject(name, Place.Stretch)
        {
            ModalLook.Overlay(out dim, out around),
            ModalLook.Panel(620, 780,
            [
                LookStyle.Label("heading", Place.Top(480, 70, y: -24), ModalLook.HeadingSize, heading, bold: true),
                page0,
                page1,
                prevObj,
                nextObj,
                closeObj,
            ]).Keep(out var p),
        };
        panel = p;
        prev = prevObj.GetComponent<IconButton>()!.button!;
        next = nextObj.GetComponent<IconButton>()!.button!;
        close = closeObj.GetComponent<IconButton>()!.button!;
        return root;
    }

    /// <summary>A help page: a picture and a wrapped line under it for each entry.</summary>
    public static SceneObject HelpPage(string name, params (string Art, string Tag)[] lines) =>
        HelpPage(name, Place.Fill(left: 30, right: 30, top: 110, bottom: 130), lines);

    /// <summary>
    /// Stacks the entries downwards, 180 units each. In the default place, a 780 high panel less
    /// 110 and 130 leaves 540, so exactly three entries fit; a fourth would start at -540, down
    /// among the arrow buttons. No entries give an empty page.
    /// </summary>
    public static SceneObject HelpPage(string name, Place place, params (string Art, string Tag)[] lines)
    {
        var page = new SceneObject(name, place);
        for (int i = 0; i < lines.Length; i++)
        {
            // Entry 1 gets y = -180, so its picture starts at -200 and its text at -185.
            float y = -i * 180;
            page.Add(new SceneObject("art_" + i, Place.TopLeft(130, 130, x: 10, y: y - 20)) { LookStyle.Art(lines[i].Art) });
            var text = LookStyle.Label("text_" + i, Place.TopLeft(400, 160, x: 156, y: y - 5), ModalLook.SmallSize + 2, lines[i].Tag, alignment: TextAnchor.MiddleLeft);
            // Without wrapping, a long translation would run past the 400 wide text area.
            text.GetComponent<Text>()!.wrap = true;
            page.Add(text);
        }
        return page;
    }
}

/// <summary>
/// Layout and wiring of the gem island screen. GemIslandLayer gets everything it drives from here,
/// so a new part needs both an object in the tree and an assignment in the callback.
/// </summary>
public static class GemIslandLayerTemplate
{
    public const string Name = GemIslandLayer.TemplateName;
    /// <summary>
    /// Prefix of the paths below, counted from the screen's root. The rest of each path repeats
    /// names given in Build, so renaming "buy_btn" there means changing BuyButton too.
    /// </summary>
    public const string Content = "panel/content/";
    public const string Cards = Content + "carousel/islands";
    public const string NextButton = Content + "next_btn";
    public const string BuyButton = Content + "bottom/board/buy_btn";
    public const string ClaimButton = Content + "bottom/tub_front/claim_btn";
    public const string InfoButton = Content + "info_btn";

    public static SceneObject Build()
    {
        // Left empty and sized to a single card; the layer receives it as islandContainer, along
        // with the factory that makes the cards.
        var islands = new SceneObject("islands", Place.Centre(Island.Width, Island.Height));
        // The mask cuts off cards that lie outside the 700 by 500 window, so neighbouring islands
        // don't spill over the arrows and dots.
        var carousel = new SceneObject("carousel", Place.Top(700, 500, y: -10)) { new Image(Color.clear), new RectMask2D(), islands };
        // Kept in a local because its events can be connected only in the callback, where the
        // layer exists.
        var swipe = new SwipeDetector { detectOnlyAfterRelease = true };
        carousel.Add(swipe);
        var prev = IconButton.Build("prev_btn", Place.TopLeft(72, 72, x: 8, y: -224), "back", Palette.Violet);
        var next = IconButton.Build("next_btn", Place.TopRight(72, 72, x: -8, y: -224), "next", Palette.Violet);
        var info = IconButton.Build("info_btn", Place.TopRight(64, 64, x: -16, y: -20), "question", Palette.Violet);
        var dots = new SceneObject("dots", Place.Top(400, 24, y: -522));

        // The purchase board: the three items against the price, and the buy button.
        var board = new SceneObject("board", Place.Stretch)
        {
            LookStyle.Fill(ModalLook.PanelBack, ModalLook.PanelRadius),
            LookStyle.Label("heading", Place.Top(560, 56, y: -14), ModalLook.BodySize, "REQUIREMENTS", bold: true),
        };
        // Adds an icon and a meter to the board and returns just the meter's fillbar, the part the
        // layer updates.
        Fillbar ItemRow(string art, int row)
        {
            // Rows start at -86, -170 and -254. The 46 high meter sits 12 below the top of the 70
            // high icon, which centres it (12 + 46 + 12).
            float y = -86 - row * 84;
            board.Add(new SceneObject(art + "_icon", Place.TopLeft(70, 70, x: 40, y: y)) { LookStyle.Art(art) });
            var meter = Meter.Build(art + "_bar", Place.TopLeft(460, 46, x: 130, y: y - 12), Palette.Green);
            board.Add(meter);
            return meter.GetComponent<Meter>()!.fillbar!;
        }
        var shovels = ItemRow("reward_shovel", 0);
        var pickaxes = ItemRow("reward_pickaxe", 1);
        var miners = ItemRow("reward_miner", 2);
        // Added ahead of the buy button so that it lies behind it as a backdrop.
        var glare = new SceneObject("glare", Place.Bottom(380, 150, y: 8)) { LookStyle.Art("sunburst", new Color(1, 1, 1, 0.35f)), new Spinner { speed = 20 } };
        board.Add(glare);
        var buy = CompetitionLook.PriceButton("buy_btn", Place.Bottom(300, 84, y: 40), "gold", out var buyButton, out var buyFace, out var coinIcon, out var buyText);
        var buySpinner = CompetitionLook.Spinner("spinner", Place.Right(56, 56, x: -10));
        buy.Add(buySpinner);
        board.Add(buy);

        // The tub of all owned islands, its bar and the claim.
        var tubBack = new SceneObject("tub_back", Place.Stretch) { LookStyle.Fill(ModalLook.PanelBack, ModalLook.PanelRadius) };
        // Both heaps are built active; the layer gets them as tubHalfFill and tubFullFill.
        var half = new SceneObject("half_fill", Place.Top(230, 190, y: -70)) { LookStyle.Art("heap_gem_3") };
        var full = new SceneObject("full_fill", Place.Top(250, 200, y: -60)) { LookStyle.Art("heap_gem_6") };
        var gemStart = new SceneObject("gem_start", Place.Top(120, 120, y: -110)) { LookStyle.Art("burst_gem_10") };
        gemStart.SetActive(false);
        var gemMeter = Meter.Build("gem_bar", Place.Top(520, 50, y: -290), Palette.Gem);
        var claim = ModalLook.Button("claim_btn", Place.Bottom(300, 84, y: 40), ModalLook.Green, out var claimButton, out _, "CLAIM");
        var claimSpinner = CompetitionLook.Spinner("spinner", Place.Right(56, 56, x: -10));
        claim.Add(claimSpinner);
        var tubFront = new SceneObject("tub_front", Place.Stretch)
        {
            LookStyle.Label("heading", Place.Top(560, 56, y: -14), ModalLook.BodySize, "GEM_TUB", bold: true),
            new SceneObject("tub", Place.Top(300, 210, y: -60)) { LookStyle.Art("heap_gem_1", new Color(1, 1, 1, 0.3f)) },
            half,
            full,
            gemStart,
            gemMeter,
            claim,
        };
        // The order of the children matters: the purchase board sits between the tub's back and
        // its front. All three stretch over the same 640 by 480 area, which starts at the layer's
        // BottomRest height.
        var bottom = new SceneObject("bottom", Place.Centre(640, 480, y: GemIslandLayer.BottomRest)) { tubBack, board, tubFront };
        // A positive y on a top anchor puts this container above the upper edge of its parent.
        var flights = new SceneObject("gem_flights", Place.TopRight(150, 60, x: -20, y: 90));

        var screen = FeatureScreen.Build(Name, "GEM_ISLANDS", TitleButton.Close, [ChipKind.Gold, ChipKind.Gems], carousel, dots, prev, next, info, bottom, flights);
        var feature = screen.GetComponent<FeatureScreen>()!;
        return screen.With<GemIslandLayer>(m =>
        {
            m.Frame(feature.panel!);
            m.titleBar = feature.titleBar;
            m.islandContainer = islands;
            m.pageIndicatorContainer = dots;
            // These three are method references, not finished objects: every call builds a fresh
            // card, dot or gem.
            m.cardTemplate = Island.Build;
            m.pageDotTemplate = CompetitionLook.PageDot;
            m.currencyIconTemplate = GemIcon;
            m.tubBack = tubBack;
            m.tubFront = tubFront;
            m.costBoard = board;
            m.bottomArea = bottom;
            m.shovelFillbar = shovels;
            m.pickaxeFillbar = pickaxes;
            m.minerFillbar = miners;
            m.gemFillbar = gemMeter.GetComponent<Meter>()!.fillbar;
            m.buyBtnImage = buyFace;
            m.buyCoinIcon = coinIcon;
            m.buyBtnText = buyText;
            m.buyGlare = glare;
            m.buyBtnSpinner = buySpinner;
            m.claimBtnSpinner = claimSpinner;
            m.tubHalfFill = half;
            m.tubFullFill = full;
            m.gemAnimStart = gemStart;
            m.gemContainer = flights;
            m.swipeDetector = swipe;
            // Swiping left moves forward, as the content follows the finger. Swipes and arrows
            // share the same two handlers, so both ways of paging behave alike.
            swipe.onSwipeLeft.AddListener(m.ShowNextIsland);
            swipe.onSwipeRight.AddListener(m.ShowPrevIsland);
            prev.GetComponent<IconButton>()!.button!.onClick.AddListener(m.ShowPrevIsland);
            next.GetComponent<IconButton>()!.button!.onClick.AddListener(m.ShowNextIsland);
            info.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OpenInfoPopup);
            buyButton.onClick.AddListener(m.OnBuyBtnClick);
            claimButton.onClick.AddListener(m.OnClaim);
            // The close button is reached through the title bar's backButton field. If the bar or
            // the button is missing, no listener is added.
            feature.titleBar?.backButton?.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>One flying gem; its picture in the child "Image".</summary>
    static SceneObject GemIcon()
    {
        // The same Image is shown by the child and referenced as GameCurrency's icon, so a change
        // through the component appears on the flying gem. With raycastTarget off, a gem in flight
        // takes no clicks from the buttons under it.
        var image = new Image(SpriteLibrary.Get("gem")) { preserveAspect = true, raycastTarget = false };
        return new SceneObject("gem", Place.Centre(52, 52))
        {
            new SceneObject("Image", Place.Stretch) { image },
            new GameCurrency { icon = image, coinSprite = SpriteLibrary.Get("gold"), gemSprite = SpriteLibrary.Get("gem") },
        };
    }
}

/// <summary>
/// Fills the shared two-page frame with the gem island rules and adds a goal counter to the second
/// page.
/// </summary>
public static class GemIslandInfoModalTemplate
{
    public const string Name = GemIslandInfoModal.TemplateName;

    public static SceneObject Build()
    {
        var page0 = CompetitionLook.HelpPage("page_0",
            ("island_1", "GEM_ISLAND_INFO_1"),
            ("reward_miner", "GEM_ISLAND_INFO_2"),
            ("heap_gem_4", "GEM_ISLAND_INFO_3"));
        var page1 = CompetitionLook.HelpPage("page_1",
            ("chest_goal_2_ready", "GEM_ISLAND_INFO_4"),
            ("reward_pickaxe", "GEM_ISLAND_INFO_5"));
        // Sits right under the chest picture, which spans -20 to -150, and ends at -190, just
        // before the next picture at -200. Moving the rows in HelpPage means moving this too.
        var goals = LookStyle.Value("goal_count", Place.TopLeft(130, 40, x: 10, y: -150), ModalLook.SmallSize, color: Palette.Gold);
        page1.Add(goals);
        // The counter has no text yet; the callback gives its Text to the modal, which holds it as
        // infoGoalCountText.
        return CompetitionLook.TwoPageHelp<GemIslandInfoModal>(Name, "HOW_TO_PLAY", page0, page1, m => m.infoGoalCountText = goals.GetComponent<Text>());
    }
}
