/*
 * Builds the object trees of the events page: the event card, the player's box with its ranking,
 * and the page around them. Each main Build creates the objects, copies the parts into the fields
 * of a component (LbEventScrollItem, LbEventMemberBox or LbEventLayer) and connects the buttons to
 * that component's handlers. The large card nests a member box, and the page receives the card and
 * header builders as methods rather than finished objects. Object names matter as much as
 * structure, because the path constants and FindChild calls look parts up by name.
 */
using System.Numerics;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Events;

/// <summary>The layouts of the event card and of the player's box in it.</summary>
public static class LbEventCardTemplate
{
    /// <summary>
    /// Used for both anchor corners, so a part keeps its given size when the parent's size changes.
    /// </summary>
    static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>Anchored at the parent's centre, pivoted at its own left edge: the card's left-aligned parts.</summary>
    public static Place LeftAt(float width, float height, float x, float y) => new(Half, Half, new(0, 0.5f), new(x, y), new(width, height));

    /// <summary>
    /// The plain card is named event_card, and its member_container stays empty.
    /// </summary>
    public static SceneObject Build() => Build(withBox: false);

    /// <summary>A card 800 wide; the page's large card also carries the player's box under it.</summary>
    public static SceneObject Build(bool withBox)
    {
        var card = new LbEventScrollItem
        {
            twoPlayerIcon = SpriteLibrary.Get("mode_classic"),
            fourPlayerIcon = SpriteLibrary.Get("mode_team"),
            orangeClock = SpriteLibrary.Get("glyph_clock"),
            redClock = SpriteLibrary.Get("glyph_clock"),
        };

        // Keep hands out a part from inside the initialiser, so the tree can stay nested while the
        // card still gets references to the image, gradient, outline and shadow.
        var background = new SceneObject("background", Place.Stretch)
        {
            LookStyle.Fill(Color.white, ModalLook.PanelRadius + 4).Keep(out var backImage),
            new Gradient().Keep(out var backGradient),
            new Outline { effectDistance = new Vector2(3, -3) }.Keep(out var outline),
            new Shadow { effectDistance = new Vector2(0, -8) }.Keep(out var shadow),
        };
        var board = new SceneObject("board", Place.Right(300, 300, x: -10, y: 30)) { LookStyle.Art("sunburst", new Color(1, 1, 1, 0.12f)) };
        background.Add(board);

        var icon = new SceneObject("icon", Place.Centre(300, 300)) { LookStyle.Art("mode_classic").Keep(out var iconImage) };
        var trophyObj = new SceneObject("trophy", LeftAt(70, 70, LbEventScrollItem.activeLeftAlignX, 0)) { LookStyle.Art("trophy_1").Keep(out var trophyImage) };

        var timerLabel = LookStyle.Value("timer", Place.Left(200, 34, x: 46), ModalLook.SmallSize, alignment: TextAnchor.MiddleLeft);
        var track = new SceneObject("track", Place.Left(LbEventScrollItem.TIMER_ORIGINAL, 16, x: 8, y: -40)) { LookStyle.Fill(LookStyle.Inset, 8) };
        // The left pivot holds the start of the bar in place while its width changes. This bar
        // begins at width 0, whereas the entry bar further down begins at the full TIMER_ORIGINAL.
        var bar = new SceneObject("fill", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(0, 16))) { LookStyle.Fill(Palette.ButtonRed, 8) };
        track.Add(bar);
        var timerBox = new SceneObject("timer_container", LeftAt(250, 48, LbEventScrollItem.activeLeftAlignX, 140))
        {
            new SceneObject("base", Place.Stretch) { LookStyle.Fill(LookStyle.Inset, 24) },
            new SceneObject("clock", Place.Left(36, 36, x: 6)) { LookStyle.Art("glyph_clock", Palette.Gold).Keep(out var clockImage) },
            timerLabel,
            track,
        };

