/*
 * Runs the league modal: the table of the running season, the result of a finished one, and the
 * rules and prizes. LeagueLayerTemplate.Build makes the scene tree and hands its parts and button
 * clicks to LeagueLayer. Initialize then either shows a state at once or has LeagueManager fetch
 * data, and the LeagueData event brings control to OnLeagueData, which fills the list and the
 * pinned own row. Page changes go through OpenPage, which keeps pageActive, slides the wrapper
 * and, for page 0, passes a pending or past result to PageLastLeague. LeagueScrollItem draws a
 * member's line in the list, in the pinned row and on the result page.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Social;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using static Ludo.Client.Events.CompetitionUi;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Events;

/// <summary>The table page's state.</summary>
public enum PageOneState { Loading = 0, LeagueList = 1, WinOneGame = 2, Locked = 3, Error = 4 }

/// <summary>One row of the league table.</summary>
public class LeagueScrollData : BaseScrollData
{
    public string? userId, name, avatarId;
    /// <summary>
    /// The rank also serves as the own row's position key: OnLeagueData copies it to myCardPos for
    /// the pinned row.
    /// </summary>
    public int rank;
    public long earning;
    /// <summary>
    /// Below 1 means no level is known; SetDisplay then hides the level line.
    /// </summary>
    public int level;

    /// <summary>1 promotion, 0 stay, −1 demotion.</summary>
    public int zone;
    /// <summary>
    /// True for the signed-in user's row: it gets its own background colour, and its presence lets
    /// the pinned row appear.
    /// </summary>
    public bool myCard;
}

/// <summary>The badge pictures of the leagues, "league_0" (none) to "league_6" (Titan).</summary>
public static class LeagueArt
{
    /// <summary>
    /// Out-of-range numbers are clamped so that the name asked for is one of league_0 to league_6:
    /// 9 gives "league_6" and -1 gives "league_0".
    /// </summary>
    public static Sprite Badge(int league) => SpriteLibrary.Get("league_" + Math.Clamp(league, 0, 6).ToString(CultureInfo.InvariantCulture));

    /// <summary>The result's movement: 1 up, −1 down, 0 the same league, with its message.</summary>
    public static (int Zone, string Tag) Movement(int from, int to) =>
        from < to ? (1, "LEAGUE_INCR") : to < from ? (-1, "LEAGUE_DECR") : (0, "LEAGUE_SAME");
}

/// <summary>
/// The league ("LeagueLayer"): six pages side by side, the last result (0), the table with the own
/// standing and the season's countdown (1), and four pages of rules and prizes (2 to 5).
/// </summary>
public class LeagueLayer : BaseModal, ILeagueLayer
{
    public const string TemplateName = "LeagueLayer";
    public const float PageWidth = 700, SlideTime = 0.35f;

    /// <summary>The pages stand this far apart; the wrapper slides by it.</summary>
    public const float PageStep = 800;

    /// <summary>
    /// Local Y of the pinned row's holder when the own row lies towards the list's head or foot;
    /// PositionMyCard picks between them.
    /// </summary>
    public const float PinnedTop = 290, PinnedBottom = -300;

    public SimpleScrollView? scrollView;
    /// <summary>
    /// The template assigns these parts after building the tree. They are nullable, and the methods
    /// here skip a part that is missing.
    /// </summary>
    public SceneObject? pageWrapper, prevBtn, nextBtn, lastLeagueBtn, ruleModeBtns, leagueList, leagueBoard, leagueSpinner, optionLastLeague, prizePage, closeBtn;
    /// <summary>
    /// ToggleBtn tints a button's image with these; the disabled one is the same white at 30%
    /// opacity.
    /// </summary>
    public Color enableColor = Color.white, disableColor = new(1, 1, 1, 0.3f);
    public Text? timer, leagueText;
    public SceneObject? endsTag;
    public Image? leagueBadge;
    public LocaleLabel? leagueMessage;
    public PageLastLeague? lastLeague;
    public LeagueScrollItem? myCard;
    /// <summary>
    /// The page last asked for, set at once by OpenPage and not when the slide ends. A quick second
    /// tap on an arrow therefore counts from the target page.
    /// </summary>
    public int pageActive = 1;
    /// <summary>
    /// prizeInit limits the filling of the prize rows to one pass. checkMyCardPos lets Update place
    /// the pinned row, and is true only while the list is shown and holds an own row.
    /// </summary>
    public bool prizeInit, checkMyCardPos;
    /// <summary>
    /// The own member's rank from the last data, handed to the scroll view to learn where that row
    /// stands; it has meaning only while checkMyCardPos is true.
    /// </summary>
    public int myCardPos;

    /// <summary>
    /// Holds the event subscription made in OnEnable and ended in OnDisable, so a hidden layer does
    /// not react to league data.
    /// </summary>
    readonly Listeners _listening = new();
    /// <summary>
    /// Pending delays: the close button's return on the result page, and the arrows' appearance in
    /// the rules. They are kept so that they can be cancelled when the page changes or the layer is
    /// destroyed.
    /// </summary>
    Sequence? _closeDelay, _rules;

    LeagueManager? League => this.Service<LeagueManager>();

    protected override void Awake()
    {
        base.Awake();
        // The arrows belong to the rules pages alone, so they start hidden; OpenLeagueRules brings
        // them in.
        Toggle(ruleModeBtns, false);
        if (ScaleAdjuster.IsTablet() && pageWrapper is not null)
            foreach (var page in pageWrapper.children) page.transform.localScale = new Vector3(0.88f, 0.88f, 1);
    }

    protected override void OnEnable()
    {
        _listening.Listen(this.Service<EventManager>(), EventNames.LeagueData, OnLeagueData);
        // A table that never comes leaves the page in its error state.
        ReplyBound.On(leagueSpinner, () => SetPageOneState(PageOneState.Error));
    }

    protected override void OnDisable() => _listening.Stop(this.Service<EventManager>());

    public override void Show() => gameObject.SetActive(true);

    public override void Hide() => HideDone();

    /// <summary>
    /// Prepares the layer for a page without animation. Page 0 needs no table, so it returns before
    /// any fetch; other pages first settle the table's state and header and then open.
    /// </summary>
    public void Initialize(int page)
    {
        checkMyCardPos = false;
        Toggle(ruleModeBtns, false);
        lastLeague?.HideElements();
        if (page == 0)
        {
            OpenPage(0, false);
            // Opened directly on the result there is no table behind it to go back to, so the back
            // button is hidden. OpenLastLeagueResult shows it again.
            Toggle(optionLastLeague, false);
            return;
        }
        if (League is { } league)
        {
            // Three cases: data that is current but not showable gives a message, stale data shows
            // the spinner and is fetched, and current showable data is drawn at once. In the
            // second case the LeagueData event later calls OnLeagueData.
            if (!league.CanShowLeague() && !league.ShouldRefresh())
                SetPageOneState(league.LeagueLocked() ? PageOneState.Locked : PageOneState.WinOneGame);
            else if (league.ShouldRefresh())
            {
                SetPageOneState(PageOneState.Loading);
                league.FetchData();
            }
            else OnLeagueData(null);
        }
        ShowHeader();
        OpenPage(page, false);
    }

    /// <summary>
    /// Called on opening and again when data arrives, because the league and the existence of a
    /// last result may have changed by then. The last-league button shows only when there is such a
    /// result.
    /// </summary>
    void ShowHeader()
    {
        if (League is not { } league) return;
        if (leagueBadge != null) leagueBadge.sprite = LeagueArt.Badge((int)league.GetLeague());
        Set(leagueText, league.GetLeagueText());
        Toggle(lastLeagueBtn, league.HasLastLeagueResult());
    }

    /// <summary>
    /// Rebuilds the table from the manager's members. The event's argument is ignored, which is why
    /// Initialize can call this with null to draw data already held.
    /// </summary>
    public void OnLeagueData(EventData? _)
    {
        if (League is not { } league) return;
        var users = this.Service<UserManager>();
        var config = this.Configuration();
        // With no user signed in this is null and no row counts as the own one, so a member with a
        // null id is not matched by mistake.
        string? ownId = users?.GetUser()?.id;
        var rows = new List<BaseScrollData>();
        foreach (var member in league.GetMembers())
        {
            // Without configuration the level becomes 0, which the row shows as no level line.
            int level = config?.GetLevelForXp(member.xp) ?? 0;
            bool own = ownId is not null && member.userId == ownId;
            rows.Add(new LeagueScrollData
            {
                userId = member.userId,
                name = member.name,
                avatarId = member.avatarId,
                earning = member.score,
                rank = member.rank,
                zone = member.movement,
                level = level,
                myCard = own,
            });
            if (own)
            {
                // The pinned copy is filled here with the same values as the list row, since it is
                // not part of the scroll view's data.
                myCard?.SetDisplay(member.avatarId, member.name, member.score, member.rank, level, member.movement, true);
                myCardPos = member.rank;
            }
        }
        scrollView?.SetData(rows);
        // Must come before SetPageOneState below, which clears the flag again when the list is not
        // shown.
        checkMyCardPos = rows.Any(r => r is LeagueScrollData { myCard: true });
        // Hides the pinned row until the next Update has asked the scroll view where the new own
        // row stands, so it does not linger at its old place.
        PositionMyCard(-1);
        ShowHeader();
        SetPageOneState(league.CanShowLeague() ? PageOneState.LeagueList : league.LeagueLocked() ? PageOneState.Locked : PageOneState.WinOneGame);
        // A finished season waiting to be shown takes precedence over the table, so the layer
        // slides to the result page.
        if (league.GetLeagueResult() is not null) OpenPage(0, true);
    }

    /// <summary>
    /// Refreshes the countdown each frame and, on the table page, moves the pinned row as the list
    /// scrolls.
    /// </summary>
    protected override void Update()
    {
        float left = League?.GetTimeLeft() ?? 0;
        // Without the own league entry there is no season to count down, so the time is taken as 0
        // and the ended text appears.
        Set(timer, TimerText(League?.self is null ? 0 : left, Text(this, "ENDED")));
        if (checkMyCardPos && pageActive == 1 && scrollView is not null)
            PositionMyCard(scrollView.GetMyCardPos(myCardPos));
    }

    /// <summary>The season's countdown: the time left to the nearest second (halves to even), or the ended text.</summary>
    public static string TimerText(float timeLeft, string ended)
    {
        // Written as a negation so that NaN counts as ended, along with zero and negative times.
        if (!(timeLeft > 0)) return ended;
        // 2.5 gives 2 and 3.5 gives 4, while 0.4 gives 0 seconds and is still formatted as a time.
        // The limit is applied before the cast, so a huge or infinite value becomes int.MaxValue
        // and does not overflow.
        int seconds = (int)Math.Min(Math.Round((double)timeLeft, MidpointRounding.ToEven), int.MaxValue);
        return AppTime.FormatTime(seconds, 2, false);
    }

    /// <summary>The pinned own row: hidden (−1), at the list's foot (1) or at its head (otherwise).</summary>
    public void PositionMyCard(int pos)
    {
        // The card's parent is moved and hidden, not the card itself, so the card's own layout
        // stays untouched.
        var holder = myCard?.transform.parent?.gameObject;
        if (holder is null) return;
        if (pos == -1)
        {
            holder.SetActive(false);
            return;
        }
        holder.SetActive(true);
        var at = holder.transform.localPosition;
        // Only Y changes; X and Z keep the values from the template.
        holder.transform.localPosition = at with { Y = pos == 1 ? PinnedBottom : PinnedTop };
    }

    /// <summary>
    /// Switches the table page between spinner, list and message. The timer and its caption stand
    /// in the header, outside the board, so they are toggled one by one.
    /// </summary>
    public void SetPageOneState(PageOneState state)
    {
        // Loading only swaps the board for the spinner. What is inside the board stays as it was,
        // and the next state sets it.
        if (state == PageOneState.Loading)
        {
            Toggle(leagueBoard, false);
            Toggle(leagueSpinner, true);
            return;
        }
        Toggle(leagueBoard, true);
        Toggle(leagueSpinner, false);
        bool list = state == PageOneState.LeagueList;
        Toggle(leagueList, list);
        Toggle(timer?.gameObject, list);
        Toggle(endsTag, list);
        Toggle(leagueMessage?.gameObject, !list);
        if (state == PageOneState.WinOneGame) leagueMessage?.SetLocaleText("LEAGUE_WIN_1");
        else if (state == PageOneState.Locked) leagueMessage?.SetLocaleText("LEAGUE_UNLOCK");
        // Without a list there is nothing to pin. The flag is cleared as well, or the next Update
        // would bring the row back.
        if (!list) PositionMyCard(-1);
        if (!list) checkMyCardPos = false;
    }

    /// <summary>
    /// The single way to change page. It prepares the content of the page, moves the wrapper and
    /// sets the arrows; numbers outside 0 to 5 are clamped.
    /// </summary>
    public void OpenPage(int pageNumber, bool anim)
    {
        pageNumber = Math.Clamp(pageNumber, 0, 5);
        pageActive = pageNumber;
        if (pageNumber == 0)
        {
            // A pending result is played with its entrance; otherwise the last season's result,
            // which may be null, is shown still. The two Initialize overloads are chosen by the
            // argument's type.
            if (League?.GetLeagueResult() is { } result)
            {
                // The close button is withheld for four seconds while the result plays. Killing
                // the earlier sequence first restarts the wait, so an old callback cannot bring
                // the button back early.
                Toggle(closeBtn, false);
                _closeDelay?.Kill();
                _closeDelay = Tweens.Sequence().SetTarget(gameObject);
                _closeDelay.AppendInterval(4f);
                _closeDelay.AppendCallback(() => Toggle(closeBtn, true));
                // Initialize goes first because it decides whether there is a prize, and
                // PlayResult depends on that for its burst sound.
                lastLeague?.Initialize(result);
                lastLeague?.PlayResult();
            }
            else lastLeague?.Initialize(League?.GetLastResult());
        }
        // Done on reaching page 3, one before the first prize page, so the amounts are in place
        // when page 4 slides in.
        if (pageNumber > 2 && !prizeInit)
        {
            InitPrizePage();
            prizeInit = true;
        }
        if (pageWrapper is not null)
        {
            // Page n stands at n times 800 inside the wrapper, so moving the wrapper to the
            // negative brings it to the centre: page 2 gives -1600.
            float x = pageNumber * -PageStep;
            // A slide still running would go on writing the position and pull the wrapper off the
            // new target.
            pageWrapper.KillTweens();
            if (anim) pageWrapper.MoveLocalX(x, SlideTime).SetEase(Ease.InCubic);
            else pageWrapper.transform.localPosition = pageWrapper.transform.localPosition with { X = x };
        }
        // The rules run from page 2 to 5. Back stays enabled on page 2, where it leaves the rules;
        // on page 5 only next is switched off, and pages 0 and 1 leave the arrows as they are.
        if (pageNumber is >= 2 and <= 4)
        {
            ToggleBtn(prevBtn, true);
            ToggleBtn(nextBtn, true);
        }
        else if (pageNumber == 5) ToggleBtn(nextBtn, false);
    }

    /// <summary>
    /// Changes both the clickability and the tint, so the look matches the behaviour; a missing
    /// button or image is skipped.
    /// </summary>
    public void ToggleBtn(SceneObject? btn, bool enable)
    {
        if (btn?.GetComponent<Button>() is { } button) button.interactable = enable;
        if (btn?.GetComponent<Image>() is { } image) image.color = enable ? enableColor : disableColor;
    }

    /// <summary>
    /// The row names carry the league numbers given by PrizePage, 1 for bronze up to 6 for titan,
    /// so both must change together. Without a configuration the dashes from the template remain.
    /// </summary>
    public void InitPrizePage()
    {
        if (this.Service<ConfigManager>()?.GetLeagueConfig() is not { } config) return;
        SetPrizeRow("row6", config.titan);
        SetPrizeRow("row5", config.champion);
        SetPrizeRow("row4", config.diamond);
        SetPrizeRow("row3", config.gold);
        SetPrizeRow("row2", config.silver);
        SetPrizeRow("row1", config.bronze);
    }

    /// <summary>
    /// Writes the prizes for places 1 to 3. An array of two amounts fills "prize1" and "prize2" and
    /// puts "-" in "prize3"; entries past the third are ignored, and a null array leaves the row
    /// unchanged.
    /// </summary>
    public void SetPrizeRow(string childName, int[]? arr)
    {
        if (prizePage is null || arr is null) return;
        var row = Find(prizePage, childName);
        for (int i = 0; i < 3; i++)
            if (row?.FindChild("prize" + (i + 1).ToString(CultureInfo.InvariantCulture))?.GetComponent<Text>() is { } text)
                text.text = i < arr.Length ? NumberFormatter.ToSimpleK(arr[i]) : "-";
    }

    /// <summary>
    /// Depth-first search below the root, returning the first match or null; the root's own name is
    /// not tested. The depth is needed because the rows lie inside two pages under the common
    /// holder.
    /// </summary>
    static SceneObject? Find(SceneObject root, string name)
    {
        foreach (var child in root.children)
        {
            if (child.name == name) return child;
            if (Find(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    // ----- buttons -----

    public void OpenLastLeagueResult()
    {
        Sound(this, "click");
        // Coming from the table there is a page to return to, so the back button is shown, undoing
        // what Initialize does for page 0.
        Toggle(optionLastLeague, true);
        OpenPage(0, true);
    }

    public void CloseLastLeagueResult()
    {
        Sound(this, "click");
        OpenPage(1, true);
    }

    public void OpenLeagueRules()
    {
        Sound(this, "click");
        OpenPage(2, true);
        // The arrows appear only when the slide is over. An earlier delay is cancelled so that
        // just one is pending.
        _rules?.Kill();
        _rules = Tweens.DelayedCall(SlideTime, () => Toggle(ruleModeBtns, true));
    }

    public void CloseLeagueRules()
    {
        Sound(this, "click");
        // Closing within the 0.35 seconds of the slide would otherwise let the delayed call show
        // the arrows over the table page.
        _rules?.Kill();
        Toggle(ruleModeBtns, false);
        OpenPage(1, true);
    }

    public void OpenNext()
    {
        // OpenPage would clamp page 6 to 5 anyway; returning here also keeps the click silent at
        // the end.
        if (pageActive >= 5) return;
        Sound(this, "click");
        OpenPage(pageActive + 1, true);
    }

    public void OpenPrev()
    {
        // From the first rules page, back means leaving the rules. CloseLeagueRules plays the
        // click itself, so this returns before the sound below.
        if (pageActive == 2)
        {
            CloseLeagueRules();
            return;
        }
        Sound(this, "click");
        OpenPage(pageActive - 1, true);
    }

    /// <summary>
    /// Cancels the delays before the base class cleans up, since their callbacks touch objects of
    /// this layer.
    /// </summary>
    protected override void OnDestroy()
    {
        _closeDelay?.Kill();
        _rules?.Kill();
        base.OnDestroy();
    }
}

/// <summary>One row of the league table: avatar, name and level, points, rank and its zone's colour.</summary>
public class LeagueScrollItem : BaseScrollItem
{
    public const float Width = 640, Height = 100;
    public static readonly Color MyCardColor = new(1f, 0.78f, 0.2f, 0.45f), RowColor = new(1, 1, 1, 0.07f);

    public FbAvatar? fbAvatar;
    public Image? zoneColor, background;
    public Text? displayName, earning, rank, level;
    public Sprite? redZone, greenZone, yellowZone;
    public Color myCardColor = MyCardColor;
    public string? userId;
    /// <summary>
    /// Set by Initialise; the size getters fall back to the transform when they are asked earlier.
    /// </summary>
    RectTransform? _rect;

    public override void Initialise() => _rect = transform;

    public override float GetHeight() => (_rect ?? transform).sizeDelta.Y;

    public override float GetWidth() => (_rect ?? transform).sizeDelta.X;

    public override void SetInfo(BaseScrollData data)
    {
        // Data of another kind leaves the row as it is. The user id for OpenProfile is stored
        // here, not in SetDisplay.
        if (data is not LeagueScrollData row) return;
        userId = row.userId;
        SetDisplay(row.avatarId, row.name, row.earning, row.rank, row.level, row.zone, row.myCard);
    }

    /// <summary>
    /// Shared by the list rows, the pinned row and the result page's line, so a change here shows
    /// in all three. The parameters rank and level hide the fields of the same name, hence the
    /// "this." below.
    /// </summary>
    public void SetDisplay(string? avatarId, string? name, long score, int rank, int level, int zone, bool myCard)
    {
        Set(displayName, name ?? "");
        Set(earning, NumberFormatter.ToSimpleK(score));
        Set(this.rank, rank.ToString(CultureInfo.InvariantCulture));
        if (background != null) background.color = myCard ? myCardColor : RowColor;
        SetZone(zone);
        // Without a level the name sits in the middle of the row: (-4, 0) plus the offset (4, -50)
        // gives (0, -50). With one it moves up by 18 to (0, -32), leaving room for the level line.
        if (level < 1)
        {
            Toggle(this.level?.gameObject, false);
            if (displayName != null) displayName.transform.localPosition = new Vector3(-4, 0, 0) + NameOffset;
        }
        else
        {
            Toggle(this.level?.gameObject, true);
            var config = this.Configuration();
            // The configured sign is preferred; without a configuration or a sign the plain number
            // is shown.
            Set(this.level, config?.GetSignForLevel(level) ?? level.ToString(CultureInfo.InvariantCulture));
            if (displayName != null) displayName.transform.localPosition = new Vector3(-4, 18, 0) + NameOffset;
        }
        fbAvatar?.SetPlayer(avatarId, name);
    }

    /// <summary>Where the name block sits in the row; the level line moves it as the row asks.</summary>
    public static readonly Vector3 NameOffset = new(4, -Height / 2, 0);

    public void SetZone(int zone)
    {
        // Takes the values 1, 0 and -1, as LeagueArt.Movement gives them; another number keeps the
        // colour the row already has.
        if (zoneColor is null) return;
        switch (zone)
        {
            case 1: zoneColor.color = Palette.Green; break;
            case 0: zoneColor.color = Palette.Gold; break;
            case -1: zoneColor.color = Palette.ButtonRed; break;
        }
    }

    public static SceneObject Build(string name)
    {
        // This image is the button's target and also the background that SetDisplay colours. The
        // button's transition is None, so pressing does not compete for that colour.
        var back = new Image(RowColor) { cornerRadius = 14 };
        var zone = new Image(Palette.Gold) { cornerRadius = 6, raycastTarget = false };
        var rankText = Core.Ui.Look.LookStyle.Value("rank", Place.Left(60, 60, x: 18), Core.Ui.Templates.ModalLook.BodySize);
        var nameText = Core.Ui.Look.LookStyle.Value("name", Place.Centre(300, 40), Core.Ui.Templates.ModalLook.BodySize - 4, alignment: TextAnchor.MiddleLeft);
        var levelText = Core.Ui.Look.LookStyle.Value("level", Place.Left(300, 30, x: 170, y: -20), Core.Ui.Templates.ModalLook.SmallSize - 4, bold: false, color: Core.Ui.Look.LookStyle.SoftText, alignment: TextAnchor.MiddleLeft);
        var score = Core.Ui.Look.LookStyle.Value("earning", Place.Right(130, 44, x: -20), Core.Ui.Templates.ModalLook.BodySize, color: Palette.Gold, alignment: TextAnchor.MiddleRight);
        var row = new SceneObject(name, Place.Top(Width, Height))
        {
            back,
            new Button { targetGraphic = back, transition = Transition.None }.Keep(out var button),
            new SceneObject("zone", Place.Left(12, Height - 20, x: 4)) { zone },
            rankText,
            FbAvatar.Build("avatar", Place.Left(74, 74, x: 86)).Keep(out var avatar),
            nameText,
            levelText,
            score,
        };
        // Stores the built parts on the item. The listener is added once and OpenProfile reads
        // userId at the moment of the tap, so the row can be given another player's data without
        // new wiring.
        return row.With<LeagueScrollItem>(item =>
        {
            item.background = back;
            item.zoneColor = zone;
            item.fbAvatar = avatar.GetComponent<FbAvatar>();
            item.rank = rankText.GetComponent<Text>();
            item.displayName = nameText.GetComponent<Text>();
            item.level = levelText.GetComponent<Text>();
            item.earning = score.GetComponent<Text>();
            button.onClick.AddListener(item.OpenProfile);
        });
    }

    /// <summary>The row tapped: the player's profile, by user id only.</summary>
    public void OpenProfile() => ProfileFilling.OpenProfile(this, userId);
}

/// <summary>The result page: the league left and the league reached, the movement, the own line and the prize.</summary>
public class PageLastLeague : Component
{
    public Image? lastLeague, currLeague;
    public SceneObject? incr, decr, equal, gemsWrap, gemsBurst, prizeArea;
    public LocaleLabel? message;
    public LeagueScrollItem? item;
    public Text? gemsCount;

    /// <summary>
    /// The prize stays out of sight until PlayResult reveals it.
    /// </summary>
    protected override void Awake() => HideElements();

    public void HideElements()
    {
        // Without a prizeArea the parent of the gems block is used in its place; the other methods
        // that toggle the area do the same.
        Toggle(prizeArea ?? gemsWrap?.transform.parent?.gameObject, false);
        Toggle(gemsBurst, false);
    }

    UserData? User => this.Service<UserManager>()?.GetUser();

    int UserLevel()
    {
        var config = this.Configuration();
        // Gives 0 when the user or the configuration is missing, and SetDisplay then leaves the
        // level out.
        return User is { } user && config is not null ? config.GetLevelForXp(user.xp) : 0;
    }

    /// <summary>
    /// For a zone of 1, 0 or -1 one mark is shown and the other two are hidden; they share the same
    /// spot on the page.
    /// </summary>
    void Marks(int zone, string tag)
    {
        Toggle(incr, zone == 1);
        Toggle(decr, zone == -1);
        Toggle(equal, zone == 0);
        message?.SetLocaleText(tag);
    }

    /// <summary>A finished season: shown once, then the pending result is cleared.</summary>
    public void Initialize(LeagueResult? r)
    {
        // Without a user it returns before the result is removed below, so the result stays
        // pending for a later opening.
        if (r is null || User is not { } user) return;
        if (lastLeague != null) lastLeague.sprite = LeagueArt.Badge(r.oldLeague);
        if (currLeague != null) currLeague.sprite = LeagueArt.Badge(r.league);
        // From league 2 to league 3 gives zone 1 and "LEAGUE_INCR"; the zone drives the mark and
        // the colour of the own line alike.
        var (zone, tag) = LeagueArt.Movement(r.oldLeague, r.league);
        Marks(zone, tag);
        Set(gemsCount, NumberFormatter.ToSimpleK(r.gems));
        Toggle(gemsBurst, true);
        // At least one gem counts as a prize. With none, both the gems and the burst are off, so
        // nothing appears when PlayResult switches the area on.
        bool prize = r.gems >= 1;
        Toggle(gemsWrap, prize);
        if (!prize) Toggle(gemsBurst, false);
        item?.SetZone(zone);
        item?.SetDisplay(user.GetAvatarId(), user.GetName(), r.score, r.rank, UserLevel(), zone, false);
        var league = this.Service<LeagueManager>();
        // Titan has no league above it, so a player who is in Titan and stayed or arrived there
        // reads about the badge instead. This has to follow Marks, which has already set the
        // movement text.
        if (league?.GetLeague() == Wire.Social.League.Titan && r.league == (int)Wire.Social.League.Titan)
            message?.SetLocaleText(r.titanBadge >= 1 ? "GOT_TITAN_BADGE" : "NOT_TITAN_BADGE");
        // Done only once the page is filled. After this OpenPage should find no pending result and
        // fall back to the last one.
        league?.RemoveLeagueResult();
        this.Service<EventManager>()?.TriggerEvent(EventNames.HudUpdate);
    }

    /// <summary>The previous season, on request: no prize.</summary>
    public void Initialize(LeagueLastResult? r)
    {
        // Runs before the null check, so a prize from an earlier showing is hidden even when there
        // is no result to fill in.
        Toggle(prizeArea ?? gemsWrap?.transform.parent?.gameObject, false);
        Toggle(gemsBurst, false);
        if (r is null || User is not { } user) return;
        var league = this.Service<LeagueManager>();
        // The league reached is read from the manager, not from the record. A last league of 3
        // with a current one of 2 therefore gives -1 and "LEAGUE_DECR".
        int current = (int)(league?.GetLeague() ?? Wire.Social.League.None);
        if (lastLeague != null) lastLeague.sprite = LeagueArt.Badge(r.league);
        if (currLeague != null) currLeague.sprite = LeagueArt.Badge(current);
        var (zone, tag) = LeagueArt.Movement(r.league, current);
        Marks(zone, tag);
        item?.SetZone(zone);
        item?.SetDisplay(user.GetAvatarId(), user.GetName(), r.score, r.rank, UserLevel(), zone, false);
    }

    /// <summary>The result's entrance: the badges swap in, the prize shows with its burst.</summary>
    public void PlayResult()
    {
        SwooshSound();
        // The steps run in order: the new badge grows for 0.4 seconds, the sound plays, then the
        // prize appears. Without a badge image the callbacks follow with no such wait.
        var seq = Tweens.Sequence().SetTarget(gameObject);
        if (currLeague != null)
        {
            // Set to zero before the tween is added, so the badge grows from nothing and is not
            // seen at full size first.
            currLeague.transform.localScale = Vector3.Zero;
            seq.Append(currLeague.gameObject.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack));
        }
        seq.AppendCallback(ResultSound);
        seq.AppendCallback(() =>
        {
            // The area must be active before GemsBurst, which tests whether the gems are active in
            // the hierarchy.
            Toggle(prizeArea ?? gemsWrap?.transform.parent?.gameObject, true);
            GemsBurst();
        });
    }

    public void GemsBurst()
    {
        // With no prize the gems block is off, so the sound is left out.
        if (gemsWrap?.activeInHierarchy == true) Sound(this, "firework");
    }

    public void ResultSound() => Sound(this, "new_level");

    public void SwooshSound() => Sound(this, "swoosh");
}

/// <summary>
/// Builds the layer's tree and connects it to LeagueLayer. The page builders return their parts
/// through out parameters, so the wiring in Build needs no search by name for them.
/// </summary>
public static class LeagueLayerTemplate
{
    public const string Name = LeagueLayer.TemplateName;
    /// <summary>
    /// These paths follow the names given to the objects in the builders below; renaming an object
    /// there breaks the matching path.
    /// </summary>
    public const string Pages = "panel/content/clip/pages/";
    public const string RulesButton = Pages + "table/header/rules_btn";
    public const string FirstRow = Pages + "table/board/list/content/item";
    public const string Message = Pages + "table/board/message";
    /// <summary>
    /// Nine rows of 100 fill the list's height of 900 when packed edge to edge, and a tenth comes
    /// into view when the scroll stands between two rows.
    /// </summary>
    public const int RowViews = 10;

    public static SceneObject Build()
    {
        var table = TablePage(out var parts);
        var result = ResultPage(out var last, out var back);
        var rules = RulesPage();
        var zones = ZonesPage();
        var prizesLow = PrizePage("prizes_low", 1);
        var prizesHigh = PrizePage("prizes_high", 4);
        var prizes = new SceneObject("prizes", Place.Stretch) { prizesLow, prizesHigh };
        // The order here is the page number used by OpenPage, so moving an entry also means
        // changing the page checks there.
        SceneObject[] pages = [result, table, rules, zones, prizesLow, prizesHigh];
        var wrapper = new SceneObject("pages", Place.Centre(LeagueLayer.PageWidth, 1150));
        for (int i = 0; i < pages.Length; i++)
        {
            // The first four pages are direct children of the wrapper. The two prize pages go
            // under one holder, which gives SetPrizeRow a single root to search.
            if (i < 4) wrapper.Add(pages[i]);
            pages[i].transform.localPosition = new Vector3(i * LeagueLayer.PageStep, 0, 0);
        }
        wrapper.Add(prizes);
        prizesLow.transform.localPosition = new Vector3(4 * LeagueLayer.PageStep, 0, 0);
        prizesHigh.transform.localPosition = new Vector3(5 * LeagueLayer.PageStep, 0, 0);

        var prev = Core.Ui.Look.IconButton.Build("prev_btn", Place.BottomLeft(80, 80, x: 30, y: 30), "back", Palette.Violet);
        var next = Core.Ui.Look.IconButton.Build("next_btn", Place.BottomRight(80, 80, x: -30, y: 30), "next", Palette.Violet);
        // Kept outside the wrapper so that the arrows stand still while the pages slide beneath
        // them.
        var ruleButtons = new SceneObject("rule_btns", Place.BottomStrip(140)) { prev, next };

        var screen = Core.Ui.Look.FeatureScreen.Build(Name, "LEAGUE", Core.Ui.Look.TitleButton.Close, null,
            new SceneObject("clip", Place.Stretch) { new RectMask2D(), new Image(Color.clear), wrapper }, ruleButtons);
        var feature = screen.GetComponent<Core.Ui.Look.FeatureScreen>()!;
        return screen.With<LeagueLayer>(m =>
        {
            m.Frame(feature.panel!);
            m.pageWrapper = wrapper;
            m.prevBtn = prev;
            m.nextBtn = next;
            m.ruleModeBtns = ruleButtons;
            m.scrollView = parts.List;
            m.leagueList = parts.ListObject;
            m.leagueBoard = parts.Board;
            m.leagueSpinner = parts.Spinner;
            m.timer = parts.Timer;
            m.endsTag = parts.EndsTag;
            m.leagueText = parts.LeagueName;
            m.leagueBadge = parts.Badge;
            m.leagueMessage = parts.Message;
            m.lastLeagueBtn = parts.LastButton;
            m.myCard = parts.Pinned;
            m.lastLeague = last;
            m.optionLastLeague = back;
            m.prizePage = prizes;
            // The title bar's button is the one OpenPage hides while a new result plays.
            m.closeBtn = feature.titleBar?.backButton?.gameObject;
            prev.GetComponent<Core.Ui.Look.IconButton>()!.button!.onClick.AddListener(m.OpenPrev);
            next.GetComponent<Core.Ui.Look.IconButton>()!.button!.onClick.AddListener(m.OpenNext);
            parts.RulesButton.onClick.AddListener(m.OpenLeagueRules);
            parts.LastButton.GetComponent<Button>()!.onClick.AddListener(m.OpenLastLeagueResult);
            back.GetComponent<Core.Ui.Look.IconButton>()!.button!.onClick.AddListener(m.CloseLastLeagueResult);
            feature.titleBar?.backButton?.onClick.AddListener(() => m.CloseModal());
        });
    }

    /// <summary>
    /// Carries the table page's parts from TablePage to Build, which assigns them to the layer.
    /// </summary>
    sealed record TableParts(SimpleScrollView List, SceneObject ListObject, SceneObject Board, SceneObject Spinner, Text Timer, SceneObject EndsTag,
        Text LeagueName, Image Badge, LocaleLabel Message, SceneObject LastButton, LeagueScrollItem Pinned, Button RulesButton);

    static SceneObject TablePage(out TableParts parts)
    {
        var badge = new Image(LeagueArt.Badge(0)) { preserveAspect = true, raycastTarget = false };
        var name = Core.Ui.Look.LookStyle.Value("league", Place.TopLeft(300, 56, x: 170, y: -24), Core.Ui.Templates.ModalLook.HeadingSize, alignment: TextAnchor.MiddleLeft);
        var ends = Core.Ui.Look.LookStyle.Label("ends", Place.TopLeft(140, 36, x: 170, y: -86), Core.Ui.Templates.ModalLook.SmallSize, "ENDS_IN", alignment: TextAnchor.MiddleLeft);
        var timer = Core.Ui.Look.LookStyle.Value("timer", Place.TopLeft(260, 36, x: 300, y: -86), Core.Ui.Templates.ModalLook.SmallSize, color: Palette.Gold, alignment: TextAnchor.MiddleLeft);
        var rulesBtn = Core.Ui.Look.IconButton.Build("rules_btn", Place.TopRight(72, 72, x: -20, y: -20), "question", Palette.Violet);
        var lastBtn = Core.Ui.Templates.ModalLook.Button("last_btn", Place.TopRight(220, 60, x: -20, y: -106), Palette.Violet, "LAST_LEAGUE");
        var header = new SceneObject("header", Place.TopStrip(180))
        {
            new SceneObject("badge", Place.TopLeft(130, 130, x: 24, y: -20)) { badge },
            name, ends, timer, rulesBtn, lastBtn,
        };
        var content = new SceneObject("content", Place.TopLeft(LeagueScrollItem.Width, 0));
        // Names run "item", "item (1)" up to "item (9)"; FirstRow relies on the first having no
        // number.
        for (int i = 0; i < RowViews; i++) content.Add(LeagueScrollItem.Build(i == 0 ? "item" : "item (" + i.ToString(CultureInfo.InvariantCulture) + ")"));
        // Pivoted at its top-left corner: the rows are laid out from there.
        var list = new SceneObject("list", new Place(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 1), new(-LeagueScrollItem.Width / 2, 450), new(LeagueScrollItem.Width, 900)))
        {
            // The list's top-left corner is at (-320, 450) and its size is 640 by 900, so it is
            // centred on the board. The mask cuts off rows that scroll beyond it.
            new Image(Color.clear), new RectMask2D(), content,
        }.With<ScrollRect>(s =>
        {
            s.content = content.transform;
            s.horizontal = false;
        }).With<SimpleScrollView>(v => v.scrollContent = content.transform);
        var pinned = LeagueScrollItem.Build("my_card");
        // A holder of its own lets PositionMyCard move and hide the pinned row apart from the
        // scrolling content.
        var pinHolder = new SceneObject("pinned", Place.Centre(LeagueScrollItem.Width, LeagueScrollItem.Height)) { pinned };
        pinHolder.SetActive(false);
        var board = new SceneObject("board", Place.Fill(top: 190, bottom: 20)) { list, pinHolder };
        // Placed beside the board in the page, not inside it, because the loading state hides the
        // board while the spinner shows.
        var spinner = CompetitionLook.Spinner("spinner", Place.Centre(110, 110, y: -100));
        var message = Core.Ui.Look.LookStyle.Label("message", Place.Centre(560, 200, y: -60), Core.Ui.Templates.ModalLook.BodySize, "LEAGUE_UNLOCK");
        message.GetComponent<Text>()!.wrap = true;
        message.SetActive(false);
        board.Add(message);
        parts = new TableParts(list.GetComponent<SimpleScrollView>()!, list, board, spinner, timer.GetComponent<Text>()!, ends,
            name.GetComponent<Text>()!, badge, message.GetComponent<LocaleLabel>()!, lastBtn, pinned.GetComponent<LeagueScrollItem>()!,
            rulesBtn.GetComponent<Core.Ui.Look.IconButton>()!.button!);
        return new SceneObject("table", Place.Centre(LeagueLayer.PageWidth, 1150)) { header, board, spinner };
    }

    static SceneObject ResultPage(out PageLastLeague page, out SceneObject back)
    {
        var last = new Image(LeagueArt.Badge(0)) { preserveAspect = true };
        var curr = new Image(LeagueArt.Badge(0)) { preserveAspect = true };
        SceneObject Mark(string name, string glyph, Color color, float turn)
        {
            var mark = new SceneObject(name, Place.Top(90, 90, y: -270)) { Core.Ui.Look.LookStyle.Art(glyph, color) };
            _ = turn;
            return mark;
        }
        var incr = Mark("incr", "glyph_next", Palette.Green, 0);
        var decr = Mark("decr", "glyph_back", Palette.ButtonRed, 0);
        var equal = Mark("equal", "glyph_minus", Palette.Gold, 0);
        var message = Core.Ui.Look.LookStyle.Label("message", Place.Top(600, 70, y: -460), Core.Ui.Templates.ModalLook.BodySize, "LEAGUE_SAME", bold: true);
        var item = LeagueScrollItem.Build("item");
        item.transform.anchoredPosition = new Vector2(0, -600);
        var burst = new SceneObject("burst", Place.Top(360, 360, y: -650)) { Core.Ui.Look.LookStyle.Art("sunburst", Palette.Gem with { a = 0.4f }), new Core.Ui.Animations.Spinner { speed = 20 } };
        var count = Core.Ui.Look.LookStyle.Value("count", Place.Right(200, 70), Core.Ui.Templates.ModalLook.HeadingSize, color: Palette.Gem, alignment: TextAnchor.MiddleLeft);
        var gems = new SceneObject("gems", Place.Top(320, 110, y: -780)) { new SceneObject("icon", Place.Left(100, 100)) { Core.Ui.Look.LookStyle.Art("heap_gem_3") }, count };
        // Groups burst and gems so that PageLastLeague can reveal or hide the whole prize with one
        // switch.
        var prize = new SceneObject("prize", Place.Stretch) { burst, gems };
        back = Core.Ui.Look.IconButton.Build("back_btn", Place.TopLeft(72, 72, x: 20, y: -20), "back", Palette.Violet);
        var root = new SceneObject("result", Place.Centre(LeagueLayer.PageWidth, 1150))
        {
            Core.Ui.Look.LookStyle.Label("heading", Place.Top(500, 70, y: -24), Core.Ui.Templates.ModalLook.HeadingSize, "LAST_LEAGUE", bold: true),
            new SceneObject("last", Place.Top(200, 200, y: -210, x: -200)) { last },
            new SceneObject("curr", Place.Top(200, 200, y: -210, x: 200)) { curr },
            incr, decr, equal, message, item, prize, back,
        };
        // The fields are filled before the component is added to the root, so its Awake already
        // finds the prize area to hide.
        page = root.AddComponent(new PageLastLeague
        {
            lastLeague = last, currLeague = curr, incr = incr, decr = decr, equal = equal,
            message = message.GetComponent<LocaleLabel>(), item = item.GetComponent<LeagueScrollItem>(),
            gemsWrap = gems, gemsBurst = burst, gemsCount = count.GetComponent<Text>(), prizeArea = prize,
        });
        return root;
    }

    static SceneObject RulesPage() => CompetitionLook.HelpPage("rules", Place.Centre(LeagueLayer.PageWidth - 60, 980, y: -40),
        ("league_1", "LEAGUE_RULE_1"), ("league_3", "LEAGUE_RULE_2"), ("league_2", "LEAGUE_RULE_3"), ("heap_gem_4", "LEAGUE_RULE_4"))
;

    static SceneObject ZonesPage()
    {
        var page = new SceneObject("zones", Place.Centre(LeagueLayer.PageWidth, 1150))
        {
            Core.Ui.Look.LookStyle.Label("heading", Place.Top(500, 70, y: -24), Core.Ui.Templates.ModalLook.HeadingSize, "RULES", bold: true),
        };
        (string Tag, Color Colour, string Share)[] zones = [("PROMOTION", Palette.Green, "1 - 20%"), ("LEAGUE_SAME", Palette.Gold, "21 - 80%"), ("DEMOTION", Palette.ButtonRed, "81 - 100%")];
        // The colours match those of LeagueScrollItem.SetZone: green for promotion, gold for
        // staying, red for demotion. The shares are fixed display text, not computed from the
        // table.
        for (int i = 0; i < zones.Length; i++)
        {
            var (tag, colour, share) = zones[i];
            // Rows of 150 placed every 180 leave gaps of 30: they start at -140, -320 and -500.
            var row = new SceneObject("zone_" + i.ToString(CultureInfo.InvariantCulture), Place.Top(600, 150, y: -140 - i * 180))
            {
                Core.Ui.Look.LookStyle.Fill(new Color(1, 1, 1, 0.07f), 16),
                new SceneObject("colour", Place.Left(24, 150)) { Core.Ui.Look.LookStyle.Fill(colour, 12) },
                Core.Ui.Look.LookStyle.Shrinking(Core.Ui.Look.LookStyle.Label("tag", Place.Left(380, 60, x: 50, y: 24), Core.Ui.Templates.ModalLook.BodySize, tag, bold: true, alignment: TextAnchor.MiddleLeft), Core.Ui.Templates.ModalLook.SmallSize - 4),
                Core.Ui.Look.LookStyle.Value("share", Place.Left(380, 50, x: 50, y: -30), Core.Ui.Templates.ModalLook.SmallSize, color: Core.Ui.Look.LookStyle.SoftText, alignment: TextAnchor.MiddleLeft),
            };
            // The share is literal text, so it is written straight to the Text component, whereas
            // the tag goes through a locale key.
            row.FindChild("share")!.GetComponent<Text>()!.text = share;
            page.Add(row);
        }
        return page;
    }

    /// <summary>
    /// Makes three rows from firstLeague on: 1 gives "row1" to "row3" and 4 gives "row4" to "row6".
    /// SetPrizeRow looks up these names and "prize1" to "prize3", so they must stay in step.
    /// </summary>
    static SceneObject PrizePage(string name, int firstLeague)
    {
        var page = new SceneObject(name, Place.Centre(LeagueLayer.PageWidth, 1150))
        {
            Core.Ui.Look.LookStyle.Label("heading", Place.Top(500, 70, y: -24), Core.Ui.Templates.ModalLook.HeadingSize, "PRIZES", bold: true),
        };
        for (int i = 0; i < 3; i++)
        {
            int league = firstLeague + i;
            var row = new SceneObject("row" + league.ToString(CultureInfo.InvariantCulture), Place.Top(620, 230, y: -120 - i * 260))
            {
                Core.Ui.Look.LookStyle.Fill(new Color(1, 1, 1, 0.07f), 16),
                new SceneObject("badge", Place.Left(150, 150, x: 16)) { Core.Ui.Look.LookStyle.Art("league_" + league.ToString(CultureInfo.InvariantCulture)) },
            };
            for (int p = 0; p < 3; p++)
            {
                // The columns start at 190, 330 and 470. The medal is 70 wide above an amount 130
                // wide, so a shift of 30 centres it.
                float x = 190 + p * 140;
                row.Add(new SceneObject("medal" + (p + 1).ToString(CultureInfo.InvariantCulture), Place.Left(70, 70, x: x + 30, y: 40)) { Core.Ui.Look.LookStyle.Art("medal_" + (p + 1).ToString(CultureInfo.InvariantCulture)) });
                var prize = Core.Ui.Look.LookStyle.Value("prize" + (p + 1).ToString(CultureInfo.InvariantCulture), Place.Left(130, 50, x: x, y: -40), Core.Ui.Templates.ModalLook.BodySize, color: Palette.Gem);
                // Stands until InitPrizePage writes the amounts, and remains where no amount is
                // configured.
                prize.GetComponent<Text>()!.text = "-";
                row.Add(prize);
            }
            page.Add(row);
        }
        return page;
    }
}
