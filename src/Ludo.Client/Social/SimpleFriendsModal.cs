using System.Collections;
using System.Globalization;
using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Match;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Social;

/// <summary>Which list a friend list shows.</summary>
public enum FriendType
{
    None = 0,
    Facebook = 1,
    GameBuddy = 2,
}

/// <summary>
/// The friend list: the social friends (and a tab of game buddies) with one action per row, chosen
/// by the list's purpose: challenge, send a spin, invite to a table or the club, send a dice or a
/// magic roll. A tap on a row's button raises the purpose's event with the friend's social id.
/// </summary>
public class SimpleFriendsModal : BaseModal, ISimpleFriendsModal
{
    public const string TemplateName = "SimpleFriendsModal";

    /// <summary>Seconds after a spin or magic roll sent to a friend before the next may go.</summary>
    public const long CoolDown = 82800;

    public LocaleLabel? heading, bottomMessage;
    public SceneObject? spinner, noFriendsWrap, noFriendsSendSpin, noFriendsSendDice, noFriendsInvite, scrollViewPort, tabs,
        gameBuddyLimitMsg, noGameBuddy, fbFriendsActiveTab, fbFriendsInactiveTab, gameBuddyActiveTab, gameBuddyInactiveTab;
    public DynamicScrollView? scrollView;

    /// <summary>The bars of share buttons under the rows, and the dice invitation button.</summary>
    public SceneObject? threeBtns, twoBtns, diceBtn;
    public ShareBtn[] shareBtns = [];
    public ShareBtn? sendAll, fbMore;
    public LocaleLabel? twoBtnText;

    /// <summary>The tab strip when the layout has one in place of separate tab views.</summary>
    public TabStrip? tabStrip;

    public string diceID = "";
    public FriendListType friendListType;

    /// <summary>The tag of the rows' action button (empty: no button), read by every row.</summary>
    public string btnName = "";

    readonly List<(string Name, Action<EventData?> Listener)> _listeners = [];

    FriendsManager? Friends => this.Service<FriendsManager>();

    protected override void OnEnable()
    {
        if (_listeners.Count == 0)
        {
            _listeners.Add((EventNames.FbFriendsFetched, _ => ShowFriends()));
            _listeners.Add((EventNames.BuddyUpdate, _ => ShowGameBuddy()));
        }
        foreach (var (name, listener) in _listeners) this.Service<EventManager>()?.StartListening(name, listener);
    }

    protected override void OnDisable()
    {
        foreach (var (name, listener) in _listeners) this.Service<EventManager>()?.StopListening(name, listener);
    }

    public void Initialize(object friendListType, string heading, string btmMessage, string btnName, string diceId) =>
        Initialize(friendListType is FriendListType type ? type : FriendListType.NoAction, heading, btmMessage, btnName, diceId);

    public void Initialize(FriendListType listType, string header, string bottom, string button, string diceId)
    {
        btnName = button ?? "";
        friendListType = listType;
        foreach (var share in new[] { sendAll, fbMore })
            if (share is not null) share.friendListType = listType;
        int shareType = listType == FriendListType.ClubInvite ? Wire.Social.DeepLinkType.ClubInvite
            : this.Service<GameManager>()?.GetGameState() == GameState.Matching ? Wire.Social.DeepLinkType.GameInvite
            : Wire.Social.DeepLinkType.Referral;
        bool ownHeading = listType is FriendListType.SendSpin or FriendListType.MagicRoll or FriendListType.SendDice;
        heading?.gameObject.SetActive(ownHeading);
        tabs?.SetActive(!ownHeading);
        if (listType == FriendListType.SendDice) diceID = diceId ?? "";
        twoBtnText?.SetLocaleText(listType == FriendListType.MagicRoll ? "TWO_BTN_DICE" : "TWO_BTN_SPIN");
        if (!ownHeading) SetTab(FriendType.Facebook);
        heading?.SetLocaleText(header ?? "");
        foreach (var share in shareBtns) share.Init(shareType);
        gameBuddyLimitMsg?.SetActive(false);
        noGameBuddy?.SetActive(false);
        bottomMessage?.SetLocaleText(bottom ?? "");
        HideBars();
        noFriendsWrap?.SetActive(false);
        ShowSpinner();
        StartCoroutine(Loading());
        if (threeBtns is not null) AppHelper.ShowCorrectThreeBtnView(threeBtns.transform);
        if (sendAll is { isActiveAndEnabled: true }) sendAll.UpdateSendAllButton();
    }

