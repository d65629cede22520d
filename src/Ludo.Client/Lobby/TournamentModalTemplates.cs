/*
 * Builds the tournament entry and rules modals as scene trees in code and connects them to
 * `TournamentGameStart` and `TournamentInfoModal`. Both builders work in the same order: widgets
 * needed later are made first and kept in locals, then nested under a root named by the
 * component's `TemplateName`, then handed over in the `With` callback, which also attaches the
 * click handlers. The entry's chest row starts empty and the modal receives `Chest` as a factory,
 * whereas the rules pages are all created here.
 */
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>
/// The tournament entry ("TournamentGameStartModal": the chest row "panel/chests/row/chest_N"
/// between the arrows, the stake, the prize text, the prize pop-up "panel/tooltip", the rules and
/// start buttons) and the rules ("TournamentInfoModal": four pages on "panel/view/pages", arrows
/// and dots "panel/dots/0..3", the start button).
/// </summary>
public static class TournamentModalTemplates
{
    /// <summary>
    /// Size of the entry panel only; the rules panel takes its width from
    /// `TournamentInfoModal.PageWidth`.
    /// </summary>
    public const float Width = 640, Height = 900;
    /// <summary>
    /// Paths below the modal root. The last segment must equal the node name given in `Entry`, so
    /// renaming a node there means changing its constant too.
    /// </summary>
    public const string StartButton = "panel/start_btn", PlusButton = "panel/plus_btn", MinusButton = "panel/minus_btn";
    public const string InfoButton = "panel/info_btn", RulesButton = "panel/rules_btn", Tooltip = "panel/tooltip";

