/*
 * Builds the lobby's scene tree in code and wires its buttons to the objects that handle them.
 * Build creates the TableManager and HomeScene, lets one helper per screen region make its
 * objects, then stores those objects in the managers' fields and joins the regions under one
 * canvas. Click listeners are bound to methods of live handler objects (Headup, BottomMenu,
 * LobbyMenu, TableManager), so a handler must be created before the buttons that call it; its
 * fields are filled afterwards from what was built. Parts are often found again by child name, so
 * the names in the tree, the FindChild calls and the public path constants must change together.
 */
using System.Numerics;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The lobby ("HomeScene") at the design size of 700 × 1280: the head-up bar on top, the home page
/// in the middle (the carousel, the large one-against-one card and the row of the other modes, with
/// the home page's own round buttons under it), the bottom menu's five tabs, and the modal layer.
/// </summary>
public static class HomeSceneLayout
{
    /// <summary>
    /// The paths repeat, joined by slashes, the names given to the scene objects below. Nothing
    /// checks them at compile time: renaming "tabular_layer", for instance, invalidates every path
    /// built on Root.
    /// </summary>
    public const string Root = "Canvas/ui_layer/tabular_layer/";
    public const string Main = Root + "main/";
    public const string HeadUp = Root + "head_up/";
    public const string Bottom = Root + "bottom_menu/";
    public const string OneVsOneButton = Main + "body/one_vs_one";
    public const string ModeScroll = Main + "body/modes";
    public const string ModeRow = ModeScroll + "/row";
    public const string SettingsButton = HeadUp + "settings_btn";
    public const string GoldCount = HeadUp + "gold/amount";
    public const string GemCount = HeadUp + "gems/amount";
    public const string LevelText = HeadUp + "profile/level/text";

    public const float Width = 700;
    /// <summary>
    /// The size of a mode card's slot in the row is LobbyMenu.ButtonWidth by CardHeight; the
    /// visible card inside it is CardWidth wide and 10 lower than CardHeight.
    /// </summary>
    const float CardWidth = 240, CardHeight = 280;

    /// <summary>
    /// An iterator: nothing is built until the result is enumerated, and enumerating it a second
    /// time builds a second, separate scene with its own managers. It yields one root object, the
    /// canvas.
    /// </summary>
    public static IEnumerable<SceneObject> Build()
    {
        var table = new TableManager();
        var home = new HomeScene();

        // The order matters: both bars bind buttons to the table's methods, so the table comes
        // first, and the home page's round buttons call the BottomMenu, so the bottom bar is built
        // before the home page.
        var (headup, headupParts) = HeadUpBar(table);
        var (bottom, bottomParts, highlight) = BottomBar(table);
        var (mainPage, menu, onScreen) = HomePage(bottomParts);

        table.main = mainPage;
        table.storePage = Economy.StoreItemLayout.Build();
        table.headUpLayer = headup;
        table.bottomMenu = bottom;
        table.onScreenBtn = onScreen;
        table.bottomMenuHighlight = highlight;
        // The x of the first and the last tab's centre. With five tabs 140 apart around the middle
        // these are -280 and 280, so a change in the number of tabs must be carried over here.
        table.highlightFrom = -TabStep * 2;
        table.highlightTo = TabStep * 2;
        // Looked up by name: HomePage must keep a direct child called "body".
        home.mainScroll = mainPage.FindChild("body");

        table.club = Clubs.ClubItem.Build();
        var magicRoll = Events.MagicRollLayerTemplate.Build(table);
        table.magicRollLayer = magicRoll;
        // The pages, the two bars and the magic roll layer become children here, while the table,
        // the Headup and the BottomMenu are attached to the layer itself and not to the bars they
        // serve. The path constants need "main", "head_up" and "bottom_menu" to stay direct
        // children of this object.
        var tabular = new SceneObject("tabular_layer", Place.Stretch) { mainPage, table.storePage, table.club, Economy.PickCardLayerTemplate.Build(table), headup, bottom, magicRoll, table, headupParts, bottomParts };
        // Takes the two currency icons from the finished head-up bar, so it can only be built once
        // HeadUpBar has added its chips.
        tabular.Add(Clubs.DonationAnimController.Build(headup.FindChild("gold/icon"), headup.FindChild("gems/icon")));
        var canvas = new SceneObject("Canvas", Place.Stretch)
        {
            new Canvas(),
            new SceneObject("background", Place.Stretch).With<SceneBackground>(),
            new SceneObject("ui_layer", Place.Stretch) { tabular },
            ModalManager.BuildModalLayer(),
            home,
            new HomeBackHandler(),
        };
        // The LobbyMenu needs no further wiring: HomePage has already attached it to the page's
        // body.
        _ = menu;
        yield return canvas;
    }

