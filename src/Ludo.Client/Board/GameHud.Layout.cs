/*
 * Builds the game scene as nested objects in code and connects the built pieces to the components
 * that drive them. GameScene is the entry point: it assembles the layers under one canvas and
 * calls CodePanel and Build for the two largest pieces. Both follow the same order: create the
 * controller (GameCodePanel or GameHud) so that buttons can hook its handlers, build the pieces,
 * store them in the controller's fields, then add the controller to the returned root. Each call
 * makes a new tree; only the two start-button sprites are shared between calls.
 */
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The game scene's object tree: "Canvas/ui_layer" holds the background, the logo, the board layer
/// "board", the seat panels "player_container/0..3", the undo control "undo", the private-table
/// code panel "code_panel" and the head-up display "hud"; "Canvas/modal_layer" takes the modals.
/// The head-up display's buttons are "hud/buttons/close", "hud/buttons/settings", "hud/buttons/info",
/// "hud/right/gem_container", "hud/left/live" and "hud/left/timer".
/// </summary>
public static class GameHudLayout
{
    /// <summary>
    /// Doubles as the vertical offset for things that hang under the bar: a child placed at
    /// -HudHeight starts at the bar's lower edge, so changing the height moves them along with it.
    /// </summary>
    public const float HudHeight = 90;

    /// <summary>
    /// raycastTarget is off so that a label lying over a button does not catch the tap meant for
    /// the button.
    /// </summary>
    static Text Label(string text, int size, Color? colour = null, bool bold = true, TextAnchor anchor = TextAnchor.MiddleCenter) =>
        new(text) { fontSize = size, bold = bold, color = colour ?? Color.white, alignment = anchor, raycastTarget = false };

    /// <summary>
    /// With tag set, the text serves both as the first wording and as the locale tag, so it must be
    /// a key such as "LIVE". Pass false for symbols such as "X" or "...", which then get no Locale
    /// and stay as written.
    /// </summary>
    static SceneObject Button(string name, Place place, Color colour, string text, Action click, bool tag = true)
    {
        var button = new Button();
        button.onClick.AddListener(click);
        return new SceneObject(name, place)
        {
            new SceneObject("back", Place.Stretch) { new Image(colour) { cornerRadius = 12 } },
            button,
            tag ? new SceneObject("label", Place.Stretch) { Label(text, 22), new Locale { localeTag = text } } : new SceneObject("label", Place.Stretch) { Label(text, 22) },
        };
    }

    /// <summary>
    /// The text starts empty and the bubble starts visible, so callers hide it themselves; its text
    /// is the "text" child, not the returned object.
    /// </summary>
    static SceneObject Bubble(string name, Place place, Color text) =>
        new SceneObject(name, place)
        {
            new Image(Color.white) { cornerRadius = 12, raycastTarget = false },
            new SceneObject("text", Place.Fill(8)) { Label("", 20, text, false) },
        };