        var winLabel = LookStyle.Value("win_type", LeftAt(420, 60, LbEventScrollItem.activeLeftAlignX, -30), ModalLook.HeadingSize, alignment: TextAnchor.MiddleLeft);
        winLabel.Add(new Gradient().Keep(out var winGradient));
        winLabel.Add(new Outline { effectColor = new Color(0.2f, 0.1f, 0.4f, 1), effectDistance = new Vector2(2, -2) });
        var roomLabel = LookStyle.Value("room_type", Place.Centre(140, 30), ModalLook.SmallSize);
        var roomBox = new SceneObject("roomtype_container", LeftAt(150, 35, LbEventScrollItem.activeLeftAlignX, 40))
        {
            new SceneObject("base", Place.Centre(150, 35)) { LookStyle.Fill(Color.white, 17), new Outline { effectDistance = new Vector2(2, -2) } },
            roomLabel,
        };
        // Two chips 170 wide at 0 and 180 leave a gap of 10 and end at 350, inside the container's
        // 360.
        var rewards = new SceneObject("reward_container", LeftAt(360, 56, LbEventScrollItem.activeLeftAlignX, -140))
        {
            RewardChip("gold", LbEventArt.Gold, 0),
            RewardChip("gems", LbEventArt.Gem, 180),
        };
        var sub = LookStyle.Value("sub_info", LeftAt(420, 40, LbEventScrollItem.activeLeftAlignX, 20), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft);

        var cost = LookStyle.Value("room_cost", Place.Right(110, 44, x: -14), ModalLook.ButtonLabelSize, alignment: TextAnchor.MiddleRight);
        // Anchor and pivot are both the bottom right corner, so the offset is a margin of 24 from
        // each edge. The box ends at 24 + 56 = 80, below the entry time strip, which starts at 150
        // from the same corner.
        var entry = new SceneObject("entry_container", new Place(new(1, 0), new(1, 0), new(1, 0), new(-24, 24), new(262, 56)))
        {
            new SceneObject("base", Place.Stretch) { LookStyle.Fill(LookStyle.Inset, 28) },
            LookStyle.Label("text", Place.Left(80, 44, x: 14), ModalLook.SmallSize, "ENTRY"),
            new SceneObject("coin", Place.Right(40, 40, x: -124)) { LookStyle.Art(LbEventArt.Gold) },
            cost,
        };
        var entryTrack = new SceneObject("track", Place.Left(LbEventScrollItem.TIMER_ORIGINAL, 16, x: 44, y: -2)) { LookStyle.Fill(LookStyle.Inset, 8) };
        var entryBar = new SceneObject("fill", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(LbEventScrollItem.TIMER_ORIGINAL, 16))) { LookStyle.Fill(Palette.Gold, 8) };
        entryTrack.Add(entryBar);
        var entryTime = new SceneObject("entry_time_container", new Place(new(1, 0), new(1, 0), new(1, 0), new(-24, 150), new(340, 40)))
        {
            new SceneObject("lock", Place.Left(30, 30, x: 6)) { LookStyle.Art("glyph_lock", LookStyle.SoftText) },
            entryTrack,
            LookStyle.Value("entry_timer", Place.Right(130, 36), ModalLook.SmallSize, alignment: TextAnchor.MiddleRight),
        };

        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -14, y: -14), "close", ModalLook.Red);
        // The group covers the button with its icon, so both can be faded as one.
        close.Add(new CanvasGroup());
        // The close button takes 14 to 86 from the right edge, so starting at 98 leaves a gap of
        // 12.
        var info = IconButton.Build("info_btn", Place.TopRight(72, 72, x: -98, y: -14), "info", Palette.Violet);

        // LbEventLayerTemplate.LargeCard looks for the name large_card, so the two must change
        // together. The height is given twice: as the object's size, and in a LayoutElement for
        // the list's layout group, which controls the height of its children.
        var root = new SceneObject(withBox ? "large_card" : "event_card", Place.Centre(LbEventScrollItem.Width, LbEventScrollItem.INACTIVE_HEIGHT))
        {
            background,
            new Button { targetGraphic = backImage, transition = Transition.None }.Keep(out var action),
            new ButtonScale().Keep(out var scale),
            new LayoutElement { minHeight = LbEventScrollItem.INACTIVE_HEIGHT, preferredHeight = LbEventScrollItem.INACTIVE_HEIGHT }.Keep(out var layout),
            icon,
            trophyObj,
            timerBox,
            winLabel,
            roomBox,
            rewards,
            sub,
            entry,
            entryTime,
            info,
            close,
        };
        trophyObj.SetActive(false);
        // Anchored to the card's bottom edge with the pivot at its own top, so it hangs below the
        // card and follows that edge when the card's height changes.
        var members = new SceneObject("member_container", new Place(new(0.5f, 0), new(0.5f, 0), new(0.5f, 1), Vector2.Zero, new(LbEventScrollItem.Width, 600)));
        root.Add(members);
        // The button sits on the root, while the visible surface is this child image. Taps have to
        // hit the image to reach the button, so it must take raycasts.
        backImage.raycastTarget = true;
        card.background = backImage;
        card.backGradient = backGradient;
        card.outline = outline;
        card.shadow = shadow;
        card.board = board;
        card.icon = iconImage;
        card.trophy = trophyImage;
        card.clock = clockImage;
        card.timer = timerLabel.GetComponent<Text>();
        card.timerContainer = timerBox;
        card.fillRect = bar.transform;
        card.winType = winLabel.GetComponent<Text>();
        card.winTypeGradient = winGradient;
        card.roomType = roomLabel.GetComponent<Text>();
        card.roomtypeContainer = roomBox;
        card.rewardContainer = rewards;
        card.subInfo = sub.GetComponent<Text>();
        card.roomCost = cost.GetComponent<Text>();
        card.entryContainer = entry;
        card.entryTimeContainer = entryTime;
        card.entryFillRect = entryBar.transform;
        // This lookup depends on the name given to the label above; with the !, a mismatch shows
        // only at run time.
        card.entryTimer = entryTime.FindChild("entry_timer")!.GetComponent<Text>();
        card.closeBtn = close;
        card.infoBtn = info;
        card.actionBtn = action;
        card.actionScale = scale;
        card.layout = layout;
        card.memberContainer = members;
        // Joined to the tree once its fields are filled, so it does not start with missing
        // references.
        root.Add(card);
        action.onClick.AddListener(card.OnClickActionBtn);
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(card.OnClickCloseBtn);
        info.GetComponent<IconButton>()!.button!.onClick.AddListener(card.OnClickInfoBtn);
        if (withBox)
        {
            // The box starts hidden and is reached through card.memberBox, which stays unset on a
            // card built without it.
            var box = LbEventMemberBoxTemplate.Build();
            box.SetActive(false);
            members.Add(box);
            card.memberBox = box.GetComponent<LbEventMemberBox>();
        }
        return root;
    }

    /// <summary>
    /// The art name also picks the text colour: LbEventArt.Gold gives gold, any other name the gem
    /// colour. The count starts 60 in, clear of the icon, which ends at 6 + 48 = 54.
    /// </summary>
    static SceneObject RewardChip(string name, string art, float x) => new(name, Place.Left(170, 56, x: x))
    {
        new SceneObject("base", Place.Stretch) { LookStyle.Fill(LookStyle.Inset, 28) },
        new SceneObject("icon", Place.Left(48, 48, x: 6)) { LookStyle.Art(art) },
        LookStyle.Value("count", Place.Fill(left: 60, right: 10), ModalLook.BodySize, color: art == LbEventArt.Gold ? Palette.Gold : Palette.Gem, alignment: TextAnchor.MiddleLeft),
    };
}