    void HideBars()
    {
        threeBtns?.SetActive(false);
        twoBtns?.SetActive(false);
        diceBtn?.SetActive(false);
    }

    IEnumerator Loading()
    {
        yield return new WaitForSeconds(0.3f);
        // Without a social-network session no friend list is on its way: show the empty state and
        // its share buttons rather than waiting for good.
        if ((Friends?.IsLoaded() ?? false) || !FriendsOnTheirWay()) ShowFriends();
    }

    /// <summary>Whether a friend list can still arrive: only a social-network session fetches one.</summary>
    bool FriendsOnTheirWay() => this.Service<UserManager>()?.IsFbConnected(false) ?? false;

    public void ShowSpinner() => spinner?.SetActive(true);

    /// <summary>The social friends, online first and each group by name; a club invitation leaves out the club's own members.</summary>
    public void ShowFriends()
    {
        string club = friendListType == FriendListType.ClubInvite ? this.Service<ClubManager>()?.GetClubData()?.clubCode ?? "" : "";
        var rows = Rows(Friends?.GetFbFriends().Values ?? [], club);
        spinner?.SetActive(false);
        Bind(rows);
        bool none = rows.Count == 0;
        noFriendsWrap?.SetActive(none);
        scrollViewPort?.SetActive(!none);
        noFriendsSendSpin?.SetActive(none && friendListType == FriendListType.SendSpin);
        noFriendsSendDice?.SetActive(false);
        noFriendsInvite?.SetActive(none && friendListType != FriendListType.SendSpin);
        bool sendsToAll = friendListType is FriendListType.SendSpin or FriendListType.MagicRoll;
        twoBtns?.SetActive(!none && sendsToAll);
        threeBtns?.SetActive(none ? friendListType is FriendListType.NoAction or FriendListType.GameInvite : !sendsToAll);
        if (!none && sendsToAll && sendAll is not null) sendAll.UpdateSendAllButton();
    }

    /// <summary>The rows of a list: cleared of their marks, online first, then by name in the culture's order.</summary>
    public static List<FriendScrollData> Rows(IEnumerable<FriendScrollData> friends, string leaveOutClub)
    {
        var comparer = StringComparer.Create(CultureInfo.CurrentCulture, ignoreCase: false);
        var rows = friends.Where(f => leaveOutClub.Length == 0 || f.clubCode != leaveOutClub).ToList();
        foreach (var row in rows) row.clicked = false;
        return [.. rows.OrderBy(f => f.online ? 0 : 1).ThenBy(f => f.name, comparer)];
    }

    void Bind(List<FriendScrollData> rows)
    {
        if (scrollView is null) return;
        foreach (var item in scrollView.activeScrollItems)
            if (item is FriendScrollItem row) row.list = this;
        scrollView.SetData([.. rows]);
        foreach (var item in scrollView.activeScrollItems)
            if (item is FriendScrollItem row)
            {
                row.list = this;
                row.Redraw();
            }
    }

    public void ShowFbFriends()
    {
        SetTab(FriendType.Facebook);
        gameBuddyLimitMsg?.SetActive(false);
        noGameBuddy?.SetActive(false);
        ShowFriends();
    }

    /// <summary>The game buddies in the order they were made.</summary>
    public void ShowGameBuddy()
    {
        SetTab(FriendType.GameBuddy);
        gameBuddyLimitMsg?.SetActive(true);
        HideBars();
        noFriendsWrap?.SetActive(false);
        var rows = (Friends?.GetGameBuddies().Values ?? []).ToList();
        foreach (var row in rows) row.clicked = false;
        spinner?.SetActive(false);
        Bind(rows);
        scrollViewPort?.SetActive(rows.Count > 0);
        noGameBuddy?.SetActive(rows.Count == 0);
    }