    /// <summary>The head-up display: a translucent bar across the top of the screen.</summary>
    public static SceneObject Build()
    {
        // Created before anything else because the buttons below register its methods as click
        // handlers; it joins the tree only at the end.
        var hud = new GameHud();

        var winner = new Text("0") { fontSize = 22, bold = true, color = Palette.Gold, raycastTarget = false };
        var runnerUp = new Text("0") { fontSize = 22, bold = true, color = Palette.Gold, raycastTarget = false };
        var rank1 = new SceneObject("rank1", Place.Left(110, 60, 10))
        {
            new Image(Palette.Panel) { cornerRadius = 8, raycastTarget = false },
            new SceneObject("icon", Place.Left(24, 24, 8)) { new Image(Palette.Gold) { cornerRadius = 12, raycastTarget = false } },
            new SceneObject("win_amount", Place.Fill(0, left: 36)) { winner },
        };
        // Starts at 128 because rank1 covers 10 to 120, which leaves a gap of 8.
        var rank2 = new SceneObject("rank2", Place.Left(110, 60, 128))
        {
            new Image(Palette.Panel) { cornerRadius = 8, raycastTarget = false },
            new SceneObject("icon", Place.Left(24, 24, 8)) { new Image(Palette.Lighter(Palette.ButtonGrey)) { cornerRadius = 12, raycastTarget = false } },
            new SceneObject("win_amount", Place.Fill(0, left: 36)) { runnerUp },
        };

        // The live button begins 12 under the bar and is 36 high, so it ends at 48; the bubble at
        // 58 leaves 10 between them.
        var spectatorBubble = Bubble("live_tooltip", Place.TopLeft(260, 60, 10, -HudHeight - 58), Palette.TextDark);
        spectatorBubble.SetActive(false);
        var liveButton = Button("live", Place.TopLeft(70, 36, 10, -HudHeight - 12), Palette.ButtonRed, "LIVE", hud.OnClickLiveBtn);
        liveButton.SetActive(false);

        // As wide as the bar that holds it (120), so it starts out full. It is kept in a variable
        // because GameHud receives the fill itself, not the bar.
        var timerFill = new SceneObject("fill", Place.Left(120, 10)) { new Image(Palette.Warning) { cornerRadius = 4, raycastTarget = false } };
        var timerText = Label("", 16);
        var timerButton = new Button();
        timerButton.onClick.AddListener(hud.OnClickTimer);
        // A child of the timer, so its offset counts from the timer rather than from the bar, and
        // hiding the timer hides it too.
        var timerBubble = Bubble("timer_tooltip", Place.TopLeft(300, 60, 0, -50), Palette.TextDark);
        timerBubble.SetActive(false);
        var timer = new SceneObject("timer", Place.Left(120, 40, 330))
        {
            new Image(Palette.Panel) { cornerRadius = 8 },
            timerButton,
            new SceneObject("bar", Place.Bottom(120, 10, 2)) { new Image(new Color(0, 0, 0, 0.3f)) { cornerRadius = 4, raycastTarget = false }, timerFill },
            new SceneObject("text", Place.Fill(0, bottom: 12)) { timerText },
            timerBubble,
        };
        timer.SetActive(false);

        var left = new SceneObject("left", Place.Stretch) { rank1, rank2, liveButton, timer, spectatorBubble };

        var gems = new Text("0") { fontSize = 24, bold = true, color = Color.white, raycastTarget = false };
        var gemButton = new Button();
        gemButton.onClick.AddListener(hud.OpenGemStore);
        var gemContainer = new SceneObject("gem_container", Place.Centre(130, 50, GameHud.GemContainerX))
        {
            new Image(Palette.Panel) { cornerRadius = 24 },
            gemButton,
            new SceneObject("gem", Place.Left(30, 30, 10)) { new Image(Palette.Gem) { cornerRadius = 6, raycastTarget = false } },
            new SceneObject("count", Place.Fill(0, left: 44)) { gems },
        };
        // The three buttons are 60 wide and step by 70 from the right edge (-10, -80, -150), which
        // leaves gaps of 10.
        var close = Button("close", Place.Right(60, 60, -10), Palette.ButtonRed, "X", hud.OnExitGame, false);
        var settings = Button("settings", Place.Right(60, 60, -80), Palette.Violet, "...", hud.OpenSettings, false);
        var info = Button("info", Place.Right(60, 60, -150), Palette.Violet, "i", hud.OpenInfoTooltip, false);
        // The gem counter has its own group, separate from the buttons, because GameHud gets this
        // group as rightAlignContainer; moving or hiding it leaves close, settings and info where
        // they are.
        var right = new SceneObject("right", Place.Right(0, HudHeight, -200)) { gemContainer };
        var rightButtons = new SceneObject("buttons", Place.Stretch) { close, settings, info };

        var bet = new Text("") { fontSize = 22, color = Palette.TextDark, raycastTarget = false };
        var variation = new Text("") { fontSize = 22, color = Palette.TextDark, raycastTarget = false };
        var team = new Text("") { fontSize = 22, color = Palette.TextDark, raycastTarget = false };
        // One instance in two places: it sits on the value of row3 and is also GameHud's isTeamup,
        // so a tag set through that field changes the text in the row. It starts without a tag.
        var teamLocale = new Locale();
        var row4Label = new Text("") { fontSize = 22, color = Palette.TextDark, raycastTarget = false };
        var row4Round = new Text("") { fontSize = 22, bold = true, color = Palette.TextDark, raycastTarget = false };
        // y is a row index, not a distance: rows 0, 1 and 2 land at -10, -46 and -82, each 34 high
        // with 2 between. valueTag is given only when the value is itself a localised word.
        SceneObject Row(string name, float y, Text a, Text b, Locale labelTag, Locale? valueTag = null)
        {
            var value = new SceneObject("value", Place.Right(160, 30, -10)) { b };
            if (valueTag != null)
                value.Add(valueTag);
            return new SceneObject(name, Place.Top(300, 34, -10 - 36 * y))
            {
                new SceneObject("label", Place.Left(130, 30, 10)) { a, labelTag },
                value,
            };
        }
        // Built by hand because its second child is named "round" instead of "value" and its label
        // has no locale tag. Index 3 puts it at -118, so it ends at 152, inside the tooltip's
        // height of 160.
        var row4 = new SceneObject("row4", Place.Top(300, 34, -10 - 36 * 3))
        {
            new SceneObject("label", Place.Left(130, 30, 10)) { row4Label },
            new SceneObject("round", Place.Right(160, 30, -10)) { row4Round },
        };
        var tooltip = new SceneObject("tooltip", Place.TopRight(320, 160, -10, -HudHeight))
        {
            new Image(Color.white) { cornerRadius = 12, raycastTarget = false },
            Row("row1", 0, Label("BET", 22, Palette.TextDark, false), bet, new Locale { localeTag = "BET" }),
            Row("row2", 1, Label("ROOM", 22, Palette.TextDark, false), variation, new Locale { localeTag = "ROOM" }),
            Row("row3", 2, Label("TEAMUP", 22, Palette.TextDark, false), team, new Locale { localeTag = "TEAMUP" }, teamLocale),
            row4,
        };
        tooltip.SetActive(false);

        // These must be the very objects placed in the tree above; a second instance would take
        // GameHud's updates without showing them.
        hud.rank1Wrapper = rank1;
        hud.rank2Wrapper = rank2;
        hud.winnerAmount = winner;
        hud.runnerupAmount = runnerUp;
        hud.gemCount = gems;
        hud.tooltip = tooltip;
        hud.betAmount = bet;
        hud.variationName = variation;
        hud.isTeamup = teamLocale;
        hud.leftAlignContainer = left;
        hud.rightAlignContainer = right;
        hud.settingsBtn = settings;
        hud.infoBtn = info;
        hud.closeBtn = close;
        hud.spectatorHudObject = liveButton;
        hud.spectatorTooltip = spectatorBubble;
        hud.timer = timer;
        hud.timerFill = timerFill;
        hud.timerText = timerText;
        hud.timerTooltip = timerBubble;

        // Anchored at the top left with its pivot at mid-height: -HudHeight - 30 is the middle of
        // the live button (12 + 36 / 2), and x = 90 leaves 10 after the button's right edge at 80.
        var watchers = InMatch.InMatchLayout.WatcherRow("spectator_row",
            new Place(new(0, 1), new(0, 1), new(0, 0.5f), new(90, -HudHeight - 30), new(200, 44)), 3, 40, out var watcherRow);
        hud.spectatorHud = watcherRow;
        return new SceneObject("hud", Place.TopStrip(HudHeight))
        {
            new Image(new Color(0, 0, 0, 0.25f)) { raycastTarget = false },
            watchers,
            left,
            right,
            rightButtons,
            tooltip,
            hud,
        };
    }