/// <summary>The player's box: a head with the join, play or streak controls, and the ranking under it.</summary>
public static class LbEventMemberBoxTemplate
{
    /// <summary>
    /// RankingArea places the ranking 12 below this height, so a change here moves and resizes the
    /// ranking as well.
    /// </summary>
    public const float HeadHeight = 270;
    /// <summary>
    /// These paths start at the member box and repeat the object names used in Build, so rename
    /// both together. LbEventLayerTemplate.Box ends with a slash and can be put in front of them to
    /// get the path from the page.
    /// </summary>
    public const string JoinButton = "head/join_container/join_btn", PlayButton = "head/play_container/play_btn";
    public const string KeepButton = "head/reset_container/play_on_btn", ResetButton = "head/reset_container/reset_btn";

    public static SceneObject Build()
    {
        var box = new LbEventMemberBox();
        float w = LbEventScrollItem.Width;

        var dp = Social.FbAvatar.Build("dp", Place.TopLeft(76, 76, x: 14, y: -10));
        var points = LookStyle.Value("point_txt", Place.TopLeft(260, 40, x: 104, y: -28), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var info = IconButton.Build("info_btn", Place.TopLeft(56, 56, x: 330, y: -20), "question", Palette.Violet);
        var arrow = new SceneObject("arrow", Place.Centre(44, 44)) { LookStyle.Art("glyph_next", Color.white) };
        // The quarter turn is on the inner glyph, while box.arrow gets the outer pivot. Code that
        // turns the pivot can therefore start from zero and ignore this angle.
        arrow.transform.localEulerAngles = new Vector3(0, 0, -90);
        var arrowPivot = new SceneObject("arrow_pivot", Place.Centre(44, 44)) { arrow };
        var expand = new SceneObject("expand_container", Place.TopRight(76, 64, x: -14, y: -16))
        {
            LookStyle.Fill(LookStyle.Inset, 20),
            new Button { transition = Transition.None }.Keep(out var expandBtn),
            arrowPivot,
        };

        // Takes the same area as join_container: of the head's 270, 100 at the top and 10 at the
        // bottom are left free, which gives 160.
        var overlay = new SceneObject("overlay", Place.Fill(left: 10, right: 10, top: 100, bottom: 10))
        {
            LookStyle.Fill(new Color(1, 1, 1, 0.06f), ModalLook.PanelRadius),
        };
        var joinCost = LookStyle.Value("entry_cost", Place.Right(110, 40, x: -20), ModalLook.ButtonLabelSize, alignment: TextAnchor.MiddleRight);
        var joinBtnObj = ModalLook.Button("join_btn", Place.Right(300, 96, x: -20), ModalLook.Green, out var joinButton, out _, "JOIN");
        // The cost and the coin reach 136 + 40 = 176 in from the right edge of the 300 wide
        // button, so the label moves 60 to the left to make room.
        joinBtnObj.FindChild("label")!.transform.anchoredPosition = new Vector2(-60, 2);
        joinBtnObj.Add(new SceneObject("coin", Place.Right(40, 40, x: -136)) { LookStyle.Art(LbEventArt.Gold) });
        joinBtnObj.Add(joinCost);
        joinBtnObj.Add(new ButtonScale());
        var entryTrack = new SceneObject("track", Place.Left(LbEventMemberBox.ENTRY_TIMER_BASE, 18, x: 62, y: -24)) { LookStyle.Fill(LookStyle.Inset, 9) };
        // Starts at the full track width, and the left pivot makes it shrink towards the clock.
        var entryFill = new SceneObject("fill", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(LbEventMemberBox.ENTRY_TIMER_BASE, 18))) { LookStyle.Fill(Palette.Gold, 9) };
        entryTrack.Add(entryFill);
        var join = new SceneObject("join_container", Place.Fill(left: 10, right: 10, top: 100, bottom: 10))
        {
            LookStyle.Label("entry_label", Place.Left(260, 40, x: 20, y: 24), ModalLook.SmallSize, "LBE_ENTRY_CLOSES", alignment: TextAnchor.MiddleLeft),
            new SceneObject("clock", Place.Left(36, 36, x: 20, y: -24)) { LookStyle.Art("glyph_clock", Palette.Gold) },
            entryTrack,
            LookStyle.Value("timer_txt", Place.Left(130, 36, x: 222, y: -24), ModalLook.SmallSize, alignment: TextAnchor.MiddleLeft),
            joinBtnObj,
        };

        var streak = LbEventStreak.Build("streak", Place.TopLeft(700, 200, x: 24, y: -84));
        // The streak is laid out at 700 by 200 and shown at about 392 by 112. Its own bar widths
        // and box distances stay in unscaled units, so the constants of LbEventStreak hold at this
        // size too.
        streak.transform.localScale = new Vector3(0.56f, 0.56f, 1);
        var play = new SceneObject("play_container", Place.BottomRight(210, 150, x: -14, y: 20))
        {
            ModalLook.Button("play_btn", Place.Centre(200, 96), ModalLook.Green, out var playButton, out _, "PLAY").Keep(out var playObj),
        };
        playObj.Add(new ButtonScale());
        // The label is empty because the gem and the cost fill the button; the words stand in
        // play_on_text, which sits above the container's top edge.
        var keepObj = ModalLook.Button("play_on_btn", Place.Top(210, 80), ModalLook.Green, out var keepButton, out _, "");
        keepObj.Add(new SceneObject("gem", Place.Left(40, 40, x: 40)) { LookStyle.Art(LbEventArt.Gem) });
        var keepCost = LookStyle.Value("play_on_cost", Place.Fill(left: 84, bottom: 4), ModalLook.ButtonLabelSize, alignment: TextAnchor.MiddleLeft);
        keepObj.Add(keepCost);
        var playOn = LookStyle.Label("play_on_text", Place.Top(210, 30, y: 34), ModalLook.SmallSize - 4, "PLAY_ON_FOR");
        var resetBtn = ModalLook.Button("reset_btn", Place.Bottom(210, 58), ModalLook.Red, out var resetButton, out var resetLabel, "LBE_RESET");
        var reset = new SceneObject("reset_container", Place.BottomRight(210, 180, x: -14, y: 12)) { playOn, keepObj, resetBtn };
        var ended = LookStyle.Label("event_ended", Place.BottomRight(230, 90, x: -10, y: 40), ModalLook.BodySize, "EVENT_ENDED", bold: true);
        ended.GetComponent<Text>()!.wrap = true;

        // The size comes from LbEventMemberBox.WinTooltip, so layout and component share one
        // value. Each tip is a wrapper around its text, so the component can handle a whole line
        // through tip1 or tip2.
        var tooltip = new SceneObject("tooltip", Place.TopLeft(LbEventMemberBox.WinTooltip.X, LbEventMemberBox.WinTooltip.Y, x: 240, y: -80))
        {
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(Palette.TextLight, ModalLook.ButtonRadius) },
            LookStyle.Value("header", Place.TopStrip(40, y: -8), ModalLook.SmallSize, color: Palette.TextDark, shadow: false),
            new SceneObject("tip1", Place.TopStrip(56, y: -44, margin: 10))
            {
                ModalLook.Label("text", Place.Stretch, ModalLook.SmallSize - 4, out var tip1Label, color: Palette.TextDark, alignment: TextAnchor.MiddleLeft),
            },
            new SceneObject("tip2", Place.TopStrip(56, y: -100, margin: 10))
            {
                ModalLook.Label("text", Place.Stretch, ModalLook.SmallSize - 4, out var tip2Label, color: Palette.TextDark, alignment: TextAnchor.MiddleLeft),
            },
        };
        tooltip.SetActive(false);
        // The tips have a fixed height of 56, so a long translation wraps first and then shrinks,
        // down to size 12 at the least, instead of spilling over the next line.
        foreach (var t in new[] { tip1Label, tip2Label })
            if (t.gameObject.GetComponent<Text>() is { } text)
            {
                text.wrap = true;
                text.resizeTextForBestFit = true;
                text.resizeTextMinSize = 12;
                text.resizeTextMaxSize = ModalLook.SmallSize - 4;
            }