    public void SetTab(FriendType type)
    {
        if (type == FriendType.None) return;
        bool buddies = type == FriendType.GameBuddy;
        tabStrip?.Select(buddies ? 1 : 0, notify: false);
        fbFriendsActiveTab?.SetActive(!buddies);
        fbFriendsInactiveTab?.SetActive(buddies);
        gameBuddyActiveTab?.SetActive(buddies);
        gameBuddyInactiveTab?.SetActive(!buddies);
    }
}

/// <summary>One friend of a friend list: picture, name, club, where the friend is, and the list's action button.</summary>
public class FriendScrollItem : BaseScrollItem
{
    public const float Width = 600, Height = 120;

    public FbAvatar? fbAvatar;
    public Text? displayName, clubName;
    public Button? actionBtn;
    public LocaleLabel? actionBtnLocale, onlineLocation;
    public SceneObject? online, actionBtnBorder;
    public SetBadge? clubBadge;

    public FriendScrollData? friendData;

    /// <summary>The list the row belongs to (its purpose and button tag).</summary>
    public SimpleFriendsModal? list;

    readonly List<(string Name, Action<EventData?> Listener)> _listeners = [];

    public override float GetHeight() => Height;

    public override float GetWidth() => Width;

    public override void Initialise()
    {
    }

    protected override void OnEnable()
    {
        if (_listeners.Count == 0)
        {
            _listeners.Add((EventNames.UpdateFriendScrollItem, UpdateItem));
            if (KnowsMagicRollLists)
                _listeners.Add((EventNames.SentAll, _ =>
                {
                    if (ListType == FriendListType.MagicRoll) ToggleActionBtn(false);
                }
                ));
        }
        foreach (var (name, listener) in _listeners) this.Service<EventManager>()?.StartListening(name, listener);
    }

    protected override void OnDisable()
    {
        foreach (var (name, listener) in _listeners) this.Service<EventManager>()?.StopListening(name, listener);
    }

    SimpleFriendsModal? List => list ??= GetComponentInParent<SimpleFriendsModal>();

    /// <summary>
    /// Whether the row serves magic-roll lists as such: a friend's button stays off for 23 hours after
    /// the last magic roll and when the send-to-all button finds no friend left, and a tap raises
    /// "send-magic-roll". Without, a magic-roll list is served like a table invitation's.
    /// </summary>
    protected virtual bool KnowsMagicRollLists => true;

    protected FriendListType ListType => List?.friendListType ?? FriendListType.NoAction;

    public override void SetInfo(BaseScrollData data)
    {
        friendData = (FriendScrollData)data;
        Redraw();
    }

    public void Redraw()
    {
        if (friendData is not { } friend) return;
        if (displayName is not null) displayName.text = friend.name;
        fbAvatar?.SetDefaultName(friend.name);
        fbAvatar?.SetAvatarId(friend.avatarId);
        string button = List?.btnName ?? "";
        actionBtn?.gameObject.SetActive(button.Length > 0);
        if (button.Length > 0)
        {
            actionBtnLocale?.SetLocaleText(button);
            ToggleActionBtn(!friend.clicked && !Blocked(friend));
        }
        bool inClub = friend.clubName.Length > 0;
        clubBadge?.gameObject.SetActive(inClub);
        clubName?.gameObject.SetActive(inClub);
        if (inClub)
        {
            clubBadge?.SetBadgeIconByID(friend.clubBadgeId);
            if (clubName is not null) clubName.text = friend.clubName + " (" + RoleText(friend.designation) + ")";
        }
        if (friend.online) onlineLocation?.SetLocaleText(GetLocationByGameModeAndType(friend.gameMode, friend.matchType));
        onlineLocation?.gameObject.SetActive(friend.online);
        if (displayName is not null)
        {
            var at = displayName.transform.localPosition;
            displayName.transform.localPosition = new Vector3(at.X, friend.online ? 16 : 0, at.Z);
        }
        online?.SetActive(friend.online);
    }

