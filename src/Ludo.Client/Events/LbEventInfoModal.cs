/*
 * Shows the rules of one leaderboard event and counts its remaining times down. Build creates the
 * tree together with the component and writes the labels, bars, pages and dots straight into the
 * component's fields. Awake then measures the bar tracks, Initialize fills in the texts and
 * durations of the chosen event, and Update lowers the durations and redraws the timers each
 * frame. Initialize relies on the widths from Awake, because it ends with a first Update that
 * already sizes the bars. Arrows and swipes both turn pages through ShowPage.
 */
using System.Globalization;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Events;

/// <summary>
/// The rules of one event on three pages: what earns points and what a draw does; how many play and
/// the streak bonuses; how long the event and its entry last, counting down from the opening.
/// </summary>
public class LbEventInfoModal : BaseModal
{
    public const string TemplateName = "LbEventInfoModal";
    public const int Pages = 3;

    /// <summary>
    /// In seconds. maxDuration stays fixed as the full length of both bars, while the other two run
    /// down and stop at 0.
    /// </summary>
    public float maxDuration, endDuration, entryDuration;
    /// <summary>
    /// Full widths of the two bars, taken from their tracks in Awake.
    /// </summary>
    public float baseWidth, baseWidthEntry;
    /// <summary>
    /// Counts from 1, unlike the arrays: page 1 is pages[0] and dots[0].
    /// </summary>
    public int pageNo = 1;

    /// <summary>
    /// Labels may be missing; Set skips a null one.
    /// </summary>
    public Text? maxTime, timerText, winType, winText, typeText, playerInfo, draw, drawInfo, entryTime, entryTimer;
    public Text?[] extraPlayers = new Text?[3];
    public Text?[] streakPts = new Text?[3];
    public Image?[] trophies = new Image?[3];
    public SceneObject?[] pages = new SceneObject?[Pages];
    public Image?[] dots = new Image?[Pages];
    /// <summary>
    /// The dot pictures: circle marks the page on show and ring the others.
    /// </summary>
    public Sprite? circle, ring;
    public RectTransform? fill, entryFill;
    public Image? headTrophy;

    protected override void Awake()
    {
        base.Awake();
        // Measures the track, not the bar, because Update overwrites the bar's own width. Without
        // a bar or a parent the width is 0 and the bar stays empty.
        baseWidth = fill?.parent?.sizeDelta.X ?? 0;
        baseWidthEntry = entryFill?.parent?.sizeDelta.X ?? 0;
    }