    public static SceneObject Entry()
    {
        // One chest page wide and without children; chests are added under it later from
        // `chestTemplate`.
        var row = new SceneObject("row", Place.Centre(TournamentGameStart.ChestPage, 260));
        // The mask clips the row to a 600 by 270 window, so chests lying outside it stay hidden.
        var chests = new SceneObject("chests", Place.Top(Width - 40, 270, y: -120)) { new RectMask2D(), row };
        // The texts are created apart from the tree so the modal can be given direct references to
        // them. With `raycastTarget` off they don't take clicks.
        var stake = new Text("0") { fontSize = ModalLook.HeadingSize, bold = true, color = Palette.Gold, raycastTarget = false };
        var win = new Text("") { fontSize = ModalLook.BodySize, bold = true, color = Palette.TextLight, raycastTarget = false };
        var gems = new Text("") { fontSize = ModalLook.BodySize, bold = true, color = Palette.Gem, alignment = TextAnchor.MiddleLeft, raycastTarget = false };
        var gold = new Text("") { fontSize = ModalLook.BodySize, bold = true, color = Palette.Gold, alignment = TextAnchor.MiddleLeft, raycastTarget = false };
        var dice = new Text("") { fontSize = ModalLook.BodySize, bold = true, color = Palette.TextLight, alignment = TextAnchor.MiddleLeft, raycastTarget = false };
        // Fits between the prize text and the start button: it spans 536 to 750 from the panel's
        // top, while the button's top edge lies at 900 - 36 - 96 = 768. A taller box would run
        // into the button.
        var tooltip = LookStyle.Well("tooltip", Place.Top(520, 214, y: -536), ModalLook.PanelRadius,
            LookStyle.Label("heading", Place.Top(480, 40, y: -10), ModalLook.SmallSize, "REWARDS", bold: true),
            RangeRow("gems", -50, "reward_gem", gems),
            RangeRow("gold", -100, "reward_gold", gold),
            RangeRow("dice", -150, "reward_dice", dice));
        // The arrows overlap the ends of the chest window, so they follow `chests` in the panel's
        // child list.
        var plus = IconButton.Build("plus_btn", Place.Top(84, 84, x: 260, y: -210), "plus", ModalLook.Green);
        var minus = IconButton.Build("minus_btn", Place.Top(84, 84, x: -260, y: -210), "minus", ModalLook.Red);
        var info = IconButton.Build("info_btn", Place.Top(56, 56, x: 200, y: -471), "info", Palette.Violet);
        var rules = ModalLook.Button("rules_btn", Place.TopLeft(150, 64, x: 18, y: -24), Palette.Violet, out var rulesButton, out _, "RULES");
        // Shrinks the caption for this narrower, 150-wide button. It relies on the button having a
        // "label" child with a `Text`; without one this throws.
        rules.FindChild("label")!.GetComponent<Text>()!.fontSize = ModalLook.SmallSize;
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        var start = ModalLook.Button("start_btn", Place.Bottom(320, 96, y: 36), ModalLook.Green, out var startButton, out _, "PLAY");
        // The modal's `startBtn` is this toggler, while clicks are wired to `startButton`, the
        // button on the same object.
        var toggler = start.AddComponent(new ButtonToggler());

        // `dim`, `around`, `heading` and `panel` are assigned as the tree is evaluated, which is
        // why the callback after it can use them.
        return new SceneObject(TournamentGameStart.TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                ModalLook.Label("heading", Place.Top(Width - 360, 80, y: -24), ModalLook.HeadingSize, out var heading, bold: true, tag: "TOURNAMENT"),
                chests,
                minus,
                plus,
                LookStyle.Label("entry_label", Place.Top(300, 34, y: -388), ModalLook.SmallSize, "ENTRY"),
                new SceneObject("stake", Place.Top(300, 60, y: -418)) { stake, LookStyle.TextShadow() },
                new SceneObject("win_text", Place.Top(420, 50, y: -478)) { win },
                info,
                tooltip,
                rules,
                start,
                close,
            ]).Keep(out var panel),
        }.With<TournamentGameStart>(m =>
        {
            m.Frame(panel, dim, around);
            m.heading = heading;
            m.chestContainer = row;
            m.betAmount = stake;
            m.winText = win;
            m.gemRewardRange = gems;
            m.goldRewardRange = gold;
            m.diceRewardRange = dice;
            m.tooltip = tooltip;
            m.startBtn = toggler;
            m.plusBtn = plus.GetComponent<IconButton>()!.button;
            m.minusBtn = minus.GetComponent<IconButton>()!.button;
            // Passes the method, not a built chest, so each call yields a new object with its own
            // picture, button and spinner.
            m.chestTemplate = Chest;
            m.plusBtn!.onClick.AddListener(m.OnPlusBtnClicked);
            m.minusBtn!.onClick.AddListener(m.OnMinusBtnClicked);
            // Two similar handlers: this one belongs to the small button beside the prize text,
            // the next to the "RULES" button.
            info.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnClickInfoBtn);
            rulesButton.onClick.AddListener(m.OnClickTournamentInfoBtn);
            startButton.onClick.AddListener(m.OnStartBtnClicked);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>
    /// The caller supplies `value` and so keeps the reference for later updates. `y` is measured
    /// from the tooltip's top; rows are 48 high and placed 50 apart, leaving a gap of 2.
    /// </summary>
    static SceneObject RangeRow(string name, float y, string art, Text value) =>
        new(name, Place.Top(460, 48, y: y))
        {
            new SceneObject("icon", Place.Left(46, 46, x: 10)) { LookStyle.Art(art) },
            new SceneObject("value", Place.Fill(left: 80)) { value },
        };

    /// <summary>A chest of the row: its picture with a button, and the spinner shown until its picture is there.</summary>
    static SceneObject Chest()
    {
        var spinner = new SceneObject("spinner", Place.Centre(80, 80)) { LookStyle.Art("ring_spinner"), new Core.Ui.Animations.Spinner { speed = 180 } };
        var picture = new Image(SpriteLibrary.Get("chest_tournament")) { preserveAspect = true };
        // The button sits on the inner "chest", not on the returned root, and uses the picture as
        // its target graphic. The spinner comes last so that it lies over the picture.
        return new SceneObject("chest", Place.Centre(260, 260))
        {
            new SceneObject("chest", Place.Stretch) { picture, new Button { targetGraphic = picture } },
            spinner,
        };
    }

    public static SceneObject Rules()
    {
        // A strip holding the pages side by side, `Pages` times as wide as the window that shows
        // it.
        var pages = new SceneObject("pages", Place.Left(TournamentInfoModal.PageWidth * TournamentInfoModal.Pages, 520));
        // `titles` and `art` are indexed by page, so each needs at least
        // `TournamentInfoModal.Pages` entries; raising that number without extending both throws
        // in the loop.
        string[] titles = ["TOURN_RULE_1", "TOURN_RULE_2", "TOURN_RULE_3", "TOURN_RULE_4"];
        string[] art = ["mode_tournament", "trophy_1", "chest_tournament", "reward_gold"];
        for (int i = 0; i < TournamentInfoModal.Pages; i++)
        {
            // Page i starts i page widths along the strip, so shifting the strip left by one
            // `PageWidth` brings the next page into view.
            pages.Add(new SceneObject("page_" + i, Place.Left(TournamentInfoModal.PageWidth, 520, x: i * TournamentInfoModal.PageWidth))
            {
                new SceneObject("art", Place.Top(220, 220, y: -10)) { LookStyle.Art(art[i]) },
                ModalLook.Label("text", Place.Fill(left: 100, right: 100, top: 250, bottom: 10), ModalLook.BodySize, tag: titles[i]),
            });
        }
        // The mask is exactly one page wide, which keeps the neighbouring pages hidden.
        var view = new SceneObject("view", Place.Top(TournamentInfoModal.PageWidth, 520, y: -110)) { new RectMask2D(), pages };
        var dots = new SceneObject("dots", Place.Bottom(160, 30, y: 150));
        // Dots are named by page index, giving paths such as "panel/dots/2". They start at 8, 48,
        // 88 and 128; the last ends at 152, leaving the same margin of 8 in the 160-wide box. A
        // radius of 12 on a 24 square makes a circle.
        for (int i = 0; i < TournamentInfoModal.Pages; i++)
            dots.Add(new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Place.Left(24, 24, x: 8 + i * 40)) { new Image(Color.white) { cornerRadius = 12, raycastTarget = false } });
        // Ends 90 from the panel's edge, clear of the page text, which is inset by 100.
        var left = IconButton.Build("left_btn", Place.Left(80, 80, x: 10, y: 30), "back", Palette.Violet);
        var right = IconButton.Build("right_btn", Place.Right(80, 80, x: -10, y: 30), "play", Palette.Violet);
        var start = ModalLook.Button("start_btn", Place.Bottom(320, 96, y: 36), ModalLook.Green, out var startButton, out _, "PLAY");
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        return new SceneObject(TournamentInfoModal.TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(TournamentInfoModal.PageWidth, 820,
            [
                ModalLook.Label("heading", Place.Top(500, 80, y: -24), ModalLook.HeadingSize, bold: true, tag: "TOURNAMENT"),
                view,
                dots,
                left,
                right,
                start,
                close,
            ]).Keep(out var panel),
        }.With<TournamentInfoModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.pageContainer = pages;
            // Unlike the entry's plus and minus fields, these take the whole scene objects, so the
            // `Button` inside is looked up separately for the handlers.
            m.leftButton = left;
            m.rightButton = right;
            m.startBtn = start;
            m.activePageContainer = dots;
            left.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnLeftButton);
            right.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnRightButton);
            startButton.onClick.AddListener(m.OnClickStartButton);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
}