    /// <summary>Whether the list's action is not offered to this friend now: a cool-down, or a seat already taken in the match being filled.</summary>
    bool Blocked(FriendScrollData friend)
    {
        var settings = this.Service<AppPlayerPrefsStore>();
        long now = (this.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds();
        return ListType switch
        {
            FriendListType.MagicRoll when KnowsMagicRollLists => now <= (settings?.GetLong("MR:" + friend.fbid, 0) ?? 0) + SimpleFriendsModal.CoolDown,
            FriendListType.SendSpin => now <= (settings?.GetLong("SW:" + friend.fbid, 0) ?? 0) + SimpleFriendsModal.CoolDown,
            _ => this.Service<GameManager>() is { } match && match.GetGameState() == GameState.Matching
                && (match.GetGameData()?.HasPlayerWithFbid(friend.fbid) ?? false),
        };
    }

    public static string RoleText(int designation) => designation switch
    {
        0 => "LEADER",
        1 => "CO-LEADER",
        _ => "MEMBER",
    };

    public static string GetLocationByGameModeAndType(Wire.Match.GameMode mode, MatchType type) =>
        new FriendScrollData { gameMode = mode, matchType = type }.LocationTag();

    public virtual void ToggleActionBtn(bool enable)
    {
        actionBtnBorder?.SetActive(enable);
        if (actionBtn is not null) actionBtn.interactable = enable;
        if (actionBtn is not null) ModalLook.ShowButtonState(actionBtn.gameObject, ModalLook.Green, enable);
    }

    public void OnActionBtnClicked()
    {
        if (friendData is not { } friend) return;
        ToggleActionBtn(false);
        friend.clicked = true;
        var events = this.Service<EventManager>();
        var payload = new EventDataStr { value = friend.fbid };
        switch (ListType)
        {
            case FriendListType.ClubInvite:
                events?.TriggerEvent(EventNames.SendClubinvite, payload);
                break;
            case FriendListType.SendDice:
                events?.TriggerEvent(EventNames.FriendSendDice, payload);
                this.Service<ModalManager>()?.CloseModalByName(SimpleFriendsModal.TemplateName);
                break;
            case FriendListType.MagicRoll when KnowsMagicRollLists:
                events?.TriggerEvent(EventNames.SendMagicRoll, payload);
                break;
            default:
                events?.TriggerEvent(EventNames.FriendScrollItem, payload);
                break;
        }
    }

    /// <summary>"update-friend-scroll-item": fresher club values of this friend are kept and written; every row redraws.</summary>
    public void UpdateItem(EventData? data)
    {
        if (friendData is not { } friend) return;
        if (data is EventSendFriendClubStatusData club && club.fbid == friend.fbid
            && (club.badgeID != friend.clubBadgeId || (club.clubName ?? "") != friend.clubName || club.designation != friend.designation))
        {
            friend.clubBadgeId = club.badgeID;
            friend.clubName = club.clubName ?? "";
            friend.designation = club.designation;
            this.Service<FriendsManager>()?.UpdateFriendsClubStatusAndWrite(friend.fbid, friend.clubName, friend.clubBadgeId, friend.designation);
        }
        Redraw();
    }

    public void OnProfileView()
    {
        if (friendData is { } friend) ProfileFilling.OpenProfile(this, friend.userId, fbid: friend.fbid, fill: ProfileFill.Ids);
    }

    /// <summary>A row: the round picture with its online dot, name and club or location, and the action button on the right.</summary>
    public static SceneObject Build() => Build<FriendScrollItem>((_, _) => { });

    /// <summary>A row with the row component <typeparamref name="T"/>, finished by <paramref name="finish"/> (given the action button's object).</summary>
    protected static SceneObject Build<T>(Action<T, SceneObject> finish) where T : FriendScrollItem, new()
    {
        var picture = FbAvatar.Build("avatar", Place.Left(92, 92, x: 14));
        var dot = new SceneObject("online", Place.BottomLeft(24, 24, x: 84, y: 14)) { LookStyle.Fill(Palette.ButtonGreen, 12) };
        var name = LookStyle.Value("name", Place.Fill(left: 124, right: 228, top: 14, bottom: 58), ModalLook.BodySize, alignment: TextAnchor.MiddleLeft);
        var badge = SetBadge.Build("badge", Place.BottomLeft(34, 34, x: 124, y: 14));
        var club = LookStyle.Value("club", Place.Fill(left: 164, right: 228, top: 66, bottom: 12), ModalLook.SmallSize, bold: false, color: LookStyle.SoftText, alignment: TextAnchor.MiddleLeft).OneLine(16);
        var location = ModalLook.Label("location", Place.Fill(left: 124, right: 228, top: 62, bottom: 10), ModalLook.SmallSize - 4, out var locationLabel, color: Palette.ButtonGreen, alignment: TextAnchor.MiddleLeft);
        var action = ModalLook.Button("action_btn", Place.Right(200, 70, x: -14), ModalLook.Green, out var actionButton, out var actionLabel, "INVITE");
        var tap = new Button();
        var root = new SceneObject("row", Place.Centre(Width, Height))
        {
            new SceneObject("back", Place.Fill(4)) { LookStyle.Fill(LookStyle.Inset, ModalLook.PanelRadius) },
            new SceneObject("profile", Place.Fill(right: 228)) { new Image(new Color(0, 0, 0, 0.001f)), tap },
            picture, dot, name, badge, club, location, action,
        };
        return root.With<T>(r =>
        {
            r.fbAvatar = picture.GetComponent<FbAvatar>();
            r.online = dot;
            r.displayName = name.GetComponent<Text>();
            r.clubBadge = badge.GetComponent<SetBadge>();
            r.clubName = club.GetComponent<Text>();
            r.onlineLocation = locationLabel;
            r.actionBtn = actionButton;
            r.actionBtnLocale = actionLabel;
            actionButton.onClick.AddListener(r.OnActionBtnClicked);
            tap.onClick.AddListener(r.OnProfileView);
            finish(r, action);
        });
    }
}

/// <summary>The friend list's window: tabs of social friends and game buddies, the rows, the empty and waiting states.</summary>
public static class SimpleFriendsModalTemplate
{
    public const string Name = SimpleFriendsModal.TemplateName;
    public const float Width = 660, Height = 1000;