    // ----- the head-up bar -----

    const float FeatureSize = 74, FeatureStep = 80;

    /// <summary>
    /// Returns the bar together with its Headup, which is not attached to the bar; the caller has
    /// to add it to the scene. The Headup is created first because the buttons below take its
    /// methods as listeners, and its fields are filled as the parts appear.
    /// </summary>
    static (SceneObject, Headup) HeadUpBar(TableManager table)
    {
        var h = new Headup();
        var bar = new SceneObject("head_up", Place.TopStrip(214))
        {
            new SceneObject("shade", Place.Stretch) { LookStyle.Fill(Color.white), LookStyle.Shade(LookStyle.TitleBarTop, LookStyle.TitleBarBottom with { a = 0.85f }) },
            new SceneObject("edge", Place.BottomStrip(4)) { LookStyle.Fill(new Color(1, 1, 1, 0.12f)) },
        };

        // The avatar with the level badge and the experience meter beside it.
        var avatar = new Image(SpriteLibrary.Get("avatar_p")) { preserveAspect = true };
        // The same avatar image serves three users: the button's target graphic, the FbAvatar that
        // works on it, and the Headup's avatar field. Replacing it means replacing it in all of
        // them.
        var profileButton = new Button { targetGraphic = avatar };
        var meter = Meter.Build("xp", Place.TopLeft(150, 30, x: 104, y: -62), Palette.Gold);
        var levelText = LookStyle.Value("text", Place.Stretch, 26);
        var profile = new SceneObject("profile", Place.TopLeft(270, 110, x: 14, y: -12))
        {
            new SceneObject("ring", Place.Left(100, 100)) { LookStyle.Fill(Palette.Gold, 50) },
            new SceneObject("avatar", Place.Left(90, 90, x: 5)) { avatar, profileButton, new ButtonScale(), new Social.FbAvatar { image = avatar } },
            new SceneObject("level", Place.TopLeft(96, 40, x: 110, y: -14))
            {
                LookStyle.Fill(Palette.Darker(Palette.Gold, 0.45f), 20),
                levelText,
            },
            meter,
        };
        // The Headup receives the meter's fill and label directly. If the meter also carries a
        // fillbar, that component is switched off; a meter without one is accepted.
        var meterParts = meter.GetComponent<Meter>()!;
        h.avatar = avatar;
        h.level = levelText.GetComponent<Text>();
        h.levelFill = meterParts.fill;
        h.levelMeter = meterParts.label;
        if (meterParts.fillbar is { } fillbar)
            fillbar.enabled = false;
        profileButton.onClick.AddListener(h.OnOpenProfile);

        // At the design width the gold chip covers x 282 to 458 and the gem chip 468 to 618, which
        // leaves 6 before the settings button at 624. The flight containers further down repeat
        // these two rectangles and must move with them.
        var gold = CurrencyChip.Build(ChipKind.Gold, Place.TopLeft(176, 60, x: 282, y: -30));
        var gems = CurrencyChip.Build(ChipKind.Gems, Place.TopLeft(150, 60, x: 468, y: -30));
        var goldChip = gold.GetComponent<CurrencyChip>()!;
        var gemChip = gems.GetComponent<CurrencyChip>()!;
        h.goldCount = goldChip.amount;
        h.gemCount = gemChip.amount;
        h.goldIcon = gold.FindChild("icon");
        h.gemIcon = gems.FindChild("icon");
        // A chip without a plus button simply gets no listener. The settings button below is
        // required instead: a missing one fails while the scene is being built.
        goldChip.plusButton?.onClick.AddListener(h.OnOpenStore);
        gemChip.plusButton?.onClick.AddListener(h.OnOpenGemStore);

        var settings = IconButton.Build("settings_btn", Place.TopRight(64, 64, x: -12, y: -28), "settings", Palette.Violet);
        settings.GetComponent<IconButton>()!.button!.onClick.AddListener(h.OpenSettings);

        bar.Add(profile);
        bar.Add(gold);
        bar.Add(gems);
        bar.Add(settings);

        // The second row: the feature buttons with their badges.
        var features = new SceneObject("features", Place.TopStrip(84, y: -124, margin: 14));
        // Builds one feature button, adds it to the strip and returns it for further dressing. The
        // badge comes back through the out parameter, so a caller can put it straight into a
        // Headup field; it is null when withBadge is false.
        SceneObject Feature(string name, string art, float x, Action open, out SceneObject? badge, bool withBadge = true)
        {
            var face = new Image(Palette.Panel) { cornerRadius = 20 };
            var obj = new SceneObject(name, Place.TopLeft(FeatureSize, FeatureSize, x: x))
            {
                face,
                new Button { targetGraphic = face },
                new ButtonScale(),
                new SceneObject("art", Place.Fill(margin: 10)) { LookStyle.Art(art) },
            };
            obj.GetComponent<Button>()!.onClick.AddListener(open);
            badge = null;
            if (withBadge)
            {
                // Positive offsets from the top right corner push the badge 8 outside the button
                // on both sides, so it covers less of the art.
                badge = Badge("badge", Place.TopRight(34, 34, x: 8, y: 8));
                obj.Add(badge);
            }
            features.Add(obj);
            return obj;
        }
        Feature("reward_box", "chest_magic_2_ready", 0, h.OpenRewardBox, out _, withBadge: false);
        // The out argument is the Headup's own field, so the call both creates the badge and
        // registers it there.
        Feature("ads", "reward_chestad", FeatureStep, h.OpenRewardedAdsLayer, out h.adLeft);
        Feature("gem_island", "island_1", FeatureStep * 2, h.OpenGemIslandLayer, out h.gemNotif);
        Feature("dice", "dice0_face", FeatureStep * 3, h.OpenCollection, out h.diceNotif);
        Feature("events", "trophy_1", FeatureStep * 4, h.OpenLbEvent, out h.lbEventNotif);
        Feature("referral", "gift_1", FeatureStep * 5, h.OpenReferral, out _);
        // The only feature here that opens through the TableManager, which also holds the magic
        // roll layer; the others go through the Headup.
        Feature("magic_roll", "dice0_6", FeatureStep * 6, table.OpenMagicRollLayer, out h.magicRollNotif);
        // The strip is 700 less a margin of 14 on each side, 672 wide, so the vault starts at 672
        // - 74 = 598 and ends flush with the right edge. The seven buttons before it end at 6 × 80
        // + 74 = 554.
        var vault = Feature("vault", "vault_closed", 672 - FeatureSize, h.OpenVault, out _, withBadge: false);
        h.vault = vault;
        h.vaultArt = vault.FindChild("art")!.GetComponent<Image>();
        var vaultTimer = LookStyle.Value("timer", Place.Bottom(110, 26, y: -22), 20);
        var discount = new SceneObject("discount", Place.TopLeft(70, 30, x: -14, y: 10))
        {
            LookStyle.Fill(Palette.ButtonRed, 12),
            LookStyle.Value("text", Place.Stretch, 18),
        };
        // The timer and the discount tag are children of the vault button, so they move, scale and
        // hide with it. The Headup keeps the tag as an object, and separately the text inside it.
        vault.Add(vaultTimer);
        vault.Add(discount);
        h.vaultTimer = vaultTimer.GetComponent<Text>();
        h.discountObject = discount;
        h.vaultPercent = discount.FindChild("text")!.GetComponent<Text>();
        bar.Add(features);
        bar.Add(Economy.XpBoosterHud.Build("xp_booster", Place.TopLeft(52, 52, x: 80, y: -66), Place.TopLeft(440, 200, x: 14, y: -222)));

        // The fly-in: icons under the bar, spawned in its middle.
        var flights = new SceneObject("flights", Place.Stretch);
        // The containers have the same place as the gold and gem chips, so positions inside them
        // are measured from the chip an icon belongs to.
        var goldFlights = new SceneObject("gold_flights", Place.TopLeft(176, 60, x: 282, y: -30));
        var gemFlights = new SceneObject("gem_flights", Place.TopLeft(150, 60, x: 468, y: -30));
        // A point of 1 × 1 used only for its position: at the chip's left edge, 420 below its
        // middle. That middle is 60 under the top of the bar, so the point lies at 480, far
        // beneath the bar's height of 214.
        var goldSpawn = new SceneObject("gold_spawn", Place.Left(1, 1, y: -420));
        var gemSpawn = new SceneObject("gem_spawn", Place.Left(1, 1, y: -420));
        goldFlights.Add(goldSpawn);
        gemFlights.Add(gemSpawn);
        flights.Add(goldFlights);
        flights.Add(gemFlights);
        bar.Add(flights);
        h.goldContainer = goldFlights;
        h.gemContainer = gemFlights;
        h.goldSpawnOrigin = goldSpawn;
        h.gemSpawnOrigin = gemSpawn;
        // The method itself is stored, not an icon: each call makes a new, independent object, and
        // none exists until the first call.
        h.currencyIconTemplate = FlyingIcon;
        return (bar, h);
    }

