/*
 * Drives the leaderboard events page through the event manager: Initialize and the click handlers
 * send router messages or raise events, and the listeners that OnEnable registers redraw the page.
 * One large card, built in Awake, serves both modes. In list mode ExpandEvent lays it over a list
 * card and moves it to the top, and Collapse takes it back; in joined mode GetEventInfoAck fills
 * it with standings and ExpandItem switches its size. The card dictionaries follow the mode,
 * dataPresent tells Initialize whether the card can be shown again without a request, and
 * _cardHeight determines how much room the own-player box gets.
 */
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Events;

/// <summary>
/// The leaderboard events page ("LbEventLayer"). Without a joined event it lists the events the
/// user service last sent, open ones first; an open card enlarges into the page's large card with
/// the ranking and the join. With a joined event the large card shows that event with its live
/// standings. It also keeps the history of the last finished event and shows the points earned in
/// the last event games.
/// </summary>
public class LbEventLayer : BaseModal, ILbEventLayer
{
    public const string TemplateName = "LbEventLayer";
    public const float ExpandedHeight = 500, CollapsedHeight = 250;
    public static readonly Vector2 EXPANDED_SIZE = new(LbEventScrollItem.Width, ExpandedHeight);
    public static readonly Vector2 COLLAPSED_SIZE = new(LbEventScrollItem.Width, CollapsedHeight);
    /// <summary>
    /// Seconds for one move, resize or scale tween. Collapse hides the large card at 0.25, so a
    /// Step above that would cut its movement short.
    /// </summary>
    public const float Step = 0.2f;

    /// <summary>The gap between the toolbar and the top of the large card.</summary>
    public const float TopMargin = 12;

    /// <summary>
    /// Where the large card sits when it is <paramref name="height"/> tall: the top container's origin is
    /// the middle of an enlarged card, and a compact one keeps the same top edge.
    /// </summary>
    public static Vector3 LargeCardAt(float height) => new(0, (ExpandedHeight - height) / 2, 0);

    /// <summary>
    /// List cards by event id, compared ordinally and rebuilt with the list. EventActive also uses
    /// its count to work out the header's last possible index.
    /// </summary>
    public Dictionary<string, SceneObject> eventTransform = new(StringComparer.Ordinal);
    /// <summary>
    /// In list mode this holds the list cards; after a standing has arrived it holds one entry, the
    /// large card itself.
    /// </summary>
    public Dictionary<string, LbEventScrollItem> lbData = new(StringComparer.Ordinal);
    public LbEventScrollItem? scrollItem;
    public LbEventMemberBox? memberBox;
    /// <summary>
    /// The header in front of the first event that has not started. It stays null when the list has
    /// no such event or no header template is set, and EventActive then does nothing.
    /// </summary>
    public SceneObject? upcomingGO;
    /// <summary>
    /// True once the large card has been expanded, joined or filled with a standing.
    /// EventInfoUpdate and a fresh list request clear it, which makes the next Initialize in joined
    /// mode ask for the standing again.
    /// </summary>
    public bool dataPresent;

    public LocaleLabel? info, historyInfo;
    public Text? points;
    public SceneObject? eventContainer, winPointContainer, historyContainer, histScrollContainer;
    public DynamicScrollView? historyScrollView;
    public SceneObject? eventHolder, topContainer, spinner, content;

    /// <summary>The part of the page laid out in the cards' 800-unit reference: toolbar, list and large card.</summary>
    public ReferenceWidthFit? stage;
    public VerticalLayoutGroup? holderLayout;
    public Image? historyTrophy;
    public TitleBar? titleBar;
    public Func<SceneObject>? cardTemplate, headerTemplate;

    /// <summary>
    /// The exact delegates that were registered, kept because the HudUpdate listener is a lambda
    /// that could not be named again when unsubscribing.
    /// </summary>
    readonly List<(string Name, Action<EventData?> Listener)> _listening = [];
    /// <summary>
    /// The running expand or collapse, and the running points banner. A new one kills its
    /// predecessor first, so two sequences do not pull at the same object.
    /// </summary>
    Sequence? _motion, _winPoints;
    /// <summary>
    /// The height the large card has or is moving to, not its height in the middle of a tween; the
    /// box is measured against this target.
    /// </summary>
    float _cardHeight = ExpandedHeight;
    /// <summary>
    /// The page area the box was last sized for; Update compares it with the current area to notice
    /// a changed window.
    /// </summary>
    Vector2 _boxFor;