    /// <summary>The room under the rows: the bottom message and a bar of share buttons.</summary>
    public const float BarsHeight = 210;

    public static SceneObject Build()
    {
        var tabs = TabStrip.Build("tabs", Place.Top(Width - 200, 80, y: -30, x: -40), "FRIENDS", "GAME_BUDDIES");
        var heading = ModalLook.Label("heading", Place.Top(Width - 200, 80, y: -26), ModalLook.HeadingSize, out var headingLabel, bold: true).OneLine(ModalLook.BodySize - 4);
        var content = new SceneObject("content", Place.TopLeft(FriendScrollItem.Width, 0));
        // Stretched over the panel less its margins, pivoted at its top left, where the rows start.
        var list = ScrollList.Recycling("list", new Place(Vector2.Zero, Vector2.One, new(0, 1), new(30, -130), new(-60, -130 - BarsHeight)), content, FriendScrollItem.Build);
        var spinner = EmptyState.Waiting("spinner", Place.Centre(300, 300));
        var invite = LookStyle.Label("invite_msg", Place.Centre(Width - 100, 120), ModalLook.BodySize, "NO_FRIENDS_INVITE");
        var spin = LookStyle.Label("spin_msg", Place.Centre(Width - 100, 120), ModalLook.BodySize, "NO_FRIENDS_SPIN");
        var dice = LookStyle.Label("dice_msg", Place.Centre(Width - 100, 120), ModalLook.BodySize, "NO_FRIENDS_DICE");
        var empty = new SceneObject("no_friends", Place.Fill(top: 130, bottom: 110)) { invite, spin, dice };
        var limit = LookStyle.Label("buddy_limit", Place.Bottom(Width - 60, 50, y: 60), ModalLook.SmallSize, "GAME_BUDDY_LIMIT_INFO", color: LookStyle.SoftText);
        var noBuddy = LookStyle.Label("no_buddy", Place.Centre(Width - 100, 120), ModalLook.BodySize, "NO_GAME_BUDDY");
        var bottom = ModalLook.Label("bottom", Place.Bottom(Width - 60, 50, y: 128), ModalLook.BodySize, out var bottomLabel, color: LookStyle.SoftText);
        var three = ThreeButtons("three_btn", Place.Bottom(Width - 60, 84, y: 30), out var shares);
        var two = TwoButtons(out var sendAll, out var fbMore, out var twoText);
        var close = IconButton.Build("close_btn", Place.TopRight(76, 76, x: -18, y: -18), "close", ModalLook.Red);
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height, [tabs, heading, list, spinner, empty, noBuddy, limit, bottom, three, two, close]).Keep(out var panel),
        }.With<SimpleFriendsModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.tabs = tabs;
            m.heading = headingLabel;
            m.bottomMessage = bottomLabel;
            m.spinner = spinner;
            m.scrollView = list.GetComponent<DynamicScrollView>();
            m.scrollViewPort = list;
            m.noFriendsWrap = empty;
            m.noFriendsInvite = invite;
            m.noFriendsSendSpin = spin;
            m.noFriendsSendDice = dice;
            m.gameBuddyLimitMsg = limit;
            m.threeBtns = three;
            m.shareBtns = shares;
            m.twoBtns = two;
            m.sendAll = sendAll;
            m.fbMore = fbMore;
            m.twoBtnText = twoText;
            m.noGameBuddy = noBuddy;
            var strip = tabs.GetComponent<TabStrip>()!;
            m.tabStrip = strip;
            strip.onSelect.AddListener(i =>
            {
                if (i == 0) m.ShowFbFriends();
                else m.ShowGameBuddy();
            });
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
    /// <summary>A share button of a bar: its face, label and <see cref="ShareBtn"/> with the flags given.</summary>
    public static SceneObject ShareButton(string name, Place place, Color color, string tag, out ShareBtn share, bool socialRequest = false, bool messagingApp = false, bool shareSheet = false)
    {
        var made = ModalLook.Button(name, place, color, out var button, out _, tag);
        share = new ShareBtn { button = button, socialRequest = socialRequest, messagingApp = messagingApp, shareSheet = shareSheet, Modal = Name };
        made.Add(share);
        button.onClick.AddListener(share.OnClicked);
        return made;
    }

