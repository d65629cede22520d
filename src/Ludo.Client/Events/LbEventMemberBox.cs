/*
 * Runs the player's part of an event card according to the account state: SetInfo shows the join
 * when no event is joined, and otherwise the streak with either the play button or the choice
 * about a lost streak. Joining and settling a streak send router messages; the streak reply comes
 * back as an event and starts a game, while the play button starts one directly. SetMemberInfo
 * fills the ranking and switches on the check in Update, which pins or hides the player's own row
 * as the list scrolls. Expanding is announced as an event that the events page answers by resizing
 * the card.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Events;

/// <summary>
/// The player's own part of an event card: the join for the gold fee with the entry countdown; once
/// joined the streak, the play button, or the choice to keep a broken streak for gems or start over;
/// and the event's ranking with the player's own row pinned to the edge while it is scrolled away.
/// </summary>
public class LbEventMemberBox : Component
{
    /// <summary>
    /// Width of the entry timer's bar when the full entry time is left.
    /// </summary>
    public const float ENTRY_TIMER_BASE = 150;
    public const float TooltipTime = 2.5f;

    public string eventId = "";
    public int roomCost;
    public WinType winType;
    /// <summary>
    /// Set by SetInfo when no event is joined. It also keeps the countdown in Update running and
    /// stops ToggleEventEnd from showing the play controls.
    /// </summary>
    public bool showJoin;
    /// <summary>
    /// The player's place in the ranking, counted from 1; -1 when there is none.
    /// </summary>
    public int myCardPos = -1;
    /// <summary>
    /// Stays on once a place has been set. If a later ranking has no place for the player, Update
    /// passes -1 and the pinned row is hidden.
    /// </summary>
    public bool checkMyCardPos;
    public float myCardUpperPos, myCardLowerPos;
    public bool isTooltipOpen;
    public bool isExpanded;

    public DynamicScrollView? scrollView;
    public LbEventMemberScrollItem? myCardItem;
    public SceneObject? myCardHolder;
    public SceneObject? joinContainer, playContainer, resetContainer, expandContainer, overlay, tooltip, tip1, tip2;
    public SceneObject? arrow, spinner;
    public Text? pointTxt, playOnCost, entryCost, timerTxt, tooltipHeader;
    public LocaleLabel? playOnText, eventEnded, tooltipText1, tooltipText2, resetTxt;
    public Button? playBtn, joinBtn;
    public Ludo.Client.Social.FbAvatar? dp;
    public LbEventStreak? streakContainer;
    public RectTransform? fillRect;

    Sequence? _tooltipSeq;

    /// <summary>The tooltip's size: a win-based event explains its draws too.</summary>
    public static readonly Vector2 WinTooltip = new(250, 160), OtherTooltip = new(250, 110);
    /// <summary>
    /// Kept in a field so that OnDisable removes the same delegate OnEnable added.
    /// </summary>
    Action<EventData?>? _streakAck;

    UserData? User => this.Service<UserManager>()?.GetUser();

    ModalManager? Modals => this.Service<ModalManager>();

    /// <summary>
    /// Brings the box back to a resting state, since it may have been disabled with the spinner
    /// running, the tooltip open or the play button locked.
    /// </summary>
    protected override void OnEnable()
    {
        ReplyBound.On(spinner);
        myCardItem?.Initialise();
        CalculateMyCardPos();
        ToggleSpinner(false);
        // Finishes a pending auto-hide now, so that it cannot close a tooltip opened later.
        _tooltipSeq?.Complete();
        _tooltipSeq = null;
        tooltip?.SetActive(false);
        isTooltipOpen = false;
        if (playBtn != null) playBtn.interactable = true;
        _streakAck ??= EventStreakAck;
        this.Service<EventManager>()?.StartListening(EventNames.LbEventStreak, _streakAck);
        SetLocalisation();
    }

    protected override void OnDisable()
    {
        if (_streakAck != null) this.Service<EventManager>()?.StopListening(EventNames.LbEventStreak, _streakAck);
    }

    protected override void OnDestroy() => _tooltipSeq?.Kill();

    /// <summary>
    /// Sets the box up for one event. Which side appears depends on the user's joined event at the
    /// time of the call, so it has to be called again after that changes.
    /// </summary>
    public void SetInfo(string eventId, int roomCost, WinType winType, List<int>? streakPoint, List<int>? fees)
    {
        this.roomCost = roomCost;
        this.eventId = eventId ?? "";
        this.winType = winType;
        if (entryCost != null) entryCost.text = NumberFormatter.ToSimpleK(roomCost);
        if (pointTxt != null) pointTxt.text = winType + " Points";
        if (tooltipHeader != null) tooltipHeader.text = winType + " Based Event";
        if (tooltip != null) tooltip.transform.sizeDelta = winType == WinType.Win ? WinTooltip : OtherTooltip;
        tip1?.SetActive(true);
        tip2?.SetActive(winType == WinType.Win);
        // Still sees showJoin from the previous call, which does no harm to the result because
        // both branches below set the play and reset containers again.
        ToggleEventEnd(false);
        var user = User;
        dp?.SetPlayer(user?.avatarId, user?.name);
        if (string.IsNullOrEmpty(user?.lbEventId))
        {
            showJoin = true;
            joinContainer?.SetActive(true);
            if (joinBtn != null) joinBtn.interactable = true;
            overlay?.SetActive(true);
            streakContainer?.gameObject.SetActive(false);
            playContainer?.SetActive(false);
            resetContainer?.SetActive(false);
            expandContainer?.SetActive(false);
            isExpanded = false;
            SetArrow(false);
        }
        else
        {
            showJoin = false;
            joinContainer?.SetActive(false);
            overlay?.SetActive(false);
            streakContainer?.gameObject.SetActive(true);
            streakContainer?.SetStreakPoints(streakPoint, winType);
            expandContainer?.SetActive(true);
            isExpanded = true;
            SetArrow(true);
            int s = user!.lbEventStreak;
            if (user.lbEventStreakLost)
            {
                streakContainer?.SetLost(s, true);
                playContainer?.SetActive(false);
                resetContainer?.SetActive(true);
                // The fee list is indexed by streak, counted from 1 and capped at the third entry:
                // streak 1 reads index 0, streak 3 or 5 reads index 2. Streak 0 gives index -1,
                // which Entry turns into 0.
                if (playOnCost != null) playOnCost.text = Entry(fees, Math.Min(s, 3) - 1).ToString(CultureInfo.InvariantCulture);
                // The bonus list is indexed by the streak itself, capped at 2, so streak 0 reads
                // the first entry and streak 4 the third.
                SetPlayOn(Entry(streakPoint, Math.Min(s, 2)));
            }
            else
            {
                streakContainer?.SetFilled(s, false);
                playContainer?.SetActive(true);
                resetContainer?.SetActive(false);
            }
        }
        // Runs last because it needs winType. When the joined event's data is present, it also
        // writes the play-on bonus again, this time from LbEventRules.
        SetLocalisation();
    }

    /// <summary>
    /// A missing list or an index outside it gives 0, so short or absent event data does not throw.
    /// </summary>
    static int Entry(List<int>? values, int index) => values is { } v && index >= 0 && index < v.Count ? v[index] : 0;

    void SetPlayOn(int bonus)
    {
        if (playOnText == null) return;
        var locale = this.Service<LocaleManager>();
        var text = locale?.GetLocaleString("PLAY_ON_FOR") ?? "PLAY_ON_FOR";
        // Each capital X in the translated text is replaced, so a translation can use that letter
        // just as the placeholder. A bonus of 5 appears as +5.
        playOnText.SetLocaleText(text.Replace("X", "+" + bonus.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    public void SetLocalisation()
    {
        var locale = this.Service<LocaleManager>();
        string Text(string tag) => locale?.GetLocaleString(tag) ?? tag;
        // The win type goes in by its enum name, for example Kill, and is not translated.
        tooltipText1?.SetLocaleText(Text("LBE_WIN_INFO").Replace("TYPE", winType.ToString(), StringComparison.Ordinal));
        tooltipText2?.SetLocaleText("LBE_DRAW_INFO");
        resetTxt?.SetLocaleText("LBE_RESET");
        if (User is { lbEventInfo: { } joined } user)
            SetPlayOn(LbEventRules.PlayOnBonus(joined, user.lbEventStreak));
    }

    // ----- the ranking -----

    public void SetMemberInfo(List<BaseScrollData> memberData, int myCardPosition)
    {
        myCardPos = myCardPosition;
        scrollView?.SetData(memberData ?? []);
        // Hidden until Update has found out whether the player's real row is out of view.
        myCardHolder?.SetActive(false);
        ToggleSpinner(false);
        if (myCardPos == -1) return;
        // A place the rows do not reach has no row to pin.
        if (memberData is null || myCardPos < 1 || myCardPos > memberData.Count)
        {
            myCardPos = -1;
            return;
        }
        checkMyCardPos = true;
        // Places count from 1 and rows from 0, so place 4 reads the row at index 3.
        myCardItem?.SetInfo(memberData[myCardPos - 1]);
    }

    public void CalculateMyCardPos()
    {
        float view = myCardHolder?.parent?.transform.rect.height ?? 0;
        float row = myCardHolder?.transform.rect.height ?? 0;
        // Positions are measured from the middle of the view. A view 400 high with a row of 80
        // gives 160 at the top and -160 at the bottom, which keeps the whole row inside.
        myCardUpperPos = view / 2 - row / 2;
        myCardLowerPos = -(view / 2 - row / 2);
    }

    protected override void Update()
    {
        // Asked on each frame because scrolling changes the answer; the scroll view takes the
        // place as an index from 0.
        if (checkMyCardPos && scrollView != null)
            PositionMyCard(myCardPos < 1 ? -1 : scrollView.GetMyCardPos(myCardPos - 1));
        if (showJoin) UpdateEntryTimer();
    }

    /// <summary>-1 hides the pinned row; 0 sticks it to the top edge, 1 to the bottom edge.</summary>
    public void PositionMyCard(int pos)
    {
        if (myCardHolder == null) return;
        if (pos == -1)
        {
            myCardHolder.SetActive(false);
            return;
        }
        myCardHolder.SetActive(true);
        // Measured again after the row is switched on, so a view that changed its height since
        // OnEnable still gets the right edges.
        CalculateMyCardPos();
        var at = myCardHolder.transform.localPosition;
        myCardHolder.transform.localPosition = at with { Y = pos == 1 ? myCardLowerPos : myCardUpperPos };
    }

    public void OnClickMyCard()
    {
        if (myCardPos > 0) scrollView?.ScrollToCard(myCardPos);
    }

    public void ScrollToTop() => scrollView?.ScrollToCard(0);

    // ----- joining and playing -----

    void UpdateEntryTimer()
    {
        // Read from the configuration on each frame; if the event is no longer there, the bar and
        // the text keep their last values.
        if (this.Service<ConfigManager>()?.GetLbEvent(eventId)?.time is not { } time) return;
        // The bar shows the share of entry time left: 30 of 60 gives 0.5 * 150 = 75. A maximum of
        // zero gives an empty bar instead of a division by zero.
        if (fillRect != null)
            fillRect.sizeDelta = fillRect.sizeDelta with { X = time.maxDuration > 0 ? time.entryDuration / time.maxDuration * ENTRY_TIMER_BASE : 0 };
        if (timerTxt != null) timerTxt.text = AppTime.FormatTime((int)time.entryDuration, 2, true);
    }

    /// <summary>
    /// A missing modal manager counts as offline, which stops the click handlers before they send
    /// or start anything.
    /// </summary>
    bool Offline() => Modals?.CanShowNetworkError(true) ?? true;

    void Send(AppMessage message) => this.Service<RouterLink>()?.SendMessageToRouter(message);

    /// <summary>
    /// Checks the connection first, then the gold; a player with too little is taken to the store
    /// and nothing is sent. Gold equal to the fee is enough.
    /// </summary>
    public void OnClickJoinBtn()
    {
        if (Offline()) return;
        if ((User?.gold ?? 0) < roomCost)
        {
            Modals?.OpenStoreModal(StoreType.Gold);
            return;
        }
        ToggleSpinner(true);
        // Locked so that a second click does not send another join; SetInfo unlocks it when it
        // shows the join side again.
        if (joinBtn != null) joinBtn.interactable = false;
        Send(new LbEventJoin { RouterHeader = Routes.User, PayloadURI = LbEventJoin.Code, Payload = eventId });
    }

    public void OnClickPlayBtn()
    {
        if (Offline()) return;
        // Locked against a double start; OnEnable unlocks it when the box comes back.
        if (playBtn != null) playBtn.interactable = false;
        StartGame();
    }

    /// <summary>
    /// Answers a lost streak: pay true keeps it for gems, false gives it up. The gems are compared
    /// with the fee for the current streak before sending, and the game starts later, in
    /// EventStreakAck.
    /// </summary>
    public void OnClickReset(bool pay)
    {
        if (Offline()) return;
        var user = User;
        if (pay)
        {
            int fee = LbEventRules.StreakFee(user?.lbEventInfo, user?.lbEventStreak ?? 0);
            if ((user?.gems ?? 0) < fee)
            {
                Modals?.OpenStoreModal(StoreType.Gem);
                return;
            }
        }
        ToggleSpinner(true);
        Send(new LbEventStreakMessage { RouterHeader = Routes.User, PayloadURI = LbEventStreakMessage.Code, Payload = pay });
    }

    /// <summary>"lb-event-streak", whatever its code: the spinner goes and the next event game starts at once.</summary>
    public void EventStreakAck(EventData? data)
    {
        ToggleSpinner(false);
        StartGame();
    }

    public void StartGame()
    {
        // Without the joined event's data there are no settings to build a game from, so nothing
        // starts.
        if (User?.lbEventInfo is not { } joined) return;
        this.Service<GameManager>()?.Init(ConfigFor(joined, eventId));
    }

    /// <summary>The settings of an event game of <paramref name="lbEvent"/>.</summary>
    public static GameConfiguration ConfigFor(LbEvent lbEvent, string? lbEventId) => new()
    {
        gameType = GameType.Ludo,
        gameMode = (GameMode)lbEvent.gameMode,
        roomType = (RoomType)lbEvent.roomType,
        winType = (WinType)lbEvent.winType,
        teamup = false,
        againstAI = false,
        isRemoteGame = true,
        roomCost = 0,
        matchType = (MatchType)0,
        lbEventId = lbEventId,
    };

    // ----- the small controls -----

    public void OnClickInfoBtn()
    {
        if (tooltip == null) return;
        if (isTooltipOpen)
        {
            tooltip.SetActive(false);
            // Set before Complete, so that the hide callback finds the tooltip closed and returns
            // if completing the sequence runs it.
            isTooltipOpen = false;
            _tooltipSeq?.Complete();
            _tooltipSeq = null;
            return;
        }
        tooltip.SetActive(true);
        isTooltipOpen = true;
        _tooltipSeq?.Kill();
        _tooltipSeq = Tweens.Sequence().SetTarget(gameObject);
        _tooltipSeq.AppendInterval(TooltipTime);
        _tooltipSeq.AppendCallback(() =>
        {
            if (!isTooltipOpen) return;
            tooltip.SetActive(false);
            isTooltipOpen = false;
        });
    }

    public void OnClickExpand()
    {
        // Changes the state and announces it; the events page resizes the card in reply. The arrow
        // is turned by ToggleExpand, not here.
        isExpanded = !isExpanded;
        this.Service<EventManager>()?.TriggerEvent(EventNames.LbEventExpandItem, new EventDataBool { value = isExpanded });
    }

    /// <summary>
    /// Takes over a state decided elsewhere and raises no event, so a resize that calls it does not
    /// trigger another one.
    /// </summary>
    public void ToggleExpand(bool expanded)
    {
        isExpanded = expanded;
        SetArrow(expanded);
    }

    void SetArrow(bool expanded)
    {
        // A negative vertical scale turns the arrow upside down, so one image serves both
        // directions.
        if (arrow != null) arrow.transform.localScale = new Vector3(1, expanded ? -1 : 1, 1);
    }

    /// <summary>
    /// Shows or clears the notice that the event has ended. While it shows, neither playing nor the
    /// streak choice is offered; clearing it brings back the one that fits the streak, provided an
    /// event is joined and the box is not on its join side.
    /// </summary>
    public void ToggleEventEnd(bool enable)
    {
        eventEnded?.gameObject.SetActive(enable);
        if (enable)
        {
            resetContainer?.SetActive(false);
            playContainer?.SetActive(false);
        }
        else if (!showJoin && User is { lbEventId.Length: > 0 } user)
        {
            resetContainer?.SetActive(user.lbEventStreakLost);
            playContainer?.SetActive(!user.lbEventStreakLost);
        }
    }

    public void ToggleSpinner(bool show) => spinner?.SetActive(show);
}
