using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Economy;
using Ludo.Client.Events;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Device;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Lobby;

/// <summary>Opens web and store links; the running game's (a test registers its own), else the platform's.</summary>
public sealed record LinkOpener(Func<string, bool> Open)
{
    /// <summary>
    /// Opens a link for a button of the game; when no browser opens, a floating message says so in
    /// the window and gives the link.
    /// </summary>
    public static bool OpenFrom(Component from, string url)
    {
        if ((from.Service<LinkOpener>()?.Open ?? AppInfo.OpenURL)(url))
            return true;
        var text = from.Service<Core.Locale.LocaleManager>()?.GetLocaleString(NotOpenedTag) ?? NotOpenedTag;
        from.Service<ModalManager>()?.OpenFloatMessage(text + " " + url);
        return false;
    }

    public const string NotOpenedTag = "LINK_NOT_OPENED";
}

/// <summary>
/// The lobby scene's controller. When the scene becomes active it resumes a game left running (a
/// room check for the saved room); when it starts it hands on pending push and deep-link messages,
/// asks for pending rewards and walks the start-up pop-ups in order: ban, update, chat ban, rate
/// prompt, status and last league result, referrals, leaderboard-event reward. It keeps the
/// connection's router-join and room-check handlers while it lives, opens a private game with a
/// friend picked from a friend list, and runs the lobby at 60 frames per second.
/// </summary>
public class HomeScene : Component
{
    public const string SceneName = LoadingScene.HomeSceneName;

    /// <summary>How far the main content moves down on a tablet-shaped screen.</summary>
    public const float TabletScrollShift = 20;

    public const int LobbyFrameRate = 60;

    /// <summary>The app event of a lobby that has run its start-up.</summary>
    public const string HomeSceneInitialized = "home_scene_initialized";

    /// <summary>The lobby's main scrolling content.</summary>
    public SceneObject? mainScroll;

    /// <summary>Set while a running game is being resumed, kept across visits of the lobby (per running game).</summary>
    public static bool reconnecting
    {
        get => Engine.Current?.Services.GetOrAdd(static () => new ResumeFlag()).set ?? false;
        set
        {
            if (Engine.Current is { } engine)
                engine.Services.GetOrAdd(static () => new ResumeFlag()).set = value;
        }
    }

    sealed class ResumeFlag
    {
        public bool set;
    }

    RouterLink? _link;
    Action? _joinAcked;
    Action<RoomCheckAck>? _roomChecked;
    Action<EventData?>? _friendPicked, _lbReward, _reFetch;
    bool _friendListening;

    RouterLink? Link => _link ??= this.Service<RouterLink>();

    AppPlayerPrefsStore? Prefs => this.Service<AppPlayerPrefsStore>();

    ModalManager? Modals => this.Service<ModalManager>();

    EventManager? Events => this.Service<EventManager>();

    UserData? User => this.Service<UserManager>()?.GetUser();

    GameManager? Match => this.Service<GameManager>();

    protected override void Awake()
    {
        _joinAcked = RouterJoinAckHandler;
        _roomChecked = RoomCheckAckHandler;
        _friendPicked = FriendScrollItemClicked;
        _lbReward = LbEventReward;
        _reFetch = ReFetchMembers;
    }

    protected override void OnEnable()
    {
        var user = User;
        if (user is null || user.banned || user.updateApp == 2)
            return;
        reconnecting = false;
        var roomId = Prefs?.GetString(Account.Prefs.RoomId) ?? "";
        var tournamentId = Prefs?.GetString(Account.Prefs.TournamentId) ?? "";
        if ((roomId.Length > 0 || tournamentId.Length > 0) && Link is { } link)
        {
            link.RoomCheckAckHandler = _roomChecked;
            link.SendMessageToRouter(new RoomCheckMessage
            {
                RouterHeader = Routes.Game,
                PayloadURI = MatchCodes.RoomCheck,
                Payload = new RoomCheck { roomId = roomId, tournamentId = tournamentId },
            });
        }
        Events?.StartListening(EventNames.FriendScrollItem, _friendPicked!);
        _friendListening = true;
        Application.targetFrameRate = LobbyFrameRate;
        this.Service<DeviceManager>()?.SetTargetFPS(LobbyFrameRate);
    }