    /// <summary>
    /// Falls back to the tag itself when there is no locale service or it returns null, so a label
    /// is never set to null.
    /// </summary>
    string Text(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    /// <summary>
    /// Loads an event into the modal. Calling it again starts over at page 1 with fresh durations;
    /// a null event throws.
    /// </summary>
    public void Initialize(LbEventScrollData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ShowPage(1);
        var configured = this.Service<ConfigManager>()?.GetLbEvent(eventData.eventId);
        // The configured event's times come first, then those in the user's own event info. With
        // neither, all durations are 0, and the timers and bars stay at zero.
        var time = configured?.time ?? this.Service<UserManager>()?.GetUser()?.lbEventInfo?.time;
        maxDuration = time?.maxDuration ?? 0;
        endDuration = time?.playDuration ?? 0;
        entryDuration = time?.entryDuration ?? 0;
        string name = eventData.winType.ToString();
        // Kill and goal events use the box at the foot of page 1 to tell how to earn more points;
        // other win types explain there what a draw does.
        if (eventData.winType is WinType.Kill or WinType.Goal)
        {
            Set(draw, name);
            Set(drawInfo, Text("MORE_POINTS").Replace("TYPE", name, StringComparison.Ordinal));
        }
        else
        {
            Set(draw, "Draw");
            Set(drawInfo, Text("LBE_DRAW_INFO"));
        }
        LbEventArt.SetTrophy(headTrophy, eventData.winType);
        Set(winType, name);
        Set(winText, Text("LBE_WIN_INFO").Replace("TYPE", name, StringComparison.Ordinal));
        Set(typeText, Text("LBE_TYPE_INFO").Replace("TYPE", name, StringComparison.Ordinal));
        // Replace changes every capital X, so a translation of this line may contain that letter
        // only as the placeholder.
        Set(playerInfo, Text("LBE_PLAYERS_INFO").Replace("X", eventData.population.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        Set(maxTime, Text("LBE_MAX_TIME").Replace("TIME", AppTime.FormatTime((int)maxDuration, 2, true), StringComparison.Ordinal));
        // Players beyond the first two: a population of 4 gives "+2 players", and 2 or fewer gives
        // "+0 players". The same text goes under all three medals.
        var extra = "+" + Math.Max(eventData.population - 2, 0).ToString(CultureInfo.InvariantCulture) + " players";
        foreach (var label in extraPlayers) Set(label, extra);
        for (int i = 0; i < 3; i++)
        {
            // A list shorter than three is padded with zeros: [1, 2] shows +1, +2 and +0. Entries
            // after the third are ignored.
            int pts = i < eventData.streakPoint.Count ? eventData.streakPoint[i] : 0;
            Set(streakPts[i], "+" + pts.ToString(CultureInfo.InvariantCulture));
            // Any type but Kill shows the goal trophy here, whereas the large trophy on page 1
            // receives the event's actual type.
            LbEventArt.SetTrophy(trophies[i], eventData.winType == WinType.Kill ? WinType.Kill : WinType.Goal);
        }
        // Fills the timers and bars at once, so the modal doesn't show old values until the next
        // frame. It also takes off the current frame's delta.
        Update();
    }

    static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    /// <summary>
    /// Makes one page visible and marks its dot. Out-of-range numbers are clamped, so 0 shows page
    /// 1 and 7 shows page 3; missing pages or dots are skipped.
    /// </summary>
    void ShowPage(int page)
    {
        pageNo = Math.Clamp(page, 1, Pages);
        for (int i = 0; i < Pages; i++)
        {
            pages[i]?.SetActive(i == pageNo - 1);
            if (dots[i] != null) dots[i]!.sprite = i == pageNo - 1 ? circle : ring;
        }
    }

    /// <summary>
    /// Goes forward and stops at the last page instead of wrapping round. The next button calls it
    /// too.
    /// </summary>
    public void OnSwipeLeft()
    {
        if (pageNo < Pages) ShowPage(pageNo + 1);
    }

    public void OnSwipeRight()
    {
        if (pageNo > 1) ShowPage(pageNo - 1);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Max stops the last step from going below zero: 0.01 left minus a 0.016 frame gives 0,
        // and from then on the guard skips the subtraction.
        if (entryDuration > 0) entryDuration = Math.Max(0, entryDuration - dt);
        if (endDuration > 0) endDuration = Math.Max(0, endDuration - dt);
        // The cast drops the fraction, so 59.9 seconds are formatted as 59.
        string entry = AppTime.FormatTime((int)entryDuration, 2, true);
        // Fetched anew each time, because the replacement uses up the placeholder and the finished
        // label can't serve as the template.
        Set(entryTime, Text("LBE_ENTRY_TIME").Replace("ENTRY_TIME", entry, StringComparison.Ordinal));
        Set(timerText, "Time Left: " + AppTime.FormatTime((int)endDuration, 2, true));
        Set(entryTimer, entry);
        // With 1800 of 3600 seconds left on a 520 wide track, the bar is 260 wide. The check on
        // maxDuration avoids dividing by zero when there is no time data, and the with expression
        // keeps the bar's height.
        if (fill != null) fill.sizeDelta = fill.sizeDelta with { X = maxDuration > 0 ? endDuration / maxDuration * baseWidth : 0 };
        // Measured against the whole event as well, not the entry period: 900 of 3600 seconds fill
        // a quarter of the track.
        if (entryFill != null) entryFill.sizeDelta = entryFill.sizeDelta with { X = maxDuration > 0 ? entryDuration / maxDuration * baseWidthEntry : 0 };
    }

    // ----- the layout -----

    public const float Width = 640, Height = 940;
    /// <summary>
    /// Paths from the modal's root; they must match the button names given in Build.
    /// </summary>
    public const string NextButton = "panel/next_btn", PreviousButton = "panel/prev_btn";

    /// <summary>
    /// Creates the component before the tree, since the Value calls write their labels directly
    /// into its fields through out arguments.
    /// </summary>
    public static SceneObject Build()
    {
        var m = new LbEventInfoModal { circle = SpriteLibrary.Get("glyph_star"), ring = SpriteLibrary.Get("glyph_minus") };
        var pagesRoot = new SceneObject("pages", Place.Fill(left: 30, right: 30, top: 110, bottom: 150));

        // Page 1: what counts.
        var p1 = new SceneObject("page_1", Place.Stretch)
        {
            new SceneObject("trophy", Place.Top(170, 170, y: -10)) { LookStyle.Art("trophy_1").Keep(out var bigTrophy) },
            Value("win_type", Place.Top(560, 60, y: -190), ModalLook.HeadingSize, Palette.Gold, out m.winType),
            Value("win_text", Place.Top(560, 80, y: -256), ModalLook.BodySize, null, out m.winText, wrap: true),
            Value("type_text", Place.Top(560, 80, y: -340), ModalLook.SmallSize, LookStyle.SoftText, out m.typeText, wrap: true),
            new SceneObject("draw_box", Place.Bottom(560, 170, y: 0))
            {
                LookStyle.Fill(LookStyle.Inset, ModalLook.PanelRadius),
                Value("draw", Place.Top(520, 50, y: -12), ModalLook.BodySize, Palette.Gold, out m.draw),
                Value("draw_info", Place.Fill(left: 20, right: 20, top: 64, bottom: 12), ModalLook.SmallSize, null, out m.drawInfo, wrap: true),
            },
        };
        m.headTrophy = bigTrophy;

        // Page 2: the players and the streak.
        var groups = new SceneObject("groups", Place.Top(560, 150, y: -80));
        // Offsets of -186, 0 and 186 leave a gap of 16 between boxes 170 wide.
        for (int i = 0; i < 3; i++)
        {
            var group = new SceneObject("group_" + i.ToString(CultureInfo.InvariantCulture), Place.Centre(170, 150, x: (i - 1) * 186))
            {
                LookStyle.Fill(LookStyle.Inset, ModalLook.PanelRadius),
                new SceneObject("medal", Place.Top(70, 70, y: -8)) { LookStyle.Art("medal_" + (i + 1).ToString(CultureInfo.InvariantCulture)) },
                Value("extra", Place.Bottom(160, 50, y: 12), ModalLook.SmallSize, null, out m.extraPlayers[i]),
            };
            groups.Add(group);
        }
        var streaks = new SceneObject("streaks", Place.Bottom(560, 190, y: 0));
        for (int i = 0; i < 3; i++)
        {
            streaks.Add(new SceneObject("streak_" + i.ToString(CultureInfo.InvariantCulture), Place.Centre(170, 170, x: (i - 1) * 186))
            {
                LookStyle.Fill(Palette.Darker(Palette.ButtonGreen, 0.35f), ModalLook.PanelRadius),
                new SceneObject("trophy", Place.Top(80, 80, y: -14)) { LookStyle.Art("trophy_1").Keep(out var t) },
                Value("pts", Place.Bottom(160, 50, y: 14), ModalLook.ButtonLabelSize, Palette.Gold, out m.streakPts[i]),
                LookStyle.Value("wins", Place.Bottom(160, 30, y: -34), ModalLook.SmallSize - 4, bold: false, color: LookStyle.SoftText).Keep(out var wins),
            });
            m.trophies[i] = t;
            // Gives "1 win", "2 wins" and "3+ wins"; the last box stands for every longer streak
            // too.
            wins.GetComponent<Text>()!.text = (i + 1).ToString(CultureInfo.InvariantCulture) + (i == 2 ? "+ wins" : i == 0 ? " win" : " wins");
        }
        var p2 = new SceneObject("page_2", Place.Stretch)
        {
            Value("player_info", Place.Top(560, 70, y: 0), ModalLook.BodySize, null, out m.playerInfo, wrap: true),
            groups,
            LookStyle.Label("streak_head", Place.Bottom(560, 60, y: 250), ModalLook.BodySize, "EARN_BONUS_POINT", bold: true),
            streaks,
        };

        // Page 3: the time.
        var track = new SceneObject("track", Place.Top(520, 24, y: -200)) { LookStyle.Fill(LookStyle.Inset, 12) };
        // Anchored and pivoted at the left middle, so a smaller width shortens the bar from the
        // right while its left end stays put.
        var bar = new SceneObject("fill", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), System.Numerics.Vector2.Zero, new(520, 24))) { LookStyle.Fill(Palette.ButtonRed, 12) };
        track.Add(bar);
        var entryTrack = new SceneObject("entry_track", Place.Top(520, 24, y: -400)) { LookStyle.Fill(LookStyle.Inset, 12) };
        var entryBar = new SceneObject("fill", new Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), System.Numerics.Vector2.Zero, new(520, 24))) { LookStyle.Fill(Palette.Gold, 12) };
        entryTrack.Add(entryBar);
        var p3 = new SceneObject("page_3", Place.Stretch)
        {
            new SceneObject("clock", Place.Top(110, 110, y: 0)) { LookStyle.Art("glyph_clock", Palette.Gold) },
            Value("timer_text", Place.Top(520, 50, y: -136), ModalLook.BodySize, null, out m.timerText),
            track,
            Value("entry_time", Place.Top(520, 80, y: -290), ModalLook.BodySize, null, out m.entryTime, wrap: true),
            Value("entry_timer", Place.Top(520, 44, y: -346), ModalLook.SmallSize, Palette.Gold, out m.entryTimer),
            entryTrack,
            Value("max_time", Place.Bottom(520, 90, y: 10), ModalLook.SmallSize, LookStyle.SoftText, out m.maxTime, wrap: true),
        };
        // Set before m joins the root, so the bars are known by the time Awake reads their
        // parents' widths.
        m.fill = bar.transform;
        m.entryFill = entryBar.transform;
        pagesRoot.Add(p1);
        pagesRoot.Add(p2);
        pagesRoot.Add(p3);
        // The order sets the page numbers and has to match the order of the dots.
        m.pages = [p1, p2, p3];