    UserData? User => this.Service<UserManager>()?.GetUser();

    ConfigManager? Config => this.Service<ConfigManager>();

    ModalManager? Modals => this.Service<ModalManager>();

    EventManager? Events => this.Service<EventManager>();

    TimeProvider Clock => this.Service<TimeProvider>() ?? TimeProvider.System;

    void Raise(string name, EventData? data = null) => Events?.TriggerEvent(name, data);

    string Text(string tag) => this.Service<LocaleManager>()?.GetLocaleString(tag) ?? tag;

    /// <summary>The page's area for the large card and its box, in the cards' reference units: under the toolbar, down to the bottom.</summary>
    Vector2 Ui
    {
        get
        {
            // Without a stage the card width and the content's own height stand in for the fitted
            // size.
            var size = stage?.Fit() ?? new Vector2(LbEventScrollItem.Width, content?.transform.rect.height ?? 0);
            return new Vector2(size.X, Math.Max(0, size.Y - LbEventLayerTemplate.ToolbarHeight - TopMargin));
        }
    }

    /// <summary>
    /// Builds the large card once and leaves it hidden until an event is expanded or a standing is
    /// shown. A scrollItem that is already set is kept.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        stubborn = false;
        if (topContainer == null || scrollItem != null) return;
        var large = LbEventCardTemplate.Build(withBox: true);
        topContainer.Add(large);
        // Both anchors sit in the middle of the container, so a local position of zero is the
        // enlarged card's place and sizeDelta is the card's full size. The move and resize tweens
        // depend on this.
        large.transform.anchorMin = large.transform.anchorMax = new Vector2(0.5f, 0.5f);
        large.transform.localPosition = Vector3.Zero;
        large.transform.localScale = Vector3.One;
        large.transform.sizeDelta = EXPANDED_SIZE;
        scrollItem = large.GetComponent<LbEventScrollItem>();
        // The large card is already open, so its action button and its press effect are switched
        // off.
        scrollItem!.ToggleActionBtn(false);
        if (large.GetComponent<ButtonScale>() is { } press) press.enabled = false;
        memberBox = scrollItem.memberBox;
        large.SetActive(false);
    }

    /// <summary>
    /// Registers the listeners for as long as the page is enabled; OnDisable takes them back.
    /// Initialize relies on this, because it redraws a cached list by raising an event that this
    /// page hears itself.
    /// </summary>
    protected override void OnEnable()
    {
        ReplyBound.On(spinner);
        Listen(EventNames.LbEventConfig, EventsListUpdated);
        Listen(EventNames.LbEventJoin, EventJoinAck);
        Listen(EventNames.LbEventInfo, GetEventInfoAck);
        Listen(EventNames.LbEventExpand, ExpandEvent);
        Listen(EventNames.LbEventCollapse, CollapseEvent);
        Listen(EventNames.LbEventCollapseremove, CollapseRemove);
        Listen(EventNames.LbEventActive, EventActive);
        Listen(EventNames.LbEventUpdate, EventInfoUpdate);
        Listen(EventNames.LbEventHist, EventHistory);
        Listen(EventNames.LbEventExpandItem, EventExpandItem);
        Listen(EventNames.HudUpdate, _ => ShowCurrencies());
        ShowCurrencies();
        PlaceBox();
    }

    /// <summary>The own-player box under the large card, as tall as the rest of the page leaves it.</summary>
    void PlaceBox()
    {
        if (memberBox == null) return;
        // The box starts from the form the card will take: expanded without a joined event,
        // compact with one. In an area 900 tall that leaves 900 - 500 = 400 or 900 - 250 = 650.
        _cardHeight = string.IsNullOrEmpty(User?.lbEventId) ? ExpandedHeight : CollapsedHeight;
        memberBox.transform.localPosition = Vector3.Zero;
        memberBox.transform.sizeDelta = BoxSize(_cardHeight);
    }

    /// <summary>A window that changes its shape while the page is open: the box keeps reaching the bottom.</summary>
    protected override void Update()
    {
        // A running box tween is left alone, since writing the size here would fight it. If the
        // area changes meanwhile, _boxFor still differs afterwards and the box is corrected on the
        // next frame without a tween.
        if (memberBox == null || Ui == _boxFor || Tweens.IsTweening(memberBox.gameObject)) return;
        memberBox.transform.sizeDelta = BoxSize(_cardHeight);
    }

    protected override void OnDisable()
    {
        if (Events is { } events)
            foreach (var (name, listener) in _listening) events.StopListening(name, listener);
        // Emptied so that the next OnEnable starts a fresh list and does not carry old entries
        // along.
        _listening.Clear();
    }

    protected override void OnDestroy()
    {
        // Both sequences end in callbacks that touch the page's objects, so they must not outlive
        // it.
        _motion?.Kill();
        _winPoints?.Kill();
        base.OnDestroy();
    }

    void Listen(string name, Action<EventData?> listener)
    {
        // Without an event manager nothing is registered or remembered, so the list holds just
        // what was really subscribed.
        if (Events is not { } events) return;
        events.StartListening(name, listener);
        _listening.Add((name, listener));
    }

    /// <summary>The own-player box under a large card <paramref name="cardHeight"/> tall: the rest of the area.</summary>
    Vector2 BoxSize(float cardHeight)
    {
        // Remembering the area here makes Update treat the box as up to date. A card taller than
        // the area gives a box height of zero, not a negative one.
        var ui = _boxFor = Ui;
        return new Vector2(ui.X, Math.Max(0, ui.Y - cardHeight));
    }

    /// <summary>A list card's position in the top container's space.</summary>
    Vector3 PlaceOf(SceneObject listCard) => topContainer!.transform.InverseTransformPoint(listCard.transform.position);

    void ShowCurrencies()
    {
        if (User is not { } user || titleBar is null) return;
        titleBar.Chip(ChipKind.Gold)?.SetAmount(user.gold);
        titleBar.Chip(ChipKind.Gems)?.SetAmount(user.gems);
    }

    // ----- showing -----

    public override void Show()
    {
        gameObject.SetActive(true);
        if (container != null) container.localPosition = Vector3.Zero;
        // A page made a moment ago was enabled before it stood in the modal layer: placed again where it is shown.
        PlaceBox();
    }

    public override void Hide() => HideDone();

    /// <summary>
    /// Chooses what the page opens with. Without a joined event it redraws the cached list while
    /// the refresh timer still runs, and otherwise requests a new one. With a joined event it
    /// reuses the large card if its data is present, and otherwise requests the standing. fetchList
    /// forces that second request and has no effect on the list.
    /// </summary>
    public void Initialize(bool fetchList)
    {
        info?.gameObject.SetActive(false);
        winPointContainer?.SetActive(false);
        historyContainer?.SetActive(false);
        var user = User;
        // The refresh time is compared as UTC. With a timer at 12:05 and a clock at 12:00, 300
        // seconds remain and the cached list is used; no user counts as zero remaining.
        double remaining = user is null ? 0 : (user.lbRefreshTimer - Clock.GetUtcNow().UtcDateTime).TotalSeconds;
        if (string.IsNullOrEmpty(user?.lbEventId))
        {
            if (remaining > 0)
            {
                // No request is sent here: EventsListUpdated listens to this event and rebuilds
                // the cards from the stored configuration.
                Raise(EventNames.LbEventConfig);
                Raise(EventNames.LbEventHud);
                return;
            }
            // A missing modal manager counts as being offline, so nothing is requested.
            if (Modals?.CanShowNetworkError(true) ?? true)
            {
                ShowInfo("NO_INTERNET");
                return;
            }
            spinner?.SetActive(true);
            dataPresent = false;
            // The large card may still show an earlier event, so it goes away while the list is
            // loading.
            scrollItem?.gameObject.SetActive(false);
            RequestEventsList();
            return;
        }
        eventContainer?.SetActive(false);
        spinner?.SetActive(true);
        if (dataPresent && !fetchList)
        {
            spinner?.SetActive(false);
            scrollItem?.gameObject.SetActive(true);
            scrollItem?.ScrollToTop();
            // Returns to the compact form at once, whatever size the card had when the page was
            // last open.
            ExpandItem(false, false);
            return;
        }
        if (Modals?.CanShowNetworkError(true) ?? true)
        {
            ShowInfo("NO_INTERNET");
            spinner?.SetActive(false);
            return;
        }
        // The user and the id are present here, because an empty id has already returned above.
        GetEventInfo(user!.lbEventId!);
    }

    void ShowInfo(string tag)
    {
        info?.SetLocaleText(tag);
        info?.gameObject.SetActive(true);
    }

    /// <summary>
    /// Without a router link the message is dropped and the caller is not told.
    /// </summary>
    void Send(AppMessage message) => this.Service<RouterLink>()?.SendMessageToRouter(message);

    public void RequestEventsList() => Send(new AppMessage { RouterHeader = Routes.User, PayloadURI = UserManager.LbEventListCode });

    public void GetEventInfo(string eventId) =>
        Send(new LbEventGetInfoMessage { RouterHeader = Routes.User, PayloadURI = LbEventGetInfoMessage.Code, Payload = eventId });

    // ----- the list -----

    public void EventsListUpdated(EventData? _)
    {
        spinner?.SetActive(false);
        // The payload is ignored and the list is read from the configuration. Its order matters:
        // the header is placed by the first event that has not started.
        var list = Config?.GetSortedLbEvent();
        // Runs from the last child to the first, so removing one does not shift the indexes still
        // to be visited.
        if (eventHolder != null)
            for (int i = eventHolder.childCount - 1; i >= 0; i--) Destroy(eventHolder.GetChild(i));
        // Forgotten before the empty-list return, so that later lookups do not find cards that
        // were just destroyed.
        upcomingGO = null;
        eventTransform = new(StringComparer.Ordinal);
        lbData = new(StringComparer.Ordinal);
        if (list is null || list.Count == 0)
        {
            ShowInfo("NO_EVENTS");
            return;
        }
        info?.gameObject.SetActive(false);
        float total = 0, spacing = holderLayout?.spacing ?? 0;
        foreach (var (id, lbEvent) in list)
        {
            if (lbEvent is null || eventHolder is null) continue;
            // The header goes in once, before the first event with a positive startDuration. With
            // start durations 0, 30 and 60 the children become card, header, card, card.
            if (lbEvent.time is { startDuration: > 0 } && upcomingGO is null && headerTemplate is not null)
            {
                var header = headerTemplate();
                eventHolder.Add(header);
                header.transform.localScale = Vector3.One;
                upcomingGO = header;
                total += spacing + header.transform.sizeDelta.Y;
            }
            var data = LbEventScrollData.From(id, lbEvent);
            var cardObj = (cardTemplate ?? LbEventCardTemplate.Build)();
            cardObj.name = CardName(id);
            eventHolder.Add(cardObj);
            cardObj.transform.localScale = Vector3.One;
            var card = cardObj.GetComponent<LbEventScrollItem>()!;
            card.SetInfo(data, false);
            eventTransform[id] = cardObj;
            lbData[id] = card;
            // Spacing is counted for each child, the first included. With a spacing of 10, one
            // header of 40 and two cards of 250 the holder gets 3 * 10 + 40 + 500 = 570.
            total += spacing + card.GetHeight();
        }
        if (eventHolder != null) eventHolder.transform.sizeDelta = eventHolder.transform.sizeDelta with { Y = total };
        eventContainer?.SetActive(true);
    }

    /// <summary>The name of an event's list card under the holder.</summary>
    public static string CardName(string eventId) => "event_" + eventId;

    /// <summary>The list card's view of an event; none for an empty or unknown id.</summary>
    public SceneObject? GetEventTransform(string? id) =>
        string.IsNullOrEmpty(id) || eventTransform is null ? null : eventTransform.GetValueOrDefault(id);

    /// <summary>
    /// Opens a list card into the large one. The large card takes over the list card's place, size
    /// and data before it becomes visible, so the change of objects does not show. An unknown id
    /// leaves the list as it is.
    /// </summary>
    public void ExpandEvent(EventData? data)
    {
        if (data is not EventDataStr { value: var id } || scrollItem is null || topContainer is null) return;
        var large = scrollItem.gameObject;
        large.transform.localScale = Vector3.One;
        if (GetEventTransform(id) is not { } listCard || listCard.GetComponent<LbEventScrollItem>()?.GetEventScrollData() is not { } record) return;
        // Place and size are read while the list card is still active, because the layout can
        // close its gap once it is switched off.
        large.transform.localPosition = PlaceOf(listCard);
        large.transform.sizeDelta = listCard.transform.sizeDelta;
        large.SetActive(true);
        listCard.SetActive(false);
        scrollItem.SetInfo(record, true);
        var lbEvent = Config?.GetLbEvent(id);
        // An unknown event gives size 0 and an empty ranking; the upper bound limits the rows to
        // the ranks that can carry rewards.
        int size = Math.Clamp(lbEvent?.size ?? 0, 0, LbEventCache.MaxRankRewards);
        var rows = new List<BaseScrollData>(size);
        // There are no standings before joining, so the rows show the rewards per rank with a
        // placeholder score. A size of 3 gives ranks 1, 2 and 3.
        for (int r = 1; r <= size; r++)
            rows.Add(new LbEventMemberData { rank = r, score = LbEventMemberData.Placeholder, rewards = [.. LbEventRules.RewardsOfRank(lbEvent, r)], winType = record.winType });
        dataPresent = true;
        // -1 means the player has no row of their own, so none is pinned.
        scrollItem.SetMemberInfo(rows, -1);
        _motion?.Kill();
        var seq = _motion = Tweens.Sequence().SetTarget(gameObject);
        seq.Append(large.MoveLocal(Vector3.Zero, Step));
        seq.Join(large.SizeTo(EXPANDED_SIZE, Step));
        // Inserted at time 0 so the members unfold while the card moves, not after it.
        seq.InsertCallback(0, () =>
        {
            scrollItem.ExpandMembers();
            scrollItem.ToggleIcons(true, true);
        });
        if (LbEventRules.OpensRulesByItself(lbEvent, User?.gameStat?.lbEvent))
        {
            // The rules open one second after the 0.2 second move, at about 1.2 seconds. They
            // belong to _motion, so collapsing the card earlier also cancels them.
            seq.AppendInterval(1f);
            seq.AppendCallback(() => Modals?.OpenLbEventInfoModal(record));
        }
    }

    /// <summary>
    /// Moves the large card back over its list card, then runs the action. showOrig false keeps the
    /// list card hidden because its event is about to be removed. If there is nothing to collapse,
    /// the action runs at once so that the caller's work still happens.
    /// </summary>
    public void Collapse(string eventId, bool showOrig, Action? action)
    {
        if (GetEventTransform(eventId) is not { } listCard || scrollItem is null || topContainer is null)
        {
            action?.Invoke();
            return;
        }
        listCard.SetActive(showOrig);
        // Scaled to zero instead of being switched off, the list card keeps its slot in the layout
        // but is not seen twice during the move.
        listCard.transform.localScale = Vector3.Zero;
        var large = scrollItem.gameObject;
        _motion?.Kill();
        var seq = _motion = Tweens.Sequence().SetTarget(gameObject);
        seq.Append(large.MoveLocal(PlaceOf(listCard), Step));
        seq.Join(large.SizeTo(listCard.transform.sizeDelta, Step));
        seq.InsertCallback(0, () =>
        {
            scrollItem.CollapseMembers();
            scrollItem.ToggleIcons(false, true);
        });
        // Fires shortly after the 0.2 second tweens end, when the large card covers the list
        // card's place and the two can be exchanged.
        seq.InsertCallback(0.25f, () =>
        {
            listCard.transform.localScale = Vector3.One;
            large.SetActive(false);
            action?.Invoke();
        });
    }

    public void CollapseEvent(EventData? data)
    {
        if (data is EventDataStr { value: var id }) Collapse(id, true, null);
    }

    public void CollapseRemove(EventData? data)
    {
        if (data is not EventDataLbCollapseRemove remove) return;
        // Raising LbEventConfig rebuilds the list and destroys its cards. This therefore waits for
        // the collapse, which needs the list card as its target.
        void Remove()
        {
            Config?.RemoveLbEvent(remove.eventId);
            Raise(EventNames.LbEventConfig);
            Raise(EventNames.LbEventHud);
        }
        if (remove.collapse) Collapse(remove.eventId, false, Remove);
        else Remove();
    }

    /// <summary>
    /// Moves an event that has just started from below the header to above it, without rebuilding
    /// the list.
    /// </summary>
    public void EventActive(EventData? data)
    {
        if (data is not EventDataStr { value: var id } || upcomingGO is null || GetEventTransform(id) is not { } card) return;
        int at = card.GetSiblingIndex(), headerAt = upcomingGO.GetSiblingIndex();
        // A card above the header already counts as open; going on would push it down again.
        if (at < headerAt) return;
        // With children A, header, B, C and B starting, at is 2 and headerAt is 1, which gives A,
        // B, header, C.
        card.SetSiblingIndex(headerAt);
        upcomingGO.SetSiblingIndex(at);
        // The children are the cards plus one header, so the last index equals the card count. A
        // header that ends up there has no card below it and is hidden.
        if (at == eventTransform.Count) upcomingGO.SetActive(false);
    }

    // ----- joined mode -----

    public void EventJoinAck(EventData? data)
    {
        if (data is not EventDataLbJoin join) return;
        if (join.errorCode != 0)
        {
            Modals?.OpenFloatMessage("ERROR_GENERIC");
            return;
        }
        // A successful join leads straight into the first game. The user must already carry the
        // joined event's data when this event arrives; otherwise no game starts.
        dataPresent = true;
        if (User is { lbEventInfo: { } joined, lbEventId: var id })
            this.Service<GameManager>()?.Init(LbEventMemberBox.ConfigFor(joined, id));
    }

    /// <summary>
    /// Fills the large card with the joined event's standing. The spinner stops first, so it also
    /// goes away when the reply is an error or has no members.
    /// </summary>
    public void GetEventInfoAck(EventData? data)
    {
        spinner?.SetActive(false);
        if (data is not EventDataLbJoin standing) return;
        if (standing.errorCode != 0)
        {
            Modals?.OpenFloatMessage("ERROR_GENERIC");
            return;
        }
        if (standing.members is not { } members)
        {
            ShowInfo("ERROR_GENERIC");
            return;
        }
        var user = User;
        if (user?.lbEventInfo is not { } joined)
        {
            Ludo.Client.Core.Debug.Log("A standing arrived without the joined event's data.");
            return;
        }
        ShowWinPtAnimation();
        var winType = (WinType)joined.winType;
        var rows = new List<BaseScrollData>(members.Count);
        foreach (var member in members)
            if (member is not null) rows.Add(LbEventMemberData.Of(member, joined, winType, history: false));
        // SetMemberInfo reads this as a place counted from 1, with -1 for no place.
        int own = LbEventTexts.OwnRank(members, user.id);
        dataPresent = true;
        if (scrollItem is null) return;
        eventContainer?.SetActive(false);
        scrollItem.SetInfo(LbEventScrollData.From(user.lbEventId ?? "", joined), true);
        // The key is the reply's event id, or the user's own when the reply carries none.
        lbData = new(StringComparer.Ordinal) { [standing.eventId ?? user.lbEventId ?? ""] = scrollItem };
        scrollItem.SetMemberInfo(rows, own);
        scrollItem.ToggleIcons(true, false);
        scrollItem.gameObject.SetActive(true);
        scrollItem.ExpandMembers();
        // Comes last, so the card ends up compact and the box is sized to match.
        ExpandItem(false, false);
    }

    public void ShowWinPtAnimation()
    {
        if (User is not { } user || user.newLbEventPts < 1 || winPointContainer is null) return;
        int n = user.newLbEventPts;
        // Cleared before the banner plays, so the same points are not announced twice. Without a
        // banner container the method has already returned and the points stay stored.
        user.newLbEventPts = 0;
        var winType = (WinType)(user.lbEventInfo?.winType ?? 0);
        if (winPointContainer.FindChild("point")?.GetComponent<Text>() is { } point) point.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (winPointContainer.FindChild("text")?.GetComponent<Text>() is { } text) text.text = LbEventTexts.PointsLine(winType, n);
        // The old sequence ends by hiding the banner and would otherwise cut the new one short.
        _winPoints?.Kill();
        winPointContainer.transform.localScale = Vector3.Zero;
        winPointContainer.SetActive(true);
        // Grows for 0.2 seconds, stays for 2 and shrinks for 0.2, so the banner is gone after 2.4
        // seconds.
        var seq = _winPoints = Tweens.Sequence().SetTarget(winPointContainer);
        seq.Append(winPointContainer.ScaleTo(1, Step));
        seq.AppendInterval(2f);
        seq.Append(winPointContainer.ScaleTo(0, Step));
        seq.AppendCallback(() => winPointContainer.SetActive(false));
    }

    public void EventExpandItem(EventData? data)
    {
        if (data is EventDataBool { value: var expand }) ExpandItem(expand, true);
    }

    /// <summary>
    /// Switches the large card between its two sizes while its top edge stays in place. In an area
    /// 900 tall, the compact card is 250 high at y 125 with a box of 650; the expanded one is 500
    /// high at y 0 with a box of 400.
    /// </summary>
    public void ExpandItem(bool expand, bool animate)
    {
        if (scrollItem is null) return;
        float h = _cardHeight = expand ? ExpandedHeight : CollapsedHeight;
        var card = expand ? EXPANDED_SIZE : COLLAPSED_SIZE;
        var box = BoxSize(h);
        if (animate)
        {
            scrollItem.gameObject.SizeTo(card, Step);
            scrollItem.gameObject.MoveLocal(LargeCardAt(h), Step);
            memberBox?.gameObject.SizeTo(box, Step);
        }
        else
        {
            scrollItem.transform.sizeDelta = card;
            scrollItem.transform.localPosition = LargeCardAt(h);
            if (memberBox != null) memberBox.transform.sizeDelta = box;
        }
        scrollItem.ToggleExpand(expand, animate);
    }

    public void EventInfoUpdate(EventData? _)
    {
        // Cleared before the request, so a reply that does not come still leaves the old standing
        // marked as outdated.
        dataPresent = false;
        if (User?.lbEventId is { Length: > 0 } id) GetEventInfo(id);
    }

    // ----- history -----

    public void OnClickHistoryBtn()
    {
        historyContainer?.SetActive(true);
        histScrollContainer?.SetActive(false);
        // A stored history is shown without a request, even if it is one that holds an error code.
        if (User?.lbEventHistory is { } stored)
        {
            if (stored.errorCode == 0) ShowHistory(stored.winType, stored.lbEventMembers);
            else ShowHistoryMessage("INFO_UNAVAILABLE");
            return;
        }
        if (Modals?.CanShowNetworkError(true) ?? true)
        {
            ShowHistoryMessage("NO_INTERNET_CHECK");
            return;
        }
        historyInfo?.gameObject.SetActive(false);
        spinner?.SetActive(true);
        Send(new AppMessage { RouterHeader = Routes.User, PayloadURI = LbEventHistory.RequestCode });
    }

    public void EventHistory(EventData? data)
    {
        spinner?.SetActive(false);
        if (data is not EventDataLbHistory history) return;
        if (history.errorCode != 0)
        {
            // Code 2 has its own message; other nonzero codes share the general one.
            ShowHistoryMessage(history.errorCode == 2 ? "EVENT_NOT_PLAYED" : "INFO_UNAVAILABLE");
            return;
        }
        ShowHistory(history.winType, history.members);
    }

    /// <summary>
    /// Shared by the stored history and the fresh reply. A missing member list gives an empty
    /// ranking, not an error.
    /// </summary>
    void ShowHistory(int winTypeCode, List<LbEventMember>? members)
    {
        var winType = (WinType)winTypeCode;
        historyInfo?.gameObject.SetActive(false);
        histScrollContainer?.SetActive(true);
        if (points != null) points.text = winType + " Points";
        // Two trophies are used here: Kill has its own, and other win types, Win included, take
        // the Goal one.
        LbEventArt.SetTrophy(historyTrophy, winType == WinType.Kill ? WinType.Kill : WinType.Goal);
        var rows = new List<BaseScrollData>();
        foreach (var member in members ?? [])
            if (member is not null) rows.Add(LbEventMemberData.Of(member, null, winType, history: true));
        historyScrollView?.SetData(rows);
    }

    /// <summary>
    /// The message and the list replace each other: this hides the list, and ShowHistory hides the
    /// message.
    /// </summary>
    void ShowHistoryMessage(string tag)
    {
        historyInfo?.SetLocaleText(tag);
        historyInfo?.gameObject.SetActive(true);
        histScrollContainer?.SetActive(false);
    }

    public void OnClickCloseHistory() => historyContainer?.SetActive(false);
}