    protected override void Start()
    {
        if (Link is { } link)
            link.RouterJoinAckHandler += _joinAcked;
        Events?.StartListening(EventNames.Reconnect, _reFetch!);
        this.Service<PushManager>()?.ProcessPendingMessageReceived();
        this.Service<DeepLinkManager>()?.ProcessPendingMessage();
        if (this.Service<UserManager>() is { checkPendingReward: true })
            SendPendingRewardRequest();
        if (User is not { } user)
            return;
        RunStartupChain(user);
    }

    /// <summary>The start-up pop-ups in their order; a ban, a required update and a chat ban end the chain.</summary>
    void RunStartupChain(UserData user)
    {
        var modals = Modals;
        if (user.banned)
        {
            modals?.OpenCommonModal(new CommonModalParams
            {
                heading = "BANNED",
                message = string.IsNullOrEmpty(user.banReason) ? "ACCOUNT_BAN" : user.banReason,
                greenBtnName = "SUPPORT",
                redBtnName = "",
                stubborn = true,
                greenBtnAction = _ => Email.CallEmail(AppInfo.productName + " | " + user.gameCode + " | Banned", "", DeviceManager.SupportEmail),
            });
            return;
        }
        if (user.updateApp >= 1)
        {
            bool soft = user.updateApp == 1;
            modals?.OpenCommonModal(new CommonModalParams
            {
                heading = "NEW_UPDATE",
                message = soft ? "NEW_UPDATE_SOFT" : "NEW_UPDATE_HARD",
                greenBtnName = "UPDATE",
                redBtnName = soft ? "CLOSE" : "",
                stubborn = !soft,
                greenBtnAction = _ => OpenLink(ToastManager.StorePageUrl),
                redBtnAction = _ => modals.CloseCommonModal(),
            });
            if (user.updateApp == 2)
                return;
        }
        if (user.banLevel != 0 && user.showBan)
        {
            user.showBan = false;
            modals?.ShowChatBan(user.banLevel, user.banTimeLeft);
            return;
        }
        if (!(Prefs?.GetBool(Account.Prefs.RateDone, Account.Prefs.RateDoneDefault) ?? false) && Match?.LastRank == 1)
        {
            var heading = (this.Service<Core.Locale.LocaleManager>()?.GetLocaleString("LOVING_XYZ") ?? "LOVING_XYZ")
                .Replace("XYZ", AppInfo.productName, StringComparison.Ordinal);
            modals?.OpenRateusModal(heading, "RATE_US_MSG");
        }
        if (ScaleAdjuster.IsTablet() && mainScroll is { } scroll)
            scroll.transform.anchoredPosition -= new System.Numerics.Vector2(0, TabletScrollShift);
        if ((Prefs?.GetString(Account.Prefs.RoomId) ?? "").Length == 0)
        {
            var clubCode = user.clubData?.clubCode ?? "";
            if (clubCode.Length > 0 || !string.IsNullOrEmpty(user.fbid))
                Social?.SetStatus(Prefs?.GetString(Account.Prefs.Fbid) ?? "", clubCode);
            if (Competitions.HasLastLeagueResult)
                modals?.OpenLastLeagueResult();
            CheckSocialAppLink();
        }
        if (user.referralInstall)
        {
            modals?.OpenRefereeModal(user.referralBonus);
            user.referralInstall = false;
        }
        if (user.referralCount > 0)
        {
            modals?.OpenReferralModal(user.referralBonus, user.referralCount);
            user.referralCount = 0;
        }
        if (Ludo.Platform.Services.PlatformServices.Social is { IsInitialized: true } social)
            social.LogAppEvent(HomeSceneInitialized);
        Events?.StartListening(EventNames.LbEventReward, _lbReward!);
        if (user.lbEventPendingReward is { } pending)
        {
            modals?.OpenLbEventRewardModal(pending);
            user.ResetLbEventData();
        }
        else if (!string.IsNullOrEmpty(user.lbEventId) && !string.IsNullOrEmpty(Match?.GetLastLbEvent()))
        {
            Match!.SetLastLbEvent("");
            modals?.OpenLbEventModal(true);
        }
    }