    /// <summary>One currency icon of a fly-in; its view shows gold or gems.</summary>
    static SceneObject FlyingIcon()
    {
        // Starts with the gold sprite, while GameCurrency gets this image along with both sprites,
        // so it can show either. With raycastTarget off, an icon in flight does not catch taps
        // meant for the buttons beneath it.
        var image = new Image(SpriteLibrary.Get("gold")) { preserveAspect = true, raycastTarget = false };
        return new SceneObject("currency_icon", Place.Left(52, 52))
        {
            image,
            new Ludo.Client.Board.GameCurrency { icon = image, coinSprite = SpriteLibrary.Get("gold"), gemSprite = SpriteLibrary.Get("gem") },
        };
    }

    /// <summary>A red count badge: its number in the child "text"; hidden for nothing to count.</summary>
    static SceneObject Badge(string name, Place place)
    {
        // At the usual size of 34 the white fill with radius 17 is a full circle, and the red dot,
        // inset by 3, is a circle of 28 with radius 14; the difference shows as a white rim. The
        // CountHandler writes into this text.
        var text = LookStyle.Value("text", Place.Stretch, 20, shadow: false);
        var badge = new SceneObject(name, place)
        {
            LookStyle.Fill(Color.white, 17),
            new SceneObject("dot", Place.Fill(margin: 3)) { LookStyle.Fill(Palette.ButtonRed, 14) },
            text,
            new CountHandler { count = text.GetComponent<Text>() },
        };
        // The badge is inactive from the start, so it shows only once something activates it.
        badge.SetActive(false);
        return badge;
    }

