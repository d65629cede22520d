/*
 * Runs the club chat screen from EventManager events and a per-frame poll, with ChatManager
 * supplying history pages and taking posts. Enabling the page registers its listeners, shows the
 * held club or requests one, and fetches history when the list is empty; pages and new lines then
 * arrive as events that fill the scroll view. The messageInProcess flag, driven by the ChatSpinner
 * event, holds back writing, emoji and asking while a post is pending. AskPopup and ClubEmojiLayer
 * are overlays that the page opens and that post through ChatManager themselves.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Social;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Chat;

/// <summary>
/// The club tab's page for a member: the club's name, badge and online count, the club chat with
/// its writing, emoji and ask buttons, the invite and information buttons and the jump back to the
/// newest line. It feeds the chat list from the channel service, asks for older history when the
/// list reaches its top, greys its input while the user's own post waits for its echo, and sweeps
/// expired requests out every 4 seconds.
/// </summary>
public class ClubActivitySubPage : Component
{
    public const float SweepInterval = 4, ScrollDownTime = 0.5f;

    public SceneObject? inviteBtn, spinner, notifIcon, scrollDownBtn, chatBtn, askBtn, emojiBtn;
    public SceneObject? typingStrip;
    public Text? onlineCount, userClubName, typingText;
    public SetBadge? userClubBadge;
    public AskPopup? askPopup;
    public ClubEmojiLayer? emojiConatiner;
    public DynamicChatScrollView? chatScrollView;
    public ScrollRect? scrollRect;

    /// <summary>
    /// True from a ChatSpinner event carrying 0 until one carrying anything else; Reload also
    /// clears it. The chat, ask and emoji click handlers return early while it is set.
    /// </summary>
    public bool messageInProcess;
    public TouchScreenKeyboard? mobileKeyboard;

    bool _started;
    /// <summary>
    /// Seconds left until the next sweep of expired requests.
    /// </summary>
    float _sweep;

    UserData? User => this.Service<UserManager>()?.GetUser();
    ClubManager? Clubs => this.Service<ClubManager>();
    ChatManager? Chat => this.Service<ChatManager>();
    ModalManager? Modals => this.Service<ModalManager>();
    EventManager? Bus => this.Service<EventManager>();

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    (string name, Action<EventData?> handler)[] ShownListeners =>
    [
        (EventNames.SendClubupdate, _ => UpdateUserClub()),
        (EventNames.SendChatdataList, PopulateChatList),
        (EventNames.SendClubinvite, e => ClubInvite((e as EventDataStr)?.value)),
        (EventNames.RemoveRequest, e => RemoveRequestMessage((e as EventDataStr)?.value)),
        (EventNames.SendClubStatusUpdate, _ => UpdateOnlineCount()),
        (EventNames.SendSelfClubmemberList, _ => CheckInviteBtn()),
        (EventNames.Reconnect, _ => Reload()),
        (EventNames.FullSpinnerLayer, _ => ShowFullSpinner()),
    ];

    /// <summary>
    /// The pairs actually handed to the bus. ShownListeners creates its lambdas anew on each read,
    /// so OnDisable removes these kept instances and need not rely on fresh ones comparing equal.
    /// </summary>
    readonly List<(string, Action<EventData?>)> _registered = [];

    protected override void OnEnable()
    {
        foreach (var listener in ShownListeners)
        {
            // Listening starts before any request below, so a reply raised at once still finds its
            // handler.
            Bus?.StartListening(listener.name, listener.handler);
            _registered.Add(listener);
        }
        askPopup?.gameObject.SetActive(false);
        spinner?.SetActive(true);
        scrollDownBtn?.SetActive(false);
        notifIcon?.SetActive(false);
        Bus?.TriggerEvent(EventNames.NewMessageNotif, 0);
        if (!_started) FirstStart();

        if (User?.clubData is { } own)
        {
            inviteBtn?.SetActive(own.designation != ClubMemDesignation.MEMBER);
            if (Clubs?.GetClubData() is { } club)
            {
                spinner?.SetActive(false);
                ShowClub(club);
                UpdateOnlineCount();
                // Rows kept from an earlier showing are only sorted again; an empty list brings
                // the spinner back and asks for a page.
                if (chatScrollView?.GetScrollData() is { Count: > 0 })
                {
                    SortChatMessage();
                    ToggleGrayScaleBtns(false);
                }
                else
                {
                    spinner?.SetActive(true);
                    Chat?.FetchChatMessages(ChatType.CLUB, own.clubCode);
                }
                // Checked after both branches, so a fetch under way leaves the buttons grey even
                // where the kept rows have just ungreyed them.
                if (Chat?.HasSendFetchChatsRequest() == true) ToggleGrayScaleBtns(true);
            }
            else
            {
                // The user has a club but its data is not held yet. UpdateUserClub fills the page
                // when SendClubupdate arrives and the data is there.
                GetUserClub();
                spinner?.SetActive(true);
                ToggleGrayScaleBtns(true);
            }
        }
        // Comes last because Reload overrides the state set above: with a club held it empties the
        // list and starts the channel again.
        if (Chat?.CheckDirty() == true) Reload();
        _sweep = SweepInterval;
    }

    /// <summary>
    /// Runs on the first enable only. SendMessage and ChatSpinner are registered here and not in
    /// ShownListeners, so new lines and the end of a pending post still reach the page while it is
    /// disabled; OnDestroy removes them.
    /// </summary>
    void FirstStart()
    {
        _started = true;
        Chat?.Reload();
        emojiConatiner?.gameObject.SetActive(false);
        Bus?.StartListening(EventNames.SendMessage, UpdateChatList);
        // The pattern also rejects a null or empty club code, so members are requested only with a
        // real code.
        if (User?.clubData is { clubCode: { Length: > 0 } code })
            this.Service<ClubRequests>()?.RequestMembers(code);
        messageInProcess = false;
        Bus?.StartListening(EventNames.ChatSpinner, ToggleGrayScale);
    }

    protected override void OnDisable()
    {
        if (Bus is { } bus)
            foreach (var (name, handler) in _registered) bus.StopListening(name, handler);
        // Emptied so that the next OnEnable starts a new set and does not keep pairs already
        // removed.
        _registered.Clear();
        if (mobileKeyboard is { active: true } keyboard) keyboard.active = false;
        // Dropping the reference ends the polling, so text still being typed when the page is
        // hidden is not posted.
        mobileKeyboard = null;
        typingStrip?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Bus is { } bus)
        {
            bus.StopListening(EventNames.SendMessage, UpdateChatList);
            bus.StopListening(EventNames.ChatSpinner, ToggleGrayScale);
        }
    }

    protected override void Update()
    {
        var view = chatScrollView;
        // The tests run from left to right, and the fetch stands last because it is the one that
        // acts: it is called only with a club held and the list at its top. The spinner and grey
        // buttons follow only when it returns true, so a refused call changes nothing on screen.
        if (view != null && Clubs?.GetClubData() is not null && view.HasReachedTop() && User?.clubData is { } own && Chat?.FetchChatMessages(ChatType.CLUB, own.clubCode) == true)
        {
            spinner?.SetActive(true);
            ToggleGrayScaleBtns(true);
        }
        PollKeyboard();
        // Position 0 is the newest end, and a missing view counts as being there. At 0.005 the
        // down button hides but the notification icon stays as it was; at 0.2 the button shows,
        // provided the content is taller than the view.
        float position = view?.Position ?? 0;
        if (position <= 0) notifIcon?.SetActive(false);
        if (position <= 0.01f) scrollDownBtn?.SetActive(false);
        else if (view?.IsContentHeightLessThanScrollHeight() != true) scrollDownBtn?.SetActive(true);

        _sweep -= Time.deltaTime;
        if (_sweep <= 0)
        {
            // Adding the interval keeps the overshoot: a countdown that ends at -0.02 restarts at
            // 3.98, so the sweeps do not drift with the frame length.
            _sweep += SweepInterval;
            RemoveExpired();
        }
    }

    // ----- writing -----

    public void OnClickChatBtn()
    {
        var user = User;
        // The ban comes first, so a banned user gets the explanation even while a post or fetch is
        // pending. The next test returns without a sound or message.
        if (user is { banLevel: not 0 })
        {
            Modals?.ShowChatBan(user.banLevel, user.banTimeLeft);
            return;
        }
        if (messageInProcess || Chat?.HasSendFetchChatsRequest() == true || Clubs?.GetClubData() is null) return;
        Click();
        if (Modals?.CanShowNetworkError(true) == true) return;
        // Opening only stores the keyboard; PollKeyboard reads it on later frames and posts the
        // text when it is done.
        mobileKeyboard = TouchScreenKeyboard.Open("", TouchScreenKeyboardType.ASCIICapable, false, false, false, false, "", ChatManager.MaxTextLength);
        typingStrip?.SetActive(true);
        if (typingText != null) typingText.text = "";
    }

    /// <summary>While the keyboard is open its text shows in the typing strip; a paste goes in within the same limit.</summary>
    void PollKeyboard()
    {
        // No keyboard is open, which is the normal state on most frames.
        if (mobileKeyboard is not { } keyboard) return;
        if (keyboard.active && Engine.Current is { } engine)
        {
            var input = InputState.For(engine);
            if (input.control && input.GetKeyDown(Key.V)) keyboard.text += input.clipboard;
        }
        // The underscore serves as a caret: "hi" shows as "hi_" while the keyboard is active and
        // as "hi" once it is not.
        if (typingText != null) typingText.text = keyboard.text + (keyboard.active ? "_" : "");
        // Done is tested before the inactive case, since a finished keyboard may be inactive too
        // and its text would then be dropped.
        if (keyboard.status == TouchScreenKeyboard.Status.Done)
        {
            var text = keyboard.text;
            // Cleared before posting, so the next frame cannot post the same text again.
            mobileKeyboard = null;
            typingStrip?.SetActive(false);
            PostMessage(text);
        }
        else if (!keyboard.active)
        {
            // Closed in some way other than Done: the text is discarded.
            mobileKeyboard = null;
            typingStrip?.SetActive(false);
        }
    }

    /// <summary>Posts a typed text: surrogates removed, nothing for an empty text, an over-long one warned of and posted.</summary>
    public void PostMessage(string? text)
    {
        // Without a club nothing is sent. The text goes on unchanged, so any cleaning or length
        // check belongs to PostClubText.
        if (User?.clubData is null) return;
        Chat?.PostClubText(text);
    }

    // ----- the list -----

    void PopulateChatList(EventData? e)
    {
        // Pages of other chat types arrive on the same event and are ignored here.
        if (e is not EventSendChatMessageListData page || page.type != ChatType.CLUB || chatScrollView is not { } view) return;
        spinner?.SetActive(false);
        var entries = page.list.Select(line => (BaseScrollData)ClubChatScrollData.From(line)).ToList();
        // A first page becomes the list and later pages are added to it. Reload and UpdateUserClub
        // rely on this when they clear the list before asking again.
        if (view.GetScrollData() is { Count: > 0 }) view.AddDataToList(entries);
        else view.SetData(entries);
        ToggleGrayScaleBtns(false);
        // Comes back to this page through ShownListeners and refreshes the online count.
        Bus?.TriggerEvent(EventNames.SendClubStatusUpdate);
    }

    void UpdateChatList(EventData? e)
    {
        if (e is not EventSendChatMessage { msg: { } line } || line.chatType != ChatType.CLUB || chatScrollView is not { } view) return;
        var entry = ClubChatScrollData.From(line);
        // Live entries go to UpdateIfExits and are not added here as a new row; any other line
        // goes to the front, which is the newest end.
        if (entry.IsLive) view.UpdateIfExits(entry);
        else view.AddElementInFront(entry);
        // The icon is lit only for a reader who has scrolled at least 0.01 away in a list that
        // overflows; Update puts it out once the position is back to 0.
        notifIcon?.SetActive(view.Position >= 0.01f && !view.IsContentHeightLessThanScrollHeight());
        // This handler stays registered while the page is hidden, so the sound needs its own
        // visibility check.
        if (gameObject.activeInHierarchy) this.Service<AudioManager>()?.PlayEffect("matching_loop", 0.1f);
    }

    /// <summary>Open requests and invitations gather next to the newest end, then every other line, each in its order.</summary>
    public void SortChatMessage()
    {
        if (chatScrollView?.GetScrollData() is not { Count: > 0 } data) return;
        var live = data.Where(d => d is ClubChatScrollData { IsLive: true });
        var rest = data.Where(d => d is not ClubChatScrollData { IsLive: true });
        // The two filters complement each other, so no entry is lost or doubled: a, L1, b, L2 with
        // L live becomes L1, L2, a, b. The spread copies the lazy queries into a new list before
        // SetData runs, so they never read a list that is being replaced.
        chatScrollView.SetData([.. live, .. rest]);
    }

    void ToggleGrayScale(EventData? e)
    {
        // Only an integer payload of 0 means waiting; any other value or payload type counts as
        // finished.
        bool waiting = e is EventDataInt { value: 0 };
        // Waiting greys the first active row alone. Finishing clears every active row, so the grey
        // goes even if that row is no longer the first.
        if (waiting && chatScrollView?.activeScrollItems is { Count: > 0 } rows)
            foreach (var image in rows[0].gameObject.GetComponentsInChildren<Image>(true)) image.grayscale = true;
        else if (!waiting && chatScrollView?.activeScrollItems is { } all)
            foreach (var row in all)
                foreach (var image in row.gameObject.GetComponentsInChildren<Image>(true)) image.grayscale = false;
        ToggleGrayScaleBtns(waiting);
        messageInProcess = waiting;
    }

    /// <summary>
    /// Changes the look only; refusing clicks is left to the guards in the click handlers. Inactive
    /// child images are included, so a part shown later has the right shade.
    /// </summary>
    public void ToggleGrayScaleBtns(bool grey)
    {
        foreach (var button in new[] { chatBtn, emojiBtn, askBtn })
            if (button != null)
                foreach (var image in button.GetComponentsInChildren<Image>(true)) image.grayscale = grey;
    }

    // ----- the club -----

    void ShowClub(ClubData club)
    {
        if (userClubName != null) userClubName.text = club.name ?? "";
        userClubBadge?.SetBadgeIconByID(club.badgeID);
    }

    void GetUserClub() => this.Service<ClubRequests>()?.RequestClubData();

    /// <summary>After a router join or a gap: the list empties and the channel starts again from its newest page.</summary>
    public void Reload()
    {
        askPopup?.gameObject.SetActive(false);
        spinner?.SetActive(true);
        ToggleGrayScaleBtns(true);
        if (Clubs?.GetClubData() is not null)
        {
            // Cleared before Reconnect, so the next page is taken as the first one and not added
            // to old rows.
            chatScrollView?.ClearAll();
            Chat?.Reconnect();
            if (User?.clubData is { } own) inviteBtn?.SetActive(own.designation != ClubMemDesignation.MEMBER);
        }
        // A post that was pending before the reload no longer blocks input.
        messageInProcess = false;
    }

    /// <summary>
    /// Three cases: with membership and club data the chat starts over for that club; with
    /// membership alone the spinner waits for the data; without membership the channel and list are
    /// emptied.
    /// </summary>
    void UpdateUserClub()
    {
        var own = User?.clubData;
        var club = Clubs?.GetClubData();
        if (own is not null && club is not null)
        {
            Chat?.Reload();
            chatScrollView?.ClearAll();
            ShowClub(club);
            // Follows both resets, so the page it brings lands in an empty list.
            Chat?.FetchChatMessages(ChatType.CLUB, own.clubCode);
            inviteBtn?.SetActive(own.designation != ClubMemDesignation.MEMBER);
        }
        else if (own is not null) spinner?.SetActive(true);
        else
        {
            Chat?.Reload();
            chatScrollView?.ClearAll();
        }
    }

    public void UpdateOnlineCount()
    {
        if (Clubs is { } clubs && clubs.GetClubData() is not null && onlineCount != null)
            onlineCount.text = this.Service<ClubRequests>()?.OnlineText() ?? "";
        // Runs even when the count could not be written, since the user's rank may have changed on
        // its own.
        CheckInviteBtn();
    }

    void CheckInviteBtn() => inviteBtn?.SetActive(User?.clubData is not { designation: ClubMemDesignation.MEMBER });

    public void OnClickInviteBtn()
    {
        Click();
        if (Modals?.CanShowNetworkError(true) == true || Clubs?.GetClubData() is not { } club) return;
        var user = User;
        // A maximum of 0 or less sets no limit here. With a maximum of 50, size 50 is refused and
        // 49 goes on.
        if (user is { clubMaxMembers: > 0 } && club.size >= user.clubMaxMembers)
        {
            Modals?.OpenFloatMessage("CLUB_FULL");
            return;
        }
        if (!ModalManager.MayListFriends(Modals, this.Service<UserManager>(), "LOGIN_WITH_FB", "ALLOW_ACCESS")) return;
        // Only opens the list. The invitation itself leaves through ClubInvite, when a
        // SendClubinvite event brings the friend's id.
        Modals?.OpenSimpleFriendList(FriendListType.ClubInvite, "", "INVITE_FRIENDS", "INVITE", "0");
    }

    void ClubInvite(string? fbid)
    {
        if (Modals?.CanShowNetworkError(true) == true || string.IsNullOrEmpty(fbid)) return;
        this.Service<ClubRequests>()?.SendClubInvite(fbid);
    }

    public void OnClickAskBtn()
    {
        if (messageInProcess) return;
        Click();
        askPopup?.Show();
    }

    public void OnClickEmojiBtn()
    {
        if (User is { banLevel: not 0 } user)
        {
            Modals?.ShowChatBan(user.banLevel, user.banTimeLeft);
            return;
        }
        if (messageInProcess) return;
        Click();
        emojiConatiner?.ShowLayer();
    }

    public void OpenClubInfoModal()
    {
        Click();
        if (Clubs?.GetClubData() is { } club) Modals?.OpenClubInfoModal(club, true);
    }

    /// <summary>Slides the list back to its newest line in half a second, whatever the time scale.</summary>
    public void OnClickDownBtn()
    {
        if (chatScrollView is not { } view) return;
        view.ScrollToNewest(ScrollDownTime);
    }

    void RemoveExpired() => chatScrollView?.CleanRequestMessages();

    void RemoveRequestMessage(string? gameCode)
    {
        if (!string.IsNullOrEmpty(gameCode)) chatScrollView?.RemoveRequestMessage(gameCode);
    }

    void ShowFullSpinner()
    {
        Modals?.OpenLoaderModal("");
        ReplyBound.OnLoader();
    }
}

/// <summary>The ask button's popup: requests for coins, gems or a dice face, or the countdown until the next may be made.</summary>
public class AskPopup : Component
{
    public const float ShowTime = 3;

    public SceneObject? requestContainer, waitContainer, container, askCoins, askGems, askDices;
    public RectTransform? askContainerBase, askContainerLayoutBase;
    public Text? maxCoinReq, maxDiceReq, maxGemReq, timer;
    /// <summary>
    /// Seconds until the popup closes by itself; Show resets it to ShowTime.
    /// </summary>
    public float showTimer;

    bool _started;

    UserData? User => this.Service<UserManager>()?.GetUser();
    ChatManager? Chat => this.Service<ChatManager>();
    ModalManager? Modals => this.Service<ModalManager>();

    /// <summary>
    /// Unix seconds, the scale requestTimer is compared with. The system clock steps in when no
    /// TimeProvider is registered.
    /// </summary>
    long Now => (this.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds();

    /// <summary>The popup's frame and button column for 1, 2 or 3 buttons; null leaves them as they are.</summary>
    public static (Vector2 frame, Vector2 column)? SizeFor(int buttons) => buttons switch
    {
        1 => (new(300, 260), new(267, 100)),
        2 => (new(300, 350), new(267, 200)),
        3 => (new(300, 400), new(267, 250)),
        _ => null,
    };

    public void Show()
    {
        // First showing only, so repeated openings do not register the RequestDice listener again.
        if (!_started)
        {
            _started = true;
            this.Service<EventManager>()?.StartListening(EventNames.RequestDice, RequestDice);
            // The club's largest requests; what a request asks for is fixed apart from them.
            if (this.Service<ClubManager>()?.GetClubData() is { } held)
            {
                if (maxCoinReq != null) maxCoinReq.text = held.ClubMaxCoinReq.ToString(CultureInfo.InvariantCulture);
                if (maxGemReq != null) maxGemReq.text = held.ClubMaxGemReq.ToString(CultureInfo.InvariantCulture);
                if (maxDiceReq != null) maxDiceReq.text = held.ClubMaxDiceReq.ToString(CultureInfo.InvariantCulture);
            }
        }
        gameObject.SetActive(true);
        showTimer = ShowTime;
        if (container != null)
        {
            // The container starts at 60 percent of its size and grows to full size in 0.2
            // seconds.
            container.transform.localScale = new Vector3(0.6f);
            container.transform.ScaleTo(1, 0.2f);
        }
        // requestTimer is the second from which asking is allowed again, and a missing user counts
        // as 0. With a timer of 1000 and a clock of 940, the wait container shows and counts down
        // from 60.
        bool mayAsk = (User?.requestTimer ?? 0) <= Now;
        requestContainer?.SetActive(mayAsk);
        waitContainer?.SetActive(!mayAsk);
        var club = this.Service<ClubManager>()?.GetClubData();
        // The popup is already active at this point, so backing out has to close it again.
        if (club is null || Chat?.HasSendFetchChatsRequest() == true)
        {
            ClosePopup();
            return;
        }
        askCoins?.SetActive(club.switchAskCoins);
        askGems?.SetActive(club.switchAskGems);
        askDices?.SetActive(club.switchAskDices);
        // Counts the enabled choices to pick a size: coins and dice on with gems off give 2, hence
        // a 300 by 350 frame and a 267 by 200 column. With none enabled, SizeFor returns null and
        // the sizes stay.
        int shown = (club.switchAskCoins ? 1 : 0) + (club.switchAskGems ? 1 : 0) + (club.switchAskDices ? 1 : 0);
        if (SizeFor(shown) is { } size)
        {
            if (askContainerBase != null) askContainerBase.sizeDelta = size.frame;
            if (askContainerLayoutBase != null) askContainerLayoutBase.sizeDelta = size.column;
        }
    }

    protected override void OnDestroy() => this.Service<EventManager>()?.StopListening(EventNames.RequestDice, RequestDice);

    protected override void Update()
    {
        // The lower clamp keeps a time already passed at 0, and the upper one keeps the cast to
        // int from overflowing.
        if (timer != null)
            timer.text = AppTime.FormatTime((int)Math.Clamp((User?.requestTimer ?? 0) - Now, 0, int.MaxValue), 2, true);
        showTimer -= Time.deltaTime;
        if (showTimer < 0) ClosePopup();
    }

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    public void OnClickAskCoins() => Ask(ChatMessageType.RequestCoin);

    public void OnClickAskGems() => Ask(ChatMessageType.RequestGem);

    void Ask(int kind)
    {
        Click();
        // A network error leaves the popup open for another try; otherwise it closes whether or
        // not a request is posted.
        if (Modals?.CanShowNetworkError(true) == true) return;
        ClosePopup();
        if (User?.clubData is not null) Chat?.PostRequest(kind);
    }

    public void OnClickAskDice()
    {
        if (Modals?.CanShowNetworkError(true) == true) return;
        // The popup stays open behind the chooser. The choice returns as a RequestDice event, and
        // that handler closes the popup and posts.
        Modals?.OpenChooseDiceRequestModal();
    }

    void RequestDice(EventData? e)
    {
        if (e is not EventDataRequestDice ask || this.Service<Net.RouterLink>()?.IsConnected() != true) return;
        ClosePopup();
        // PostRequest takes the face one higher than the event carries it: faceId 0 is sent as 1.
        if (User?.clubData is not null) Chat?.PostRequest(ChatMessageType.RequestDice, ask.diceId, ask.faceId + 1);
    }

    public void ClosePopup()
    {
        // Guards against a call that comes after the object has been destroyed.
        if (IsAlive(gameObject)) gameObject.SetActive(false);
    }
}

/// <summary>The emoji picker of the club chat.</summary>
public class ClubEmojiLayer : Component
{
    /// <summary>The emoji numbers offered; each has its picture.</summary>
    public static readonly int[] Offered = [1, 2, 3, 4, 5, 6, 7, 8];

    public SceneObject? emojiContainer;

    public void ShowLayer()
    {
        var chat = this.Service<ChatManager>();
        // Refused without a message while a fetch is pending or no club data is held.
        if (chat?.HasSendFetchChatsRequest() == true || this.Service<ClubManager>()?.GetClubData() is null) return;
        gameObject.SetActive(true);
        if (emojiContainer is { } panel)
        {
            panel.SetActive(true);
            panel.transform.localScale = new Vector3(0.6f);
            panel.transform.ScaleTo(1, 0.2f);
        }
    }

    public void OnClick_Emoji(int id)
    {
        // A network error keeps the layer open; in other cases it closes, even if there was no
        // club to post to.
        if (this.Service<ModalManager>()?.CanShowNetworkError(true) == true) return;
        if (this.Service<UserManager>()?.GetUser()?.clubData is not null) this.Service<ChatManager>()?.PostEmoji(id);
        CloseLayer();
    }

    public void CloseLayer() => gameObject.SetActive(false);
}