        var dotRow = new SceneObject("dots", Place.Bottom(200, 40, y: 110));
        for (int i = 0; i < Pages; i++)
        {
            // Every dot starts with the picture for a page not on show; ShowPage marks the current
            // one.
            var dot = new Image(SpriteLibrary.Get("glyph_minus")) { preserveAspect = true, raycastTarget = false, color = Palette.Gold };
            dotRow.Add(new SceneObject("dot_" + i.ToString(CultureInfo.InvariantCulture), Place.Centre(34, 34, x: (i - 1) * 50)) { dot });
            m.dots[i] = dot;
        }
        var prev = IconButton.Build("prev_btn", Place.BottomLeft(90, 90, x: 30, y: 30), "back", Palette.Violet);
        var next = IconButton.Build("next_btn", Place.BottomRight(90, 90, x: -30, y: 30), "next", Palette.Violet);
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        var ok = ModalLook.Button("ok_btn", Place.Bottom(240, 86, y: 32), ModalLook.Green, out var okButton, out _, "OKAY");

        var root = new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                LookStyle.Label("heading", Place.Top(Width - 200, 80, y: -20), ModalLook.HeadingSize, "EVENT_RULES", bold: true),
                pagesRoot,
                dotRow,
                prev,
                next,
                ok,
                close,
            ]).Keep(out var panel),
            m,
        }.With<SwipeDetector>(s =>
        {
            s.onSwipeLeft.AddListener(m.OnSwipeLeft);
            s.onSwipeRight.AddListener(m.OnSwipeRight);
        });
        m.Frame(panel, dim, around);
        around.onClick.AddListener(() => m.CloseModal());
        // The arrows reuse the swipe handlers, so the limits at the first and last page hold for
        // both. Previous matches a swipe to the right.
        prev.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnSwipeRight);
        next.GetComponent<IconButton>()!.button!.onClick.AddListener(m.OnSwipeLeft);
        close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        okButton.onClick.AddListener(() => m.CloseModal());
        return root;
    }

    /// <summary>
    /// Makes a label and returns its object for the tree, with its Text going out to a field. Sizes
    /// from BodySize up become bold, so the size argument also decides the weight.
    /// </summary>
    static SceneObject Value(string name, Place place, int size, Color? color, out Text? text, bool wrap = false)
    {
        var obj = LookStyle.Value(name, place, size, bold: size >= ModalLook.BodySize, color: color);
        text = obj.GetComponent<Text>();
        text!.wrap = wrap;
        return obj;
    }
}