    /// <summary>A small labelled button of the code panel's share row, <paramref name="x"/> from its left.</summary>
    static SceneObject CodePanelButton(string name, float x, Color colour, string tag, out Button button) =>
        new SceneObject(name, Place.Left(90, 44, x))
        {
            new Image(colour) { cornerRadius = 10 },
            new Button().Keep(out button),
            new SceneObject("label", Place.Stretch) { Label(tag, tag.Length > 6 ? 14 : 18), new Locale { localeTag = tag } },
        };

    /// <summary>
    /// A single pixel is enough for a plain colour, since the image stretches it over the button.
    /// </summary>
    static readonly Sprite StartOn = Solid("start_on", Palette.ButtonGreen);
    static readonly Sprite StartOff = Solid("start_off", new Color(0.62f, 0.64f, 0.66f, 1));

    static Sprite Solid(string name, Color colour)
    {
        // Bytes go in red, green, blue, alpha order, and the cast drops the fraction: the grey's
        // 0.62 gives 158.1, stored as 158. Components must lie between 0 and 1 to fit a byte.
        byte[] rgba = [(byte)(colour.r * 255), (byte)(colour.g * 255), (byte)(colour.b * 255), (byte)(colour.a * 255)];
        return Sprite.FromPixels(name, 1, 1, rgba);
    }

