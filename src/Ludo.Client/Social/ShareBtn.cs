using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Economy;
using Ludo.Client.Match;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Motion;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;

namespace Ludo.Client.Social;

/// <summary>
/// A share button any screen can carry: a link to the table, a referral or the club through the
/// link service (to the share sheet or the messaging app), the social network's app request, the
/// club's game invitation, or a spin or magic roll sent to every friend whose 23 hours are over.
/// </summary>
public class ShareBtn : Component
{
    /// <summary>Seconds the button stays busy after a tap, whatever the share's outcome.</summary>
    public const float BusySeconds = 4;

    /// <summary>The most friends one send-to-all request names.</summary>
    public const int MaxRecipients = 50;

    /// <summary>Degrees per second of the busy indicator.</summary>
    public const int SpinnerSpeed = 180;

    public const string SpinKey = "SW:";
    public const string MagicRollKey = "MR:";
    public const string NonUsersFilter = "app_non_users";
    public const string MatchingLabel = "GameSceneMatching";

    // The four settings, in the layout's order.

    /// <summary>Shares by the social network's app request.</summary>
    public bool socialRequest;

    /// <summary>Shares the link to the messaging app.</summary>
    public bool messagingApp;

    /// <summary>Shares the link through the system's share sheet.</summary>
    public bool shareSheet;

    /// <summary>The button sends to every eligible friend.</summary>
    public bool sendToAll;

    public SceneObject? spinner;

    /// <summary>The screen's label, used in the analytics event names.</summary>
    public string Modal = "";

    /// <summary>The share kind (<see cref="DeepLinkType"/>).</summary>
    public int type = DeepLinkType.Referral;

    public FriendListType friendListType;

    public Button? button;

    readonly Action<EventData?> _onFriendsFetched;
    bool _listening;