    // ----- the home page -----

    static (SceneObject, LobbyMenu, SceneObject) HomePage(BottomMenu bottom)
    {
        // The body holds the carousel, the cards and the LobbyMenu; the round buttons are added to
        // the page beside it. What acts on the body alone, as HomeScene's mainScroll does,
        // therefore leaves those buttons out.
        var body = new SceneObject("body", Place.Stretch);
        var page = new SceneObject("main", Place.Stretch) { body };
        page.Add(new TableItem { container = body });

        // These members are factories and not finished cards: nothing is built until one is
        // invoked, and every invocation makes a fresh card. The tournament card passes through
        // TournamentTimer.Attach, whose result is what the factory returns.
        var menu = new LobbyMenu
        {
            fourPlayerBtn = () => ModeCard("four_player_btn", "mode_classic", "FOUR_PLAYER", "MODE_TWO_PRIZES", Palette.Red),
            teampUpBtn = () => ModeCard("teamup_btn", "mode_team", "TEAMUP", "MODE_TWO_VS_TWO", Palette.Green),
            privateGameBtn = () => ModeCard("private_btn", "mode_private", "FRIENDS", "MODE_PRIVATE_TABLE", Color.FromHex("#00A3A3")),
            offlineBtn = () => ModeCard("offline_btn", "mode_offline", "OFFLINE_GAME", "MODE_PASS_AND_PLAY", Color.FromHex("#55607A")),
            tournamentBtn = () => TournamentTimer.Attach(ModeCard("tournament_btn", "mode_tournament", "TOURNAMENT", "MODE_TWELVE_PLAYERS", Color.FromHex("#E0A100"))),
        };

        // The banner needs the menu to exist, because its pages call the menu when tapped.
        body.Add(BannerRow(menu));

        var one = OneVsOneCard();
        // Unlike the cards of the row, the large card is built at once and handed over as an
        // object.
        menu.twoPlayerBtn = one;
        body.Add(one);

        // The row is anchored to the left edge over the full height and begins with no width and
        // no cards. The layout group lines up whatever is added without resizing it, since control
        // and expansion are off; the gaps come from the slots being larger than the visible cards,
        // not from spacing.
        var row = new SceneObject("row", new Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero))
        {
            new HorizontalLayoutGroup { spacing = 0, childControlWidth = false, childControlHeight = false, childForceExpandWidth = false, childForceExpandHeight = false, childAlignment = TextAnchor.MiddleLeft },
        };
        // The vertical places are chained by hand: the large card starts at 452 and is 250 high,
        // so it ends at 702, and this strip follows at 718. Changing one height means moving what
        // stands below it.
        var modes = new SceneObject("modes", Place.Top(Width, CardHeight + 10, y: -718))
        {
            new Image(Color.clear),
            new RectMask2D(),
            row,
        };
        // Added after construction because the viewport is this object's own transform, which
        // cannot be named inside its initializer. The transparent image above gives drags that
        // start between cards something to hit, and the mask cuts off cards outside the strip.
        modes.Add(new ScrollRect { content = row.transform, viewport = modes.transform, horizontal = true, vertical = false, movementType = ScrollRect.MovementType.Elastic });
        // The menu gets the empty row as the place for its cards.
        menu.scrollViewContent = row;
        body.Add(modes);
        body.Add(menu);