    /// <summary>The private-table code panel, shown over the board while the table fills.</summary>
    public static SceneObject CodePanel()
    {
        var panel = new GameCodePanel();
        var code = new Text("") { fontSize = 40, bold = true, color = Palette.TextDark, raycastTarget = false };
        var mode = new Text("") { fontSize = 20, color = Palette.TextDark, raycastTarget = false };
        // Not tappable at first; GameCodePanel.ToggleStartBtn switches it through the toggler, and
        // StartClicked turns it off before starting the game, so a second tap does not start it
        // twice.
        var startButton = new Button { interactable = false };
        startButton.onClick.AddListener(panel.StartClicked);
        var start = new SceneObject("start_btn", Place.Bottom(200, 60, -80))
        {
            new Image(Color.white) { cornerRadius = 12, sprite = StartOn },
            startButton,
            new SceneObject("label", Place.Stretch) { Label("START", 26), new Locale { localeTag = "START" } },
        };
        // Off (alone at the table) it greys out, so a tap that cannot start is not mistaken for a dead button.
        var toggler = new ButtonToggler { enabledState = StartOn, disableState = StartOff };
        // Must be on the same object as the Button: GameCodePanel.StartEnabled looks for the
        // Button beside the toggler and would report false if it were elsewhere.
        start.Add(toggler);
        var share = CodePanelButton("share_btn", 10, Palette.ButtonGreen, "SHARE", out var shareButton);
        var viaSheet = new Social.ShareBtn { button = shareButton, shareSheet = true, Modal = "GameCodePanel" };
        // SetGameCode finds this component with GetComponent on the button's object, so it has to
        // be added here and not to a child.
        share.Add(viaSheet);
        shareButton.onClick.AddListener(viaSheet.OnClicked);
        // Nine letters is over the limit of six, so this label is drawn at size 14, while "SHARE"
        // and "INVITE" get 18.
        var messenger = CodePanelButton("whatsapp_btn", 110, Palette.Green, "MESSENGER", out var messengerButton);
        var viaMessenger = new Social.ShareBtn { button = messengerButton, messagingApp = true, Modal = "GameCodePanel" };
        messenger.Add(viaMessenger);
        messengerButton.onClick.AddListener(viaMessenger.OnClicked);
        var invite = CodePanelButton("fb_more", 210, Palette.Blue, "INVITE", out var inviteButton);
        // Goes to the panel instead of a ShareBtn: ShareClicked opens the friend list for a
        // connected account and the social invite for others.
        inviteButton.onClick.AddListener(panel.ShareClicked);
        var three = new SceneObject("three_btn", Place.Bottom(330, 44, 8))
        {
            messenger,
            invite,
            share,
            new SceneObject("fb_long_more", Place.Stretch) { new Image(Palette.Blue) { cornerRadius = 10 } },
        };
        var countText = new Text("0") { fontSize = 16, bold = true, color = Color.white, raycastTarget = false };
        var clubButton = new Button();
        var clubInvite = new Social.ShareBtn { button = clubButton, Modal = "GameCodePanel" };
        clubButton.onClick.AddListener(clubInvite.OnClickedClubInvite);
        // The count text must stay a direct child of the badge, because UpdateClubCount hides the
        // text's parent when no other member is online; one more level between them would leave
        // the red circle showing.
        var clubShare = new SceneObject("club_share", Place.Right(80, 44, -10, 20))
        {
            new Image(Palette.Violet) { cornerRadius = 10 },
            clubButton,
            clubInvite,
            new SceneObject("badge", Place.TopRight(24, 24, 6, 6)) { new Image(Palette.ButtonRed) { cornerRadius = 12, raycastTarget = false }, new SceneObject("count", Place.Stretch) { countText } },
        };
        // Starts at the size of PlainShade; OnEnable widens it to 450 for club members, making
        // room for the club button at the right.
        var shade = new SceneObject("shade", Place.Centre(350, 130)) { new Image(Color.white) { cornerRadius = 16, raycastTarget = false } };
        panel.gameCode = code;
        panel.startBtn = toggler;
        panel.threeBtnView = three;
        panel.gameModeText = mode;
        // SetGameCode prepares just these two as game invites; a new button that needs the same
        // must be listed here.
        panel.shareBtns = [share, messenger];
        panel.shade = shade;
        panel.clubShareBtn = clubShare;
        panel.clubOnlineCount = countText;
        // Fixed at the wider club size, so the club button keeps its place whichever width the
        // shade takes.
        var root = new SceneObject("code_panel", Place.Centre(450, 130))
        {
            shade,
            new SceneObject("code", Place.Top(300, 44, -6)) { code },
            new SceneObject("mode", Place.Top(300, 24, -50)) { mode },
            three,
            clubShare,
            start,
            panel,
        };
        root.SetActive(false);
        return root;
    }