    /// <summary>The bar of three link shares: the messaging app, the social network's invitation, the share sheet.</summary>
    public static SceneObject ThreeButtons(string name, Place place, out ShareBtn[] shares)
    {
        float w = (place.sizeDelta.X - 40) / 3;
        var messenger = ShareButton("whatsapp_btn", Place.Left(w, 76), Palette.Green, "MESSENGER", out var viaMessenger, messagingApp: true);
        var social = ShareButton("fb_more", Place.Centre(w, 76), Palette.Blue, "INVITE", out var viaSocial, socialRequest: true);
        var sheet = ShareButton("share_btn", Place.Right(w, 76), ModalLook.Green, "SHARE", out var viaSheet, shareSheet: true);
        shares = [viaMessenger, viaSocial, viaSheet];
        return new SceneObject(name, place) { messenger, social, sheet };
    }

    /// <summary>The bar of a spin or magic-roll list: its line, send to every friend, invite those who do not play yet.</summary>
    static SceneObject TwoButtons(out ShareBtn sendAll, out ShareBtn fbMore, out LocaleLabel text)
    {
        var line = ModalLook.Label("text", Place.Top(Width - 60, 44), ModalLook.SmallSize, out text, color: LookStyle.SoftText, tag: "TWO_BTN_SPIN");
        var all = ModalLook.Button("send_all", Place.BottomLeft(280, 80), ModalLook.Green, out var allButton, out _, "SEND_ALL");
        var more = ModalLook.Button("fb_more", Place.BottomRight(280, 80), Palette.Blue, out var moreButton, out _, "INVITE_MORE");
        var toAll = new ShareBtn { button = allButton, sendToAll = true, Modal = Name };
        all.Add(toAll);
        allButton.onClick.AddListener(toAll.OnSendAll);
        var invite = new ShareBtn { button = moreButton, socialRequest = true, Modal = Name };
        more.Add(invite);
        moreButton.onClick.AddListener(invite.OnFbMoreClick);
        (sendAll, fbMore) = (toAll, invite);
        return new SceneObject("two_btn", Place.Bottom(Width - 60, 150, y: 24)) { line, all, more };
    }
}