    protected override void OnDisable()
    {
        if (Link is { } link)
        {
            if (link.RoomCheckAckHandler == _roomChecked)
                link.RoomCheckAckHandler = null;
            link.RouterJoinAckHandler -= _joinAcked;
        }
        if (_friendListening && this.Service<EventManager>() is { } events)
        {
            events.StopListening(EventNames.FriendScrollItem, _friendPicked!);
            events.StopListening(EventNames.LbEventReward, _lbReward!);
            _friendListening = false;
        }
    }

    protected override void OnDestroy()
    {
        // "reconnect" stays registered for the run in the system's design; a lobby that is gone hears nothing.
        this.Service<EventManager>()?.StopListening(EventNames.Reconnect, _reFetch!);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
            CheckSocialAppLink();
    }

    ISocialState? Social => this.Service<ISocialState>();

    ICompetitionState Competitions => this.Service<ICompetitionState>() ?? NoCompetitionState.Instance;

    /// <summary>On every router-join acknowledgement: asks for the rewards waiting for the player.</summary>
    /// <summary>Each router acknowledgement asks for the pending rewards while a match has marked them.</summary>
    public void RouterJoinAckHandler()
    {
        if (this.Service<UserManager>() is { checkPendingReward: true })
            SendPendingRewardRequest();
    }

    void SendPendingRewardRequest() => Link?.SendMessageToRouter(EconomyRequests.PendingRewardRequest());

    /// <summary>The answer to the room check of the saved room: resume the game, or drop the room and go on in the lobby.</summary>
    public void RoomCheckAckHandler(RoomCheckAck answer)
    {
        if (Link is { } link && link.RoomCheckAckHandler == _roomChecked)
            link.RoomCheckAckHandler = null;
        if (answer.errorCode != 0 || answer.gameState == (int)GameState.Over)
        {
            Prefs?.SetString(Account.Prefs.RoomId, "");
            Prefs?.Flush();
            if (Competitions.HasLastLeagueResult)
                Modals?.OpenLastLeagueResult();
            // The saved room is gone: the status service hears of the player, not of the club.
            if (!string.IsNullOrEmpty(User?.fbid))
                Social?.SetStatus(Prefs?.GetString(Account.Prefs.Fbid) ?? "", null);
            return;
        }
        reconnecting = true;
        var config = new GameConfiguration
        {
            gameMode = (GameMode)answer.gameMode,
            gameType = (GameType)answer.gameType,
            roomType = (RoomType)answer.roomType,
            matchType = (MatchType)answer.matchType,
            winType = (WinType)answer.winType,
            roomCost = answer.roomCost,
            teamup = answer.teamUp,
            isRemoteGame = true,
        };
        var state = (GameState)answer.gameState;
        Match?.Reconnect(config, state == GameState.Matching && config.gameMode != GameMode.Private, state);
        Match?.Enqueue(answer);
    }

    void ReFetchMembers(EventData? _)
    {
        if (IsDestroyed)
            return;
        this.Service<IClubState>()?.RefetchMembers();
    }

    /// <summary>A friend picked on a friend list: the private game's start modal with that friend.</summary>
    void FriendScrollItemClicked(EventData? data)
    {
        if (data is EventDataStr { value: var fbid })
            Modals?.OpenGameStartModal(GameMode.Private, fbid, false);
    }

    void LbEventReward(EventData? data)
    {
        User?.ResetLbEventData();
        var reward = (data as EventDataLbReward)?.rewardAck;
        var modals = Modals;
        if (modals is not null && modals.IsLbEventModalOpen())
        {
            modals.OpenLbEventRewardModal(reward);
            modals.ReinitializeLbEventModal(false);
            return;
        }
        // The reward waits for a home scene with no modal, whichever it is: the entry does not keep this one.
        this.Service<WaitlistManager>()?.AddNewWaitlist(() => ClientRoot.Get<ModalManager>()?.OpenLbEventRewardModal(reward),
            WaitlistType.LbEventShowReward, SceneName, 0, 0, true);
    }

    /// <summary>Asks the social SDK for the link that opened the game; the answer is not used.</summary>
    public static void CheckSocialAppLink() { }

    bool OpenLink(string url) => LinkOpener.OpenFrom(this, url);
}