        var onScreen = OnScreenButtons(bottom);
        page.Add(onScreen);
        return (page, menu, onScreen);
    }

    /// <summary>The large card of the one-against-one game, the lobby's first choice.</summary>
    static SceneObject OneVsOneCard()
    {
        // The face is both the visible surface and the button's target graphic. No click listener
        // is added in this method; the card reaches the LobbyMenu through twoPlayerBtn.
        var face = new Image(Color.white) { cornerRadius = 26 };
        var card = new SceneObject("one_vs_one", Place.Top(650, 250, y: -452))
        {
            new SceneObject("shadow", Place.Fill(margin: -4, top: 8)) { LookStyle.Fill(LookStyle.Shadow, 30) },
            new SceneObject("edge", Place.Fill(bottom: -8)) { LookStyle.Fill(Palette.Darker(Color.FromHex("#FB8C00"), 0.4f), 26) },
            face,
            LookStyle.Shade(Color.FromHex("#FFB74D"), Color.FromHex("#E65100")),
            new Button { targetGraphic = face },
            new ButtonScale(),
            new SceneObject("burst", Place.Left(320, 320, x: -20)) { LookStyle.Art("sunburst", new Color(1, 1, 1, 0.25f)), new Spinner { speed = 8 } },
            new SceneObject("emblem", Place.Left(220, 220, x: 20)) { LookStyle.Art("mode_quick") },
            LookStyle.Value("title", Place.TopRight(380, 90, x: -20, y: -20), 64, color: Color.white),
            LookStyle.Label("subtitle", Place.TopRight(380, 44, x: -20, y: -102), ModalLook.BodySize, "CLASSIC", bold: true, color: new Color(1, 1, 1, 0.9f)),
            ModalLook.Button("play", Place.BottomRight(250, 76, x: -50, y: 24), ModalLook.Green, "PLAY"),
        };
        // LookStyle.Value takes no string, unlike Label with its tag, so the text is set after the
        // card is built.
        card.FindChild("title")!.GetComponent<Text>()!.text = "1 VS 1";
        // The whole card is the button: the pill only shows where to tap.
        card.FindChild("play")!.GetComponent<Button>()!.enabled = false;
        // Disabling the button is not enough by itself: its image would still catch the tap. With
        // raycasts off, the touch falls through to the card's face.
        card.FindChild("play")!.GetComponent<Image>()!.raycastTarget = false;
        return card;
    }

    /// <summary>A mode card of the row: 260 wide with its emblem, its name and a line below.</summary>
    static SceneObject ModeCard(string name, string emblem, string tag, string lineTag, Color accent)
    {
        // Two nested objects: an outer slot that the row lays out, and the visible card centred in
        // it. The clear image makes the whole slot tappable, margins included, while the face is
        // the button's target graphic.
        var face = new Image(Color.white) { cornerRadius = 22 };
        var card = new SceneObject("card", Place.Centre(CardWidth, CardHeight - 10))
        {
            new SceneObject("edge", Place.Fill(bottom: -6)) { LookStyle.Fill(Palette.Darker(accent, 0.45f), 22) },
            face,
            LookStyle.Shade(Palette.Lighter(accent, 0.3f), Palette.Darker(accent, 0.15f)),
            new SceneObject("emblem", Place.Top(150, 150, y: -18)) { LookStyle.Art(emblem) },
            LookStyle.Label("title", Place.Bottom(CardWidth - 16, 44, y: 66), ModalLook.SmallSize + 4, tag, bold: true),
            LookStyle.Label("line", Place.Bottom(CardWidth - 16, 34, y: 28), ModalLook.SmallSize - 2, lineTag, bold: true, color: new Color(1, 1, 1, 0.85f)),
        };
        var line = card.FindChild("line")!.GetComponent<Text>()!;
        // Best fit shrinks long texts instead of letting them spill over. The maximum equals the
        // size the label was created with, so short texts keep their look; the title below follows
        // the same rule with 18 as its floor.
        line.resizeTextForBestFit = true;
        line.resizeTextMinSize = 14;
        line.resizeTextMaxSize = ModalLook.SmallSize - 2;
        var title = card.FindChild("title")!.GetComponent<Text>()!;
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 18;
        title.resizeTextMaxSize = ModalLook.SmallSize + 4;
        // Anchored at the left middle with a fixed size, which the row's layout group leaves
        // alone.
        return new SceneObject(name, new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(LobbyMenu.ButtonWidth, CardHeight)))
        {
            new Image(Color.clear),
            new Button { targetGraphic = face },
            new ButtonScale(),
            card,
        };
    }

    /// <summary>The width of a banner page's texts, which end before its art.</summary>
    public const float BannerTextWidth = 400;

    /// <summary>The carousel: three pages that slide in turn, with a dot per page; a tap on a page opens what it shows.</summary>
    static SceneObject BannerRow(LobbyMenu menu)
    {
        const float w = 650, h = 200;
        // The strip is as wide as all pages together, with page i starting at i × 650. Its width
        // and the dots follow Banner.PageCount while the pages follow the content array, so the
        // two counts must agree.
        var pages = new SceneObject("pages", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(w * Banner.PageCount, h)));
        (string art, string tag, string lineTag, Color colour)[] content =
        [
            ("mode_team", "PLAY_AS_TEAM", "BANNER_TEAM_UP", Color.FromHex("#1E88E5")),
            ("chest_gold_3_ready", "LEVEL_UP", "BANNER_OPEN_CHESTS", Color.FromHex("#8E44EC")),
            ("mode_tournament", "BEAT_CHALLENGERS", "BANNER_TOURNAMENT", Color.FromHex("#E0A100")),
        ];
        var banner = new Banner { scrollSnap = pages, pageWidth = w };
        for (int i = 0; i < content.Length; i++)
        {
            var (art, tag, lineTag, colour) = content[i];
            // Each card is 12 narrower than its page and shifted by 6, which leaves 6 free on both
            // sides: page 1 runs from 656 to 1294. On a card of 638 the texts end at 28 + 400 =
            // 428 and the art begins at 638 - 26 - 170 = 442.
            var card = new SceneObject("page_" + i, new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(i * w + 6, 0), new(w - 12, h - 8)))
            {
                LookStyle.Fill(Color.white, 22),
                LookStyle.Shade(Palette.Lighter(colour, 0.2f), Palette.Darker(colour, 0.3f)),
                new SceneObject("burst", Place.Right(260, 260, x: 40)) { LookStyle.Art("sunburst", new Color(1, 1, 1, 0.18f)) },
                new SceneObject("art", Place.Right(170, 170, x: -26)) { LookStyle.Art(art) },
                LookStyle.Label("title", Place.Left(BannerTextWidth, 104, x: 28, y: 22), 38, tag, bold: true, alignment: TextAnchor.MiddleLeft),
                LookStyle.Label("line", Place.Left(BannerTextWidth, 40, x: 28, y: -54), ModalLook.SmallSize, lineTag, bold: true, color: new Color(1, 1, 1, 0.85f), alignment: TextAnchor.MiddleLeft),
            };
            // A copy per pass, for the listener below. A for loop has a single i shared by all
            // closures, so without the copy a tap on any page would report 3, the value i has
            // after the loop.
            var page = i;
            // Keep hands the button back through its out parameter, so the listener can be
            // attached without searching for the component.
            card.Add(new Button().Keep(out var tap));
            card.Add(new ButtonScale());
            tap.onClick.AddListener(() => menu.OnBanner(page));
            // A long message takes up to three lines at a smaller size, clear of the art on the right.
            var title = card.FindChild("title")!.GetComponent<Text>()!;
            title.wrap = true;
            title.resizeTextForBestFit = true;
            title.resizeTextMinSize = ModalLook.SmallSize - 4;
            title.resizeTextMaxSize = 38;
            // The titles are added in page order, so an index into productLabels matches the page
            // number.
            banner.productLabels.Add(title);
            pages.Add(card);
        }
        var dots = new SceneObject("dots", Place.Bottom(90, 20, y: -26));
        // Every page has two marks at one spot: a faint track and, added after it, the white dot
        // that the banner holds under the page's index. The offset (i - 1) × 30 gives -30, 0 and
        // 30, which is centred only for three pages.
        for (int i = 0; i < Banner.PageCount; i++)
        {
            var dot = new Image(Color.white) { cornerRadius = 8, raycastTarget = false };
            dots.Add(new SceneObject("track_" + i, Place.Centre(16, 16, x: (i - 1) * 30)) { LookStyle.Fill(new Color(1, 1, 1, 0.25f), 8) });
            dots.Add(new SceneObject("dot_" + i, Place.Centre(16, 16, x: (i - 1) * 30)) { dot });
            banner.scrollDots[i] = dot;
        }
        return new SceneObject("banner", Place.Top(w, h, y: -232))
        {
            new Image(Color.clear) { raycastTarget = false },
            new RectMask2D(),
            pages,
            banner,
            dots,
        };
    }

    /// <summary>The home page's own round buttons above the tabs: quests, the spin wheel (or the rate button), the social page.</summary>
    const float RoundSize = 66, RoundStep = 72, MeterX = 270;

    static SceneObject OnScreenButtons(BottomMenu bottom)
    {
        // Raised 142 from the bottom: the 130 of the bottom menu and a gap of 12.
        var row = new SceneObject("on_screen_btns", Place.BottomStrip(96, y: 142));
        // Builds a round button, adds it to the row and returns it. The radius is half the size,
        // which makes it a circle, and the art is inset by 18 percent, about 12 for a size of 66.
        SceneObject Round(string name, float x, string art, Action open, float size = 96)
        {
            var face = new Image(Color.white) { cornerRadius = size / 2 };
            var obj = new SceneObject(name, Place.Centre(size, size, x: x))
            {
                new SceneObject("edge", Place.Fill(bottom: -5)) { LookStyle.Fill(Palette.Darker(Palette.Violet, 0.45f), size / 2) },
                face,
                LookStyle.Shade(Palette.Lighter(Palette.Violet, 0.25f), Palette.Violet),
                new Button { targetGraphic = face },
                new ButtonScale(),
                new SceneObject("art", Place.Fill(margin: size * 0.18f)) { LookStyle.Art(art) },
            };
            obj.GetComponent<Button>()!.onClick.AddListener(open);
            row.Add(obj);
            return obj;
        }
        var quests = Round("quests_btn", -RoundStep * 2, "glyph_check", bottom.OpenQuestList, RoundSize);
        var collect = Badge("badge", Place.TopRight(34, 34, x: 6, y: 6));
        quests.Add(collect);
        // The BottomMenu keeps the counter and not the badge object; the spin badge below is
        // handed over the same way.
        bottom.collectCount = collect.GetComponent<CountHandler>();

        var spin = Round("spin_btn", -RoundStep, "wheel_8", bottom.OpenMiniGame, RoundSize + 6);
        var wheel = spin.FindChild("art")!;
        // Only the art is registered as the turning part. The pointer and the badge are its
        // siblings, so they stay still while the wheel rotates.
        bottom.rotatoryPart = wheel;
        spin.Add(new SceneObject("pointer", Place.Top(30, 34, y: 14)) { LookStyle.Art("wheel_pointer") });
        var spins = Badge("badge", Place.TopRight(34, 34, x: 6, y: 6));
        spin.Add(spins);
        bottom.spinCount = spins.GetComponent<CountHandler>();
        bottom.spinBtn = spin;
        // The spin and rate buttons share the slot at -72 and would overlap if both were shown.
        // The spin button starts hidden and the rate button visible; the BottomMenu holds both, so
        // it can swap them.
        spin.SetActive(false);

        var rate = Round("rate_btn", -RoundStep, "glyph_star", bottom.RateUs, RoundSize);
        bottom.rateBtn = rate;

        Round("like_btn", RoundStep, "heart_like", bottom.OpenFbLike, RoundSize);
        Round("league_btn", RoundStep * 2, "league_1", bottom.OpenLeague, RoundSize);
        // The chest meters at the ends of the row: kills on the left, goals on the right.
        row.Add(Events.ChestMeterLobbyTemplate.Build(goal: false, Place.Centre(Events.ChestMeterLobbyTemplate.Width, Events.ChestMeterLobbyTemplate.Height, x: -MeterX)));
        // The five button slots lie at -144, -72, 0, 72 and 144, so the meters at -270 and 270
        // stand outside them.
        row.Add(Events.ChestMeterLobbyTemplate.Build(goal: true, Place.Centre(Events.ChestMeterLobbyTemplate.Width, Events.ChestMeterLobbyTemplate.Height, x: MeterX)));

        // Created before its button, because the click listener needs the instance, then attached
        // to that same button, with its counter and time text filled in last.
        var magicChest = new Economy.MagicChestBtn();
        var chest = Round("magic_chest_btn", 0, "chest_magic_3_ready", magicChest.OnClicked, RoundSize);
        var chests = Badge("badge", Place.TopRight(30, 30, x: 6, y: 6));
        var chestTime = new SceneObject("time", Place.Bottom(136, 28, y: -18)) { LookStyle.Fill(new Color(0, 0, 0, 0.45f), 14), LookStyle.Value("text", Place.Stretch, 18) };
        chest.Add(chests);
        chest.Add(chestTime);
        chest.Add(magicChest);
        magicChest.chestCount = chests.GetComponent<CountHandler>();
        magicChest.time = chestTime.FindChild("text")!.GetComponent<Text>();
        return row;
    }

    // ----- the bottom menu -----

    const float TabStep = 140;

    /// <summary>A tab's label, a little narrower than the tab so neighbouring labels never meet.</summary>
    public const float TabLabelWidth = TabStep - 14;

    /// <summary>
    /// Returns the bar, its BottomMenu and the highlight. The menu is not attached to the bar, so
    /// the caller must add it; the highlight is a child of the bar, and the caller passes it to the
    /// TableManager with its end positions.
    /// </summary>
    static (SceneObject, BottomMenu, SceneObject) BottomBar(TableManager table)
    {
        var menu = new BottomMenu();
        var bar = new SceneObject("bottom_menu", Place.BottomStrip(130))
        {
            new SceneObject("shade", Place.Stretch) { LookStyle.Fill(Color.white), LookStyle.Shade(LookStyle.TitleBarBottom with { a = 0.9f }, LookStyle.TitleBarTop) },
            new SceneObject("edge", Place.TopStrip(4)) { LookStyle.Fill(new Color(1, 1, 1, 0.14f)) },
        };
        // It begins in the middle, under the home tab, and is 8 narrower than a tab. It is added
        // before the tabs, so it precedes them among the bar's children.
        var highlight = new SceneObject("highlight", Place.Centre(TabStep - 8, 116, y: 2))
        {
            LookStyle.Fill(Color.white, 22),
            LookStyle.Shade(Palette.Lighter(Palette.Violet, 0.35f), Palette.Violet),
        };
        bar.Add(highlight);
        (string name, string glyph, string tag, Action open)[] tabs =
        [
            ("friends_tab", "friends", "FRIENDS", menu.OpenFriendList),
            ("club_tab", "clubs", "CLUB", table.OpenClub),
            ("home_tab", "home", "HOME", table.OpenHome),
            ("cards_tab", "gift", "CARDS", table.OpenPickCard),
            // The tab opens the page at its top, the token boosts (a 0 would scroll to the gold offers).
            ("store_tab", "store", "STORE", () => table.OpenStore((StoreType)(int)Economy.ShopType.CHESTBOOSTER)),
        ];
        // The order of the array is the order on screen. The offset (i - 2) × 140 puts the tabs at
        // -280, -140, 0, 140 and 280, so five of them fill the design width of 700 and the third
        // is centred.
        for (int i = 0; i < tabs.Length; i++)
        {
            var (name, glyph, tag, open) = tabs[i];
            // The transparent image covers the whole 140 × 130 tab, so a tap beside the icon or
            // the label still counts.
            var hit = new Image(Color.clear);
            var tab = new SceneObject(name, Place.Centre(TabStep, 130, x: (i - 2) * TabStep))
            {
                hit,
                new Button { targetGraphic = hit },
                new ButtonScale(),
                new SceneObject("icon", Place.Top(64, 64, y: -14)) { LookStyle.Art("glyph_" + glyph) },
                LookStyle.Label("label", Place.Bottom(TabLabelWidth, 36, y: 12), ModalLook.SmallSize - 2, tag, bold: true),
            };
            tab.GetComponent<Button>()!.onClick.AddListener(open);
            bar.Add(tab);
            // The extras are chosen by the tab's name: renaming a tab in the array without
            // changing these tests drops its badge or mark without any error and leaves the
            // matching BottomMenu field unset.
            if (name == "cards_tab") Economy.PickCardLayerTemplate.AttachButton(tab);
            if (name == "friends_tab")
            {
                var online = Badge("badge", Place.TopRight(34, 34, x: -22, y: -6));
                tab.Add(online);
                menu.onlineCount = online.GetComponent<CountHandler>();
            }
            if (name == "club_tab")
            {
                var mark = new SceneObject("new_message", Place.TopRight(24, 24, x: -38, y: -12)) { LookStyle.Fill(Palette.ButtonRed, 12) };
                tab.Add(mark);
                menu.clubNewMessage = mark;
            }
            if (name == "store_tab")
            {
                var notice = new SceneObject("weekly_booster", Place.TopRight(40, 40, x: -20, y: -4)) { LookStyle.Art("reward_boost") };
                // Hidden at the start; the BottomMenu receives the object itself and can show it
                // later.
                notice.SetActive(false);
                tab.Add(notice);
                menu.shopNotif = notice;
            }
        }
        return (bar, menu, highlight);
    }
}