    /// <summary>The whole game scene, laid out for the 700 × 1280 design.</summary>
    public static SceneObject GameScene() => GameScene(remote: true);

    /// <summary>
    /// The game scene; without <paramref name="remote"/> (a game on one device) it leaves out the matching
    /// screen and the bracket, which only remote matches show.
    /// </summary>
    public static SceneObject GameScene(bool remote)
    {
        var board = new SceneObject("board", Place.Stretch) { InMatch.GoalRecord.Build(GameBoardLayout.BoardSize / 2 + GameBoardLayout.FrameWidth, GameBoardLayout.FrameWidth) };
        var container = PlayerHandlerLayout.Container();
        var undo = UndoHandlerLayout.Build();
        // Replaces the position that UndoHandlerLayout.Build gave it.
        undo.transform.anchoredPosition = new(230, -540);
        var brand = new SceneObject("brand", Place.Centre(256, 64))
        {
            new Image(GameBrand.Logo("LUDO")) { preserveAspect = true, raycastTarget = false },
            new GameBrand { ludoBrand = GameBrand.Logo("LUDO"), kavariBrand = GameBrand.Logo("KAVARI") },
        };
        // GameBrand.Awake overwrites the logo's own height with 300, or 200 on tablets, relative
        // to this holder. The holder's 200 is therefore added: 500 above the centre, or 400 on
        // tablets.
        var brandHolder = new SceneObject("brand_holder", Place.Centre(0, 0, 0, 200)) { brand };
        // Both measures are for a width of 800 and scale with the screen. At 768 × 1024 the factor
        // is 0.96: 1017.6 is wanted but 1024 - 192 = 832 is free, so the parts shrink to about
        // 0.82.
        var adjust = new GameSceneAdjust { board = board, playercontainer = container, undoHandler = undo, preferredHeight = 1060, spaceGameHud = 200 };
        // Later children are drawn over earlier ones, so the background comes first and the
        // head-up display after the board and the panels.
        var ui = new SceneObject("ui_layer", Place.Stretch)
        {
            GameBackground.Build(),
            brandHolder,
            board,
            container,
            undo,
            CodePanel(),
            InMatch.InMatchLayout.ChatCorner(),
            Build(),
        };
        if (remote)
            ui.Add(Lobby.MatchingLayout.Build());
        ui.Add(InMatch.InMatchLayout.WatchingOverlay());
        // No fields are set, so the handler searches the scene for a chat panel and uses the
        // running match controller.
        ui.Add(new SceneObject("back_key") { new GameBackHandler() });
        ui.Add(new SceneObject("fit") { adjust });
        var canvas = new SceneObject("Canvas") { new Canvas(), ui };
        // Beside the game's own layer, which hides when the final's winner is shown on the bracket.
        if (remote)
            canvas.Add(Lobby.TournamentLayout.Build());
        // Last under the canvas, and outside "ui_layer", so that modals lie above the bracket and
        // stay visible when the game's layer is hidden.
        canvas.Add(new SceneObject("modal_layer", Place.Stretch));
        return canvas;
    }
}