    public ShareBtn() => _onFriendsFetched = _ =>
    {
        if (sendToAll) UpdateSendAllButton();
    };

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        if (spinner is not null)
        {
            spinner.SetActive(false);
            var turning = spinner.GetComponent<Spinner>() ?? spinner.AddComponent<Spinner>();
            turning.speed = SpinnerSpeed;
            SetUsable(true);
        }
    }

    protected override void Start()
    {
        if (sendToAll) UpdateSendAllButton();
    }

    protected override void OnEnable()
    {
        if (this.Service<EventManager>() is not { } events) return;
        events.StartListening(EventNames.FbFriendsFetched, _onFriendsFetched);
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (_listening) this.Service<EventManager>()?.StopListening(EventNames.FbFriendsFetched, _onFriendsFetched);
        _listening = false;
    }

    public void Init(int shareType) => type = shareType;

    // ----- what the button reaches -----

    SocialLinks? Links => this.Service<SocialFeature>()?.Links;

    UserData? User => this.Service<UserManager>()?.GetUser();

    long Now => (this.Service<TimeProvider>() ?? TimeProvider.System).GetUtcNow().ToUnixTimeSeconds();

    LocaleManager? Locales => this.Service<LocaleManager>();

    void SetUsable(bool usable)
    {
        if (button is not null) button.interactable = usable;
    }

    void LogSocialEvent(string prefix) => PlatformServices.Social.LogAppEvent(prefix + (Modal ?? "").ToLowerInvariant());

    // ----- link shares -----

    /// <summary>The share button: the kind's record and message, then the app request or the short link.</summary>
    public void OnClicked()
    {
        BusyLock();
        if (User is not { } user) return;
        long now = Now;
        var share = DeepLinkShares.Referral(user, now);
        string message = ComeAndPlay(Locales);
        switch (type)
        {
            case DeepLinkType.ClubInvite:
                if (this.Service<ClubManager>()?.GetClubData() is not { } club || DeepLinkShares.ClubInvite(user, club.badgeID, now) is not { } invite) return;
                share = invite;
                message = (user.name ?? "") + " " + Localised("INVITE_CLUB");
                break;
            case DeepLinkType.GameInvite:
                if (this.Service<GameManager>() is { } match && match.GetGameConfig() is { } config)
                {
                    string room = match.GetGameData()?.GetRoomId() ?? "";
                    share = DeepLinkShares.GameInvite(user, config, room, now);
                    message = TableMessage(Locales, config.gameMode, room);
                }
                if (string.IsNullOrEmpty(Modal)) Modal = MatchingLabel;
                break;
        }
        string json = WireCodec.EncodeToString(share);
        if (socialRequest)
        {
            PlatformServices.Social.AppRequest(message, null, [NonUsersFilter], json, "Select friends", _ => { });
            LogSocialEvent("sharedbtn_fb_");
            return;
        }
        bool sheet = shareSheet, messenger = messagingApp;
        ShortLink(share, link =>
        {
            if (sheet)
            {
                Sharing.Share(AppInfo.productName, message, link);
                if (PlatformServices.Social.IsInitialized) LogSocialEvent("sharedbtn_gr_");
            }
            else if (messenger)
            {
                if (PlatformServices.Social.IsInitialized) LogSocialEvent("sharedbtn_wa_");
                WhatsApp.Share(message, link);
            }
        });
    }

    /// <summary>Shows the spinner and takes taps away; both come back after <see cref="BusySeconds"/>.</summary>
    void BusyLock()
    {
        if (spinner is null) return;
        spinner.SetActive(true);
        SetUsable(false);
        Tweens.Sequence().SetTarget(gameObject).AppendInterval(BusySeconds).AppendCallback(() =>
        {
            spinner?.SetActive(false);
            SetUsable(true);
        });
    }

    string Localised(string tag) => Locales?.GetLocaleString(tag) ?? tag;

    /// <summary>"COME_PLAY" with the game's name.</summary>
    public static string ComeAndPlay(LocaleManager? locales) =>
        locales?.GetLocaleString("COME_PLAY", "GAME_NAME", AppInfo.productName) ?? "COME_PLAY";

    /// <summary>The table invitation's text: the team's in a team game, else the table's, with the room id.</summary>
    public static string TableMessage(LocaleManager? locales, GameMode mode, string roomId) => mode == GameMode.Teamup
        ? locales?.GetLocaleString("JOIN_MY_TEAM", "TEAM_ID", roomId) ?? "JOIN_MY_TEAM"
        : locales?.GetLocaleString("JOIN_MY_TABLE", "ROOM_ID", roomId) ?? "JOIN_MY_TABLE";

    /// <summary>Asks the link service for a short link carrying the record; an error or an empty link ends the share there.</summary>
    public static void ShortLink(DeepLinkShare share, Action<string> onLink) =>
        PlatformServices.DeepLinks.CreateShortLink(DeepLinkShares.LinkData(share), (link, error) =>
        {
            if (error is null && !string.IsNullOrEmpty(link)) onLink(link);
        });

    // ----- the club's game invitation -----

    /// <summary>Invites the user's club to the table the user waits at; nothing without a club.</summary>
    public void OnClickedClubInvite()
    {
        if (Links is { } links && links.OwnClubCode.Length > 0 && links.ShowsNetworkError()) return;
        this.Service<SocialRequests>()?.SendClubGameInvite();
    }

    // ----- invitations of people who do not play yet -----

    public void OnFbMoreClick()
    {
        if (friendListType == FriendListType.MagicRoll) Invite("sent you a magic roll!", "Send magic roll!");
        else if (friendListType == FriendListType.SendSpin) Invite("sent you a spin!", "Send spin!");
    }

    public void OnFbDiceRequest() => Invite("sent you a Dice!", "Send Dice!");

    static void Invite(string message, string title) =>
        PlatformServices.Social.AppRequest(message, null, [NonUsersFilter], "", title, _ => { });

    // ----- send to all -----

    /// <summary>The cool-down key of a list type; null for lists without one.</summary>
    public static string? CoolDownKey(FriendListType listType) => listType switch
    {
        FriendListType.SendSpin => SpinKey,
        FriendListType.MagicRoll => MagicRollKey,
        _ => null,
    };

    /// <summary>Whether a friend given a spin or magic roll at <paramref name="lastSent"/> may get the next one at <paramref name="now"/>.</summary>
    public static bool CoolDownOver(long lastSent, long now) => lastSent + SimpleFriendsModal.CoolDown < now;

    /// <summary>
    /// The social ids of the friends that may be sent to now, in the friend map's order; every friend
    /// where the list has no cool-down.
    /// </summary>
    public static List<string> Eligible(IEnumerable<FriendScrollData> friends, string? key, Func<string, long> lastSent, long now) =>
        [.. friends.Where(f => !string.IsNullOrEmpty(f.fbid) && (key is null || CoolDownOver(lastSent(key + f.fbid), now))).Select(f => f.fbid)];

    List<string> EligibleNow(string? key)
    {
        var friends = this.Service<FriendsManager>()?.GetFbFriends().Values ?? [];
        var settings = this.Service<AppPlayerPrefsStore>();
        return Eligible(friends, key, k => settings?.GetLong(k, 0) ?? 0, Now);
    }

    /// <summary>
    /// Takes taps only while the friends are loaded and one may be sent to; with none left it
    /// raises "sent-all".
    /// </summary>
    public void UpdateSendAllButton()
    {
        if (!(this.Service<FriendsManager>()?.IsLoaded() ?? false))
        {
            SetUsable(false);
            return;
        }
        bool any = EligibleNow(CoolDownKey(friendListType)).Count > 0;
        SetUsable(any);
        if (!any) this.Service<EventManager>()?.TriggerEvent(EventNames.SentAll);
    }

    /// <summary>Sends a spin or magic roll to the first <see cref="MaxRecipients"/> eligible friends.</summary>
    public void OnSendAll()
    {
        if (CoolDownKey(friendListType) is not { } key) return;
        var ids = EligibleNow(key);
        if (ids.Count == 0)
        {
            SetUsable(false);
            return;
        }
        if (Links?.ShowsNetworkError() ?? true) return;
        var asked = ids.Take(MaxRecipients).ToList();
        bool spins = key == SpinKey;
        PlatformServices.Social.AppRequest(spins ? "sent you a spin!" : "sent you magic roll!", asked, null, "",
            spins ? "Send spin!" : "Send Magic Roll!", result => OnSent(result, key, asked));
    }

    void OnSent(AppRequestResult result, string key, List<string> asked)
    {
        if (result.Cancelled || result.Error is not null || IsDestroyed) return;
        var reached = result.Recipients.Where(asked.Contains).Distinct().ToList();
        if (reached.Count == 0 || Links is not { } links) return;
        long now = Now;
        if (links.Settings is { } settings)
        {
            foreach (var id in reached) settings.SetLong(key + id, now);
            settings.Flush();
        }
        string fbid = links.User?.fbid ?? "";
        if (key == SpinKey) links.Send(EconomyRequests.SendSpinRequest(fbid, [.. reached]));
        else
            links.Send(new SendMagicRollMessage
            {
                RouterHeader = Routes.User,
                PayloadURI = SendMagicRollMessage.Code,
                Payload = new SendMagicRoll { fbid = fbid, friends = reached },
            });
        UpdateSendAllButton();
        this.Service<EventManager>()?.TriggerEvent(EventNames.UpdateFriendScrollItem);
    }
}