        // Later children lie over earlier ones, so back and face come first. Join, play, reset and
        // the ended line share the right side of the head and are all active when Build returns;
        // the box component gets a reference to each so that it can choose between them.
        var head = new SceneObject("head", Place.TopStrip(LbEventMemberBoxTemplate.HeadHeight))
        {
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(LookStyle.CardBack, ModalLook.PanelRadius) },
            new SceneObject("face", Place.Stretch) { LookStyle.Fill(Palette.Panel, ModalLook.PanelRadius) },
            dp, points, info, expand, overlay, join, streak, play, reset, ended,
        };

        var ranking = RankingArea(out var content, out var view, out var holder, out var myRow);
        var spinner = new SceneObject("spinner", Place.Centre(90, 90)) { LookStyle.Art("ring_spinner", Palette.Gold), new Spinner { speed = 240 } };
        spinner.SetActive(false);

        // The pivot is at the top, so a change of height moves the bottom edge and leaves the head
        // in place. Tooltip and spinner come last, to lie over the head and the ranking.
        var root = new SceneObject("member_box", new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(w, 700)))
        {
            head,
            ranking,
            tooltip,
            spinner,
        };
        box.scrollView = view;
        box.myCardHolder = holder;
        box.myCardItem = myRow;
        box.joinContainer = join;
        box.playContainer = play;
        box.resetContainer = reset;
        box.expandContainer = expand;
        box.overlay = overlay;
        box.tooltip = tooltip;
        box.tip1 = tooltip.FindChild("tip1");
        box.tip2 = tooltip.FindChild("tip2");
        // The component gets the pivot, not the glyph inside it, which keeps its fixed quarter
        // turn.
        box.arrow = arrowPivot;
        box.spinner = spinner;
        box.pointTxt = points.GetComponent<Text>();
        box.playOnCost = keepCost.GetComponent<Text>();
        // For this line and the ended line the locale component is kept instead of the Text, so
        // they can be changed by key.
        box.playOnText = playOn.GetComponent<LocaleLabel>();
        box.eventEnded = ended.GetComponent<LocaleLabel>();
        box.tooltipHeader = tooltip.FindChild("header")!.GetComponent<Text>();
        box.tooltipText1 = tip1Label;
        box.tooltipText2 = tip2Label;
        box.resetTxt = resetLabel;
        box.entryCost = joinCost.GetComponent<Text>();
        box.timerTxt = join.FindChild("timer_txt")!.GetComponent<Text>();
        box.playBtn = playButton;
        box.joinBtn = joinButton;
        box.dp = dp.GetComponent<Social.FbAvatar>();
        box.streakContainer = streak.GetComponent<LbEventStreak>();
        box.fillRect = entryFill.transform;
        root.Add(box);
        joinButton.onClick.AddListener(box.OnClickJoinBtn);
        playButton.onClick.AddListener(box.OnClickPlayBtn);
        // Both buttons of reset_container share one handler, and the flag tells them apart: true
        // for the gem button, false for the reset button.
        keepButton.onClick.AddListener(() => box.OnClickReset(true));
        resetButton.onClick.AddListener(() => box.OnClickReset(false));
        info.GetComponent<IconButton>()!.button!.onClick.AddListener(box.OnClickInfoBtn);
        expandBtn.onClick.AddListener(box.OnClickExpand);
        // Taps on the pinned row arrive through the clear layer on top of it, not through the row
        // itself.
        holder.FindChild("tap")!.GetComponent<Button>()!.onClick.AddListener(box.OnClickMyCard);
        return root;
    }

    /// <summary>The ranking under the head: the scrolled rows, and over them the pinned own row.</summary>
    static SceneObject RankingArea(out SceneObject content, out DynamicScrollView view, out SceneObject holder, out LbEventMemberScrollItem myRow)
    {
        float top = HeadHeight + 12;
        var c = new SceneObject("content", Place.TopLeft(LbEventMemberScrollItem.Width, 0));
        content = c;
        // The anchors run the full height along the centre line and the pivot is the top left
        // corner, so moving left by half a row width centres the list. It is given the row builder
        // as a method, not finished rows.
        var list = ScrollList.Recycling("list", new Place(new(0.5f, 0), new(0.5f, 1), new(0, 1), new(-LbEventMemberScrollItem.Width / 2, 0), new(LbEventMemberScrollItem.Width, 0)), c, LbEventMemberScrollItem.Build);
        view = list.GetComponent<DynamicScrollView>()!;
        // Comes from the same builder as the scrolled rows, so the pinned row looks like them; the
        // new name keeps it apart in lookups.
        var row = LbEventMemberScrollItem.Build();
        row.name = "my_row";
        myRow = row.GetComponent<LbEventMemberScrollItem>()!;
        // Three layers from back to front: a shadow reaching 6 beyond each side, the row, and a
        // tap area. The tap image is almost fully transparent, because the button needs a graphic
        // to be hit but the row must stay visible.
        holder = new SceneObject("my_card", Place.Centre(LbEventMemberScrollItem.Width, LbEventMemberScrollItem.Height))
        {
            new SceneObject("shadow", Place.Fill(margin: -6)) { LookStyle.Fill(new Color(0, 0, 0, 0.35f), ModalLook.ButtonRadius + 6) },
            row,
            new SceneObject("tap", Place.Stretch) { new Image(new Color(0, 0, 0, 0.001f)), new Button { transition = Transition.None } },
        };
        holder.SetActive(false);
        // Stretched over the ranking and added after the list, so the pinned row lies above the
        // scrolled rows and does not move with them.
        var pins = new SceneObject("pin_area", Place.Stretch) { holder };
        // Stretched to the parent but 282 shorter, with its centre lowered by half of that. In a
        // box 700 high this gives a height of 418 and a centre 141 down, so the top edge lies 282
        // below the box's top and the bottom edges meet.
        return new SceneObject("ranking", new Place(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, -top / 2), new(0, -top)))
        {
            list,
            pins,
        };
    }
}

/// <summary>
/// The events page: under the title bar the history button, the list of event cards and, over it,
/// the page's large card; the page message, the spinner, the win-points banner and the history panel.
/// Open, its parts are under "Canvas/modal_layer/LbEventLayer(Clone)/panel/content/".
/// </summary>
public static class LbEventLayerTemplate
{
    public const string Name = LbEventLayer.TemplateName;
    public const float ToolbarHeight = 96;
    /// <summary>
    /// The paths below build on each other and repeat the names given in Build and in the two other
    /// templates, so a renamed object needs its path changed too.
    /// </summary>
    public const string Content = "panel/content/";
    public const string Stage = Content + "stage/";
    public const string HistoryButton = Stage + "toolbar/history_btn";
    public const string EventList = Stage + "events/holder";
    /// <summary>
    /// Build leaves "top" empty, so this path and Box find something only once a large card has
    /// been placed there.
    /// </summary>
    public const string LargeCard = Stage + "top/large_card";
    public const string Box = LargeCard + "/member_container/member_box/";

    public static SceneObject Build()
    {
        // Starts at height 0 and hangs from the top centre.
        var holder = new SceneObject("holder", new Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(LbEventScrollItem.Width, 0)))
        {
            // Heights are controlled, so each child is sized from its LayoutElement, as cards and
            // the upcoming header provide. Widths are not, so each child keeps the width it was
            // built with.
            new VerticalLayoutGroup { spacing = 24, childAlignment = TextAnchor.UpperCenter, childControlHeight = true, childControlWidth = false, childForceExpandHeight = false, childForceExpandWidth = false, padding = new RectOffset(0, 0, 12, 0) }.Keep(out var layout),
        };
        var events = ScrollList.Build("events", Place.Fill(top: ToolbarHeight), holder);
        var toolbar = new SceneObject("toolbar", Place.TopStrip(ToolbarHeight))
        {
            LookStyle.Label("subtitle", Place.Left(380, 60, x: 28), ModalLook.BodySize, "LBE_PAGE_INFO", alignment: TextAnchor.MiddleLeft).Shrinking(ModalLook.SmallSize - 4),
            ModalLook.Button("history_btn", Place.Right(230, 72, x: -24), Palette.Violet, out var historyBtn, out _, "HISTORY"),
        };
        // A strip of no height that marks where the large card's centre goes. The card is anchored
        // by its centre, so at ExpandedHeight its top edge lies TopMargin below the toolbar: the
        // strip is lowered by the toolbar, the margin and half the card.
        var top = new SceneObject("top", Place.TopStrip(0, y: -ToolbarHeight - LbEventLayer.TopMargin - LbEventLayer.ExpandedHeight / 2));
        // The top strip follows the list, so the large card lies over the event cards.
        var stage = new SceneObject("stage", Place.Stretch) { new ReferenceWidthFit { referenceWidth = LbEventScrollItem.Width }.Keep(out var fit), toolbar, events, top };
        var infoObj = LookStyle.Label("info", Place.Centre(560, 200), ModalLook.BodySize, "NO_EVENTS");
        infoObj.GetComponent<Text>()!.wrap = true;
        // The message, the spinner, the win-points banner and the history panel all start hidden,
        // so a fresh page shows just the toolbar and an empty list.
        infoObj.SetActive(false);
        var spinner = new SceneObject("spinner", Place.Centre(110, 110)) { LookStyle.Art("ring_spinner", Palette.Gold), new Core.Ui.Animations.Spinner { speed = 240 } };
        spinner.SetActive(false);
        // The glow comes first and reaches 80 beyond each side, 680 by 460 in all, so it shows
        // around the panel.
        var winPoints = new SceneObject("win_points", Place.Centre(520, 300))
        {
            new SceneObject("glow", Place.Fill(margin: -80)) { LookStyle.Art("sunburst", Palette.Gold with { a = 0.5f }) },
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(ModalLook.PanelBack, ModalLook.PanelRadius), new Outline { effectColor = Palette.Gold, effectDistance = new Vector2(3, -3) } },
            LookStyle.Value("point", Place.Top(480, 150, y: -30), 120, color: Palette.Gold),
            LookStyle.Value("text", Place.Bottom(480, 80, y: 30), ModalLook.HeadingSize),
        };
        winPoints.SetActive(false);

        var histHolder = new SceneObject("content", Place.TopLeft(LbEventMemberScrollItem.Width, 0));
        // Stretched over the panel with the pivot at the top left: 20 free on each side, 190 at
        // the top and 220 - 190 = 30 at the bottom. The trophy row above ends at 104 + 70 = 174,
        // so it stays clear of the list.
        var histList = ScrollList.Recycling("list", new Place(Vector2.Zero, Vector2.One, new(0, 1), new(20, -190), new(-40, -220)), histHolder, LbEventMemberScrollItem.Build);
        var histInfo = LookStyle.Label("history_info", Place.Centre(560, 160), ModalLook.BodySize, "INFO_UNAVAILABLE");
        histInfo.GetComponent<Text>()!.wrap = true;
        histInfo.SetActive(false);
        var histClose = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        // The dimming image and the touch blocker cover the whole page behind the panel, so the
        // event list cannot be used while the history is open.
        var history = new SceneObject("history", Place.Stretch)
        {
            new Image(ModalLook.Dim),
            new TouchBlocker(),
            new SceneObject("panel", Place.Fill(left: 10, right: 10, top: 10, bottom: 10))
            {
                LookStyle.Fill(ModalLook.PanelBack, ModalLook.PanelRadius),
                new SceneObject("face", Place.Stretch) { LookStyle.Fill(Palette.Panel, ModalLook.PanelRadius) },
                LookStyle.Label("heading", Place.Top(460, 70, y: -16), ModalLook.HeadingSize, "LAST_EVENT", bold: true),
                new SceneObject("trophy", Place.TopLeft(70, 70, x: 30, y: -104)) { LookStyle.Art("trophy_1").Keep(out var histTrophy) },
                LookStyle.Value("points", Place.TopLeft(400, 60, x: 116, y: -110), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft).Keep(out var histPoints),
                histList,
                histInfo,
                histClose,
            },
        };
        history.SetActive(false);

        // The order sets what lies on top: stage first, then message, banner and spinner, with the
        // history over them all.
        var screen = FeatureScreen.Build(Name, "EVENTS", TitleButton.Close, [ChipKind.Gold, ChipKind.Gems], stage, infoObj, winPoints, spinner, history);
        var feature = screen.GetComponent<FeatureScreen>()!;
        return screen.With<LbEventLayer>(m =>
        {
            m.Frame(feature.panel!);
            m.content = feature.content;
            m.titleBar = feature.titleBar;
            m.eventContainer = events;
            m.eventHolder = holder;
            m.holderLayout = layout;
            m.topContainer = top;
            m.stage = fit;
            m.info = infoObj.GetComponent<LocaleLabel>();
            m.spinner = spinner;
            m.winPointContainer = winPoints;
            m.historyContainer = history;
            // The list object and its scroll view are kept separately, so the whole list can be
            // hidden without going through the view.
            m.histScrollContainer = histList;
            m.historyScrollView = histList.GetComponent<DynamicScrollView>();
            m.historyInfo = histInfo.GetComponent<LocaleLabel>();
            m.points = histPoints.GetComponent<Text>();
            m.historyTrophy = histTrophy;
            // Handed over as a method, so the layer can build a card for each event instead of
            // sharing one object.
            m.cardTemplate = LbEventCardTemplate.Build;
            // The header states its height of 60 in a LayoutElement, because the holder's layout
            // group would otherwise have no height to give it.
            m.headerTemplate = UpcomingHeader;
            historyBtn.onClick.AddListener(m.OnClickHistoryBtn);
            histClose.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnClickCloseHistory);
            // Skipped without an error when the screen has no title bar or the bar has no back
            // button.
            feature.titleBar?.backButton?.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>The line over the first event that has not started yet.</summary>
    public static SceneObject UpcomingHeader() => new("upcoming", Place.Top(LbEventScrollItem.Width, 60))
    {
        new LayoutElement { minHeight = 60, preferredHeight = 60 },
        new SceneObject("line", Place.Centre(LbEventScrollItem.Width, 2)) { LookStyle.Fill(new Color(1, 1, 1, 0.25f)) },
        new SceneObject("tag", Place.Centre(300, 50)) { LookStyle.Fill(ModalLook.PanelBack, 25) },
        LookStyle.Label("text", Place.Centre(300, 50), ModalLook.SmallSize, "UPCOMING", bold: true),
    };
}
