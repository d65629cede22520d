using System.Security.Cryptography;
using System.Text;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Platform;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Dice;
using Ludo.Client.Economy;
using Ludo.Client.Events;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Services;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Account;

/// <summary>
/// The long-lived manager of the signed-in player: asks the user service for the player once per
/// login (at the router's acknowledgement), builds the user state from the reply and runs the rest
/// of the login in its fixed order, keeps the player's countdowns running after every frame, plans
/// the local notifications, claims the result of the joined event once its play is over, and clears
/// the signed-in state at a sign-out. Main thread only.
/// </summary>
/// <remarks>
/// Every reply of the user and status services comes to <see cref="OnMessage"/>, whose code table
/// hands it to its handler: the login ("UG") and the event list ("LEA") are this manager's, the
/// configuration sets go to <see cref="ConfigManager"/>, the rest to the features' reply handlers.
/// </remarks>
public sealed class UserManager : Singleton<UserManager>
{
    /// <summary>The own picture is fetched afresh once this many seconds have passed since it was last.</summary>
    public const long SelfPicRefresh = AppTime.ONE_DAY;

    /// <summary>The request for the list of leaderboard events, a bare envelope.</summary>
    public const string LbEventListCode = LbEventConfigMessage.RequestCode;

    /// <summary>Seconds between two tries of the event result claim while the router is not reached.</summary>
    public const float LbEventRewardRetry = 2f;

    /// <summary>
    /// Seconds the login waits for its reply on an acknowledged connection before it offers to ask
    /// again; a reply that comes later still signs in.
    /// </summary>
    public const float LoginReplyWait = 20f;

    /// <summary>The permission of the social network that lets the client read the friend list.</summary>
    public const string FriendsPermission = "user_friends";

    UserData? userData;
    bool userGetDone;

    /// <summary>Set by the daily magic chest; called by the daily bonus reply. Cleared at a sign-out.</summary>
    public Action<int>? DailyBonus;

    /// <summary>Set by the pick-a-card game; called by the card set reply.</summary>
    public Action? OnGetCardSet;

    /// <summary>Set by the pick-a-card game; called by the pick's reply, its result already granted.</summary>
    public Action<CardSelectResponse>? OnGetSelectedCard;

    /// <summary>A match has started: the home scene and the club chat ask for the pending rewards.</summary>
    public bool checkPendingReward;

    IUserStateHooks? hooks;

    /// <summary>The features the user state hands its parts to: the running game's, none until they plug in.</summary>
    public IUserStateHooks Hooks
    {
        get => hooks ?? this.Service<IUserStateHooks>() ?? NoUserStateHooks.Instance;
        set => hooks = value;
    }

    /// <summary>The clock of the user state; the application's when null.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>The configuration the user state reads; the application's when null.</summary>
    public ConfigManager? Config { get; set; }

    /// <summary>Hands the login request to the router.</summary>
    public Action<UserGetMessage> sendLogin = static m => Network.SendMessageToRouter(m);

    /// <summary>Hands the manager's other requests (the event list, the event result claim) to the router.</summary>
    public Action<AppMessage> send = static m => Network.SendMessageToRouter(m);

    /// <summary>The router has acknowledged the connection.</summary>
    public Func<bool> isConnected = Network.IsConnected;

    TimeProvider Now => Clock ?? AppTime.Clock;

    ConfigManager? Configuration => Config ?? ConfigManager.Instance;

    readonly List<IDisposable> listening = [];

    /// <summary>The registered manager takes its replies from its engine's router link.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance || this.Service<RouterLink>() is not { } link)
            return;
        listening.Add(link.On<RouterJoinAck>(_ => FetchUser()));
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in listening) subscription.Dispose();
        listening.Clear();
        base.OnDestroy();
    }

    // ----- the replies of the user and status services -----

    /// <summary>
    /// The one receiver of every frame of the user and status services ("us", "st"), which share one
    /// code space: the code table below names what each payload code does. A null code, or one the
    /// table lacks (the match is exact), is ignored.
    /// </summary>
    /// <param name="payloadUri">The envelope's payload code.</param>
    /// <param name="data">The whole frame as received: the UTF-8 bytes of the envelope's JSON.</param>
    public void OnMessage(string? payloadUri, byte[] data)
    {
        if (payloadUri is null || !CodeTable.TryGetValue(payloadUri, out var reply))
            return;
        reply.Run(this, data);
    }

    /// <summary>One code's handler: the message its frame is read as, and what applies it.</summary>
    public sealed record UserReply(Type Message, Action<UserManager, byte[]> Run);

    /// <summary>
    /// Every code of the user and status services, with the message it is read as and its handler,
    /// in one place. The login reply's and the event list's handlers are this manager's; the others
    /// belong to the features that own the state.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, UserReply> CodeTable = new Dictionary<string, UserReply>(StringComparer.Ordinal)
    {
        ["UG"] = new(typeof(UserPayloadMessage), static (m, data) =>
        {
            if (!m.OnUserGet(data).Applied)
                RouterLink.Current?.CountDroppedFrame();
        }),
        ["DB"] = Reply(static (DailyBonusMessage r) => r.Payload, static (m, p) => m.Economy?.OnDailyBonus(p)),
        ["CB"] = Reply(static (CardBonusMessage r) => r.Payload, static (m, p) => m.Economy?.OnCardSet(p)),
        ["CBS"] = Reply(static (CardSelectResponseMessage r) => r.Payload, static (m, p) => m.Economy?.OnCardPicked(p)),
        ["PU"] = Reply(static (CompletePurchaseAckMessage r) => r.Payload, static (m, p) => m.Economy?.Purchases.OnPurchase(p)),
        ["SC"] = Read(static (SpinConfigMessage r, UserManager m) => m.Configuration?.UpdateSpinConfig(r.Payload)),
        ["LC"] = Ignored,
        ["AC"] = Read(static (AdRewardConfigMessage r, UserManager m) => m.Configuration?.UpdateAdRewardConfig(r.Payload)),
        ["VC"] = Read(static (VaultConfigMessage r, UserManager m) => m.Configuration?.UpdateVaultConfig(r.Payload)),
        ["GFC"] = Read(static (GiftConfigMessage r, UserManager m) => m.Configuration?.UpdateGiftConfig(r.Payload)),
        ["MRC"] = Read(static (MagicRollConfigMessage r, UserManager m) => m.Configuration?.UpdateMagicRollConfig(r.Payload)),
        ["SU"] = Reply(static (StatusUpdateMessage r) => r.Payload, static (m, p) => m.Social?.Replies.OnStatus(p)),
        ["USA"] = Reply(static (UseSpinAckMessage r) => r.Payload, static (m, p) => m.Economy?.OnSpinUsed(p)),
        ["LM"] = Ignored,
        ["GP"] = Reply(static (ProfileMessage r) => r.Payload, static (m, p) => m.Social?.Replies.OnProfile(p)),
        ["ARA"] = Reply(static (AdRewardAckMessage r) => r.Payload, static (m, p) => m.Economy?.OnAdReward(p)),
        ["QR"] = Reply(static (QuestRewardMessage r) => r.Payload, static (m, p) => m.Competitions?.OnQuestReward(p)),
        ["DU"] = Reply(static (DiceUpgradeAckMessage r) => r.Payload, static (m, p) => m.Dice?.OnDiceUpgrade(p)),
        ["DS"] = Reply(static (DiceSettingMessage r) => r.Payload, static (m, p) => m.Dice?.OnDiceSetting(p)),
        ["RC"] = Reply(static (ReferralRewardMessage r) => r.Payload, static (m, p) => m.Social?.Replies.OnReferralReward(p)),
        ["OC"] = Reply(static (OpenChestRewardMessage r) => r.Payload, static (m, p) => m.Economy?.OnChestOpened(p)),
        ["UD"] = Reply(static (ActiveDiceMessage r) => r.Payload, static (m, p) => m.Dice?.OnActiveDice(p)),
        ["CDR"] = Reply(static (CollectDiceRewardMessage r) => r.Payload, static (m, p) => m.Dice?.OnCollectDiceReward(p)),
        ["CRD"] = Reply(static (CraftDiceRewardMessage r) => r.Payload, static (m, p) => m.Dice?.OnCraftDiceReward(p)),
        ["DCC"] = Read(static (DiceCollectionConfigMessage r, UserManager m) =>
        {
            m.Configuration?.UpdateDiceCollectionConfig(r.Payload);
            m.RecountReadyDice();
        }),
        ["TC"] = Read(static (TournamentConfigMessage r, UserManager m) => m.Configuration?.UpdateTournamentConfig(r.Payload)),
        ["GIC"] = Read(static (GemIslandConfigMessage r, UserManager m) => m.Configuration?.UpdateGemIsandConfig(r.Payload)),
        ["CBC"] = Read(static (ClubBadgeConfigMessage r, UserManager m) => m.Configuration?.UpdateClubBadgeConfig(r.Payload)),
        ["CBSC"] = Read(static (ChestBoosterConfigMessage r, UserManager m) => m.Configuration?.UpdateChestBoosterStoreConfig(r.Payload)),
        ["SDA"] = Reply(static (SendDiceAckMessage r) => r.Payload, static (m, p) => m.Dice?.OnSendDiceAck(p)),
        ["GIDA"] = Reply(static (GemIslandDataAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnIslandData(p)),
        ["BGIA"] = Reply(static (GemIslandDataAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnIslandBought(p)),
        ["CIGA"] = Reply(static (ClaimIslandGemsAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnIslandGemsClaimed(p)),
        ["CLA"] = Read(static (ClubDataListMessageAck r, UserManager m) => m.Social?.ClubReplies.OnClubList(r.Payload, EventNames.SendClubdataList)),
        ["CGA"] = Reply(static (ClubGetAckMessage r) => r.Payload, static (m, p) => m.Social?.ClubReplies.OnClubCreated(p)),
        ["CJRA"] = Reply(static (ClubJoinRequestAckMessage r) => r.Payload, static (m, p) => m.Social?.ClubReplies.OnJoined(p)),
        ["CLRA"] = Read(static (ClubLeaveRequestAckMessage r, UserManager m) => m.Social?.ClubReplies.OnLeft(r.Payload)),
        ["CMLA"] = Read(static (MemberDataListAckMessage r, UserManager m) => m.Social?.ClubReplies.OnMemberList(r.Payload)),
        ["MD"] = Read(static (MemberDataMessage r, UserManager m) => m.Social?.ClubReplies.OnMember(r.Payload)),
        ["CDA"] = Read(static (ClubDataRequestAckMessage r, UserManager m) => m.Social?.ClubReplies.OnClubData(r.Payload)),
        ["CDMA"] = Reply(static (DonationsReceivedAck r) => r.Payload, static (m, p) => m.Dice?.OnDonation(p)),
        ["CPDRA"] = Read(static (ClubPromoteDemoteAckMessage r, UserManager m) => m.Social?.ClubReplies.OnDesignation(r.Payload)),
        ["CEA"] = Read(static (ClubEditAckMessage r, UserManager m) => m.Social?.ClubReplies.OnClubEdited(r.Payload)),
        ["PRA"] = Read(static (PendingRewardAckMessage r, UserManager m) => m.Economy?.OnPendingRewards(r)),
        ["CSA"] = Read(static (ClubStatusAckMessage r, UserManager m) => m.Social?.Friends.ClubStatusUpdate(r.Payload)),
        ["CSEA"] = Read(static (ClubSearchAckMessage r, UserManager m) => m.Social?.ClubReplies.OnClubList(r.Payload, EventNames.SearchClub)),
        ["CARA"] = Reply(static (ChestAdRewardAckMessage r) => r.Payload, static (m, p) => m.Economy?.OnChestAdReward(p)),
        ["IGPA"] = Reply(static (InGamePurchaseAckMessage r) => r.Payload, static (m, p) => m.Economy?.OnBoostersBought(p)),
        ["LEA"] = Reply(static (LbEventConfigMessage r) => r.Payload, static (m, p) => m.OnLbEventList(p)),
        ["LJA"] = Reply(static (LbEventJoinAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnJoin(p)),
        ["LGIA"] = Reply(static (LbEventGetInfoAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnStanding(p)),
        ["LRA"] = Reply(static (LbEventRewardAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnResult(p)),
        ["LSA"] = Reply(static (LbEventStreakAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnStreak(p)),
        ["LEHA"] = Reply(static (LbEventHistoryAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnHistory(p)),
        ["UCD"] = Read(static (UserClubDataMessage r, UserManager m) => m.Social?.ClubReplies.OnMembershipCheck(r.Payload)),
        ["UMRA"] = Reply(static (UseMagicRollAckMessage r) => r.Payload, static (m, p) => m.Competitions?.OnMagicRollUsed(p)),
    };

    /// <summary>A code recognised and dropped: nothing is read, nothing changes.</summary>
    static UserReply Ignored => new(typeof(AppMessage), static (_, _) => { });

    /// <summary>A handler of the whole message, whose record may be absent.</summary>
    static UserReply Read<TMessage>(Action<TMessage, UserManager> apply) where TMessage : AppMessage =>
        new(typeof(TMessage), (manager, data) =>
        {
            if (Decode<TMessage>(data) is { } message)
                apply(message, manager);
        });

    /// <summary>A handler of the record a message carries; a frame without its record changes nothing.</summary>
    static UserReply Reply<TMessage, TPayload>(Func<TMessage, TPayload?> payload, Action<UserManager, TPayload> apply)
        where TMessage : AppMessage where TPayload : class =>
        new(typeof(TMessage), (manager, data) =>
        {
            if (Decode<TMessage>(data) is { } message && payload(message) is { } record)
                apply(manager, record);
            else
                RouterLink.Current?.CountDroppedFrame();
        });

    /// <summary>The frame read as its code's message; a frame that does not read is dropped, counted and told once in the log.</summary>
    static TMessage? Decode<TMessage>(byte[] data) where TMessage : AppMessage
    {
        if (WireCodec.TryDecode<TMessage>(data, out var message, out var error))
            return message;
        RouterLink.Current?.CountDroppedFrame();
        Debug.LogWarning($"{typeof(TMessage).Name} dropped: {error?.Message}");
        return null;
    }

    EconomyReplies? Economy => this.Service<EconomyReplies>();

    SocialFeature? Social => this.Service<SocialFeature>();

    DiceReplies? Dice => this.Service<DiceReplies>();

    CompetitionReplies? Competitions => this.Service<CompetitionReplies>() ?? CompetitionReplies.Instance;

    /// <summary>The signed-in player's state; null before the first login reply and after a sign-out.</summary>
    public UserData? GetUser() => userData;

    /// <summary>A login reply has been applied since the last sign-out: no further login request goes out.</summary>
    public bool IsUserFetched => userGetDone;

    // ----- the login -----

    /// <summary>Sends the login request unless the user has been fetched in this login.</summary>
    public void FetchUser()
    {
        if (userGetDone) return;
        sendLogin(BuildLoginRequest());
        // Unsent (no acknowledged connection), it goes again at the next acknowledgement.
        CancelInvoke(LoginReplyMissing);
        if (isConnected()) Invoke(LoginReplyMissing, LoginReplyWait);
    }

    /// <summary>The login went out but its reply has not come: the player is offered to ask again rather than wait for ever.</summary>
    void LoginReplyMissing()
    {
        if (userGetDone || !isConnected()) return;
        OfferLoginRetry($"no login reply came in {LoginReplyWait:0} s");
    }

    /// <summary>
    /// The login request: the settings' name, e-mail, push token and referrer, the device facts, the
    /// mobile network's country, the store's currency, and the social-network id and token while the
    /// player is signed in with the social network and both are stored (otherwise the social sign-in
    /// is dropped and the request goes as a guest's).
    /// </summary>
    public UserGetMessage BuildLoginRequest()
    {
        string? country = PlatformServices.Telephony.NetworkCountryIso;
        var request = new UserGet
        {
            name = AppPlayerPrefs.GetString(Prefs.Name),
            email = AppPlayerPrefs.GetString(Prefs.Email),
            pnToken = AppPlayerPrefs.GetString(Prefs.PnToken),
            os = DeviceManager.Os,
            clientVersion = DeviceManager.ClientVersion,
            appVersion = DeviceManager.GetAppVersion(),
            referrer = AppPlayerPrefs.GetString(Prefs.DeepLinkReferrer),
            networkCountryCode = string.IsNullOrEmpty(country) ? "" : country.ToUpperInvariant(),
            locCurrency = PurchaseManager.Existing?.locCurrency ?? "USD",
        };
        if (IsFbConnected(false))
        {
            string fbid = AppPlayerPrefs.GetString(Prefs.Fbid);
            string token = AppPlayerPrefs.GetString(Prefs.FbToken);
            if (fbid.Length == 0 || token.Length == 0)
                PlatformServices.Social.LogOut();
            else
            {
                request.fbid = fbid;
                request.fbToken = token;
            }
        }
        return new UserGetMessage { RouterHeader = Routes.User, PayloadURI = UserGetMessage.Code, Payload = request };
    }

    /// <summary>
    /// With <paramref name="checkUser"/> and a user: the user has a social-network id. Otherwise: the
    /// social-network SDK is initialised and signed in with a non-empty access token.
    /// </summary>
    public bool IsFbConnected(bool checkUser)
    {
        if (checkUser && userData is { } user) return !string.IsNullOrEmpty(user.fbid);
        var social = PlatformServices.Social;
        return social.IsInitialized && social.IsLoggedIn && !string.IsNullOrEmpty(social.CurrentAccessToken?.TokenString);
    }

    /// <summary>Signed in with the social network, which lets the client read the friend list.</summary>
    public bool HasFriendListPermission() =>
        IsFbConnected(false) && PlatformServices.Social.CurrentAccessToken?.Permissions?.Contains(FriendsPermission) == true;

    /// <summary>
    /// Asks for every configuration set whose stored version is not the login's; a tournament set that
    /// is current is taken by the user state at once.
    /// </summary>
    public void UpdateConfig(Dictionary<int, int>? versions)
    {
        if (Configuration?.RequestConfigSets(versions) is { TournamentCurrent: true })
            userData?.SetTournConfig();
    }

    /// <summary>
    /// The login reply ("UG") as it came: the login counts as fetched before it is decoded. A reply
    /// that decodes replaces the user state and runs the rest of the login
    /// (<see cref="OnUserGet(UserPayload)"/>); one that does not changes nothing else and offers the
    /// player to ask again.
    /// </summary>
    public UserGetResult OnUserGet(byte[] frame)
    {
        userGetDone = true;
        if (!WireCodec.TryDecode<UserPayloadMessage>(frame, out var message, out var error) || message.Payload is not { } payload)
        {
            string reason = error?.Message ?? "the login reply carries no user";
            OnUserGetUnreadable(reason);
            return new UserGetResult(null, reason);
        }
        return OnUserGet(payload);
    }

    /// <summary>
    /// The login reply's user: replaces the user state and runs the rest of the login in order:
    /// quests, configuration requests, the stored user id, "user-get", pending purchases, game
    /// buddies, the donation pop-up, friends and the own picture, the settled event reward,
    /// notifications and the settings file, and the event list.
    /// </summary>
    public UserGetResult OnUserGet(UserPayload payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        userGetDone = true;
        CancelInvoke(LoginReplyMissing);
        CloseLoginRetry();
        var config = Configuration;
        var user = userData = new UserData(payload, Now, config, new OwnHooks(this));
        if (config is not null)
        {
            config.setTournConfig = () => userData?.SetTournConfig();
        }

        Hooks.SetQuestData(payload.questData);
        UpdateConfig(payload.versions);
        AppPlayerPrefs.SetString(Prefs.UserId, user.id ?? "");
        EventManager.Instance?.TriggerEvent(EventNames.UserGet);
        PurchaseManager.Instance?.CheckPendingPurchase();
        Hooks.SetGameBuddy(payload.gameBuddy);
        if (payload.donationReceived is { } donations)
            WaitlistManager.Instance?.AddNewWaitlist(() => ModalManager.Instance?.OpenDonationRecieveModal(donations),
                WaitlistType.DiceReceive, LoadingScene.HomeSceneName, 0, 0, true);
        if (string.IsNullOrEmpty(user.fbid))
            Hooks.FetchStatus();
        else
        {
            Hooks.LoadFriends();
            RefreshOwnPicture(user.fbid);
        }
        if (payload.lbRankReward is { errorCode: 0 } rankReward)
        {
            user.GrantRankRewards(rankReward.rewards);
            WaitlistManager.Instance?.AddNewWaitlist(() => ModalManager.Instance?.OpenLbEventRewardModal(rankReward),
                WaitlistType.LbEventShowReward, LoadingScene.HomeSceneName, 0, 0, true);
        }
        CheckLocalNotifications();
        AppPlayerPrefs.Flush();
        if (isConnected() && user.lbEventInfo is null)
            send(new AppMessage { RouterHeader = Routes.User, PayloadURI = LbEventListCode });
        return new UserGetResult(user, null);
    }

    /// <summary>
    /// A login reply that does not read: the login counts as fetched, so no further login request
    /// goes out by itself; the player is offered to ask again instead of a loading screen that waits
    /// for ever.
    /// </summary>
    void OnUserGetUnreadable(string reason)
    {
        userGetDone = true;
        CancelInvoke(LoginReplyMissing);
        OfferLoginRetry(reason);
    }

    /// <summary>No user state came from the login: the player may ask for it again or go back to the sign-in.</summary>
    void OfferLoginRetry(string reason)
    {
        Debug.LogWarning("Login reply dropped: " + reason);
        if (userData is not null || loginRetry is { IsDestroyed: false, gameObject.activeInHierarchy: true }) return;
        loginRetry = ModalManager.Instance?.OpenCommonModal(new CommonModalParams
        {
            heading = "LOGIN_ERR",
            message = "ERROR_GENERIC",
            greenBtnName = "TRY_AGAIN",
            redBtnName = "CANCEL",
            stubborn = true,
            greenBtnAction = _ =>
            {
                CloseLoginRetry();
                userGetDone = false;
                FetchUser();
            },
            redBtnAction = _ =>
            {
                CloseLoginRetry();
                Reload();
                SceneManager.LoadScene(LoadingScene.SceneName);
            },
        });
    }

    CommonModal? loginRetry;

    /// <summary>Closes the offer to ask for the login again while it is the common modal shown.</summary>
    void CloseLoginRetry()
    {
        if (loginRetry is { IsDestroyed: false, gameObject.activeInHierarchy: true })
            ModalManager.Instance?.CloseCommonModal();
        loginRetry = null;
    }

    void RecountReadyDice()
    {
        userData?.CalcReadyDiceCards(NewDiceInfoType.Basic);
        userData?.CalcReadyDiceCards(NewDiceInfoType.Craft);
    }

    /// <summary>
    /// Once a day the cached picture of the own social-network id is deleted, so the next display
    /// downloads it afresh; the first login only starts the day.
    /// </summary>
    void RefreshOwnPicture(string fbid)
    {
        long now = Now.GetUtcNow().ToUnixTimeSeconds();
        long stored = AppPlayerPrefs.GetLong(Prefs.SelfPic, Prefs.SelfPicDefault);
        if (stored != 0 && now - stored < SelfPicRefresh) return;
        AppPlayerPrefs.SetLong(Prefs.SelfPic, now);
        if (stored == 0) return;
        string path = OwnPicturePath(fbid);
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The cached own picture couldn't be deleted: " + e.Message);
        }
    }

    /// <summary>The cached picture of a social-network id: the lower-case hexadecimal MD5 of its UTF-8 text under the pictures folder.</summary>
    public static string OwnPicturePath(string fbid) =>
        AppPaths.PersistentDataPath + LoadingScene.PicsFolder + "/" + Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(fbid)));

    /// <summary>
    /// The list of leaderboard events ("LEA"): kept until its refresh time, the event screens and the
    /// head-up bar's badge told, and the notifications planned again. Nothing without a user.
    /// </summary>
    void OnLbEventList(LbEventConfig list)
    {
        if (userData is not { } user) return;
        user.lbRefreshTimer = LbEventCache.After(Now.GetUtcNow().UtcDateTime, list.refreshTimer);
        Configuration?.UpdateLbEventConfig(list.events);
        EventManager.Instance?.TriggerEvent(EventNames.LbEventConfig);
        EventManager.Instance?.TriggerEvent(EventNames.LbEventHud);
        CheckLocalNotifications();
    }

    // ----- changes made on the client's side -----

    /// <summary>Adds gold (a negative amount takes it); no event.</summary>
    public void UpdateCoins(int coins) => userData?.UpdateGold(coins);

    /// <summary>Adds experience; a rise in level queues the level-up pop-up for the home scene.</summary>
    public void UpdateXp(int xp)
    {
        if (userData is not { } user) return;
        var config = Configuration;
        int before = config?.GetLevelForXp(user.xp) ?? 1;
        user.xp = (int)Math.Clamp((long)user.xp + xp, int.MinValue, int.MaxValue);
        if ((config?.GetLevelForXp(user.xp) ?? 1) > before) QueueLevelUp();
    }

    /// <summary>
    /// The level-up pop-up waits for the home scene and no other modal; several rises before then
    /// give one pop-up, which shows the level reached when it opens.
    /// </summary>
    public void QueueLevelUp()
    {
        if (WaitlistManager.Instance is not { } waitlist || waitlist.GetCountByType(WaitlistType.Levelup) > 0) return;
        waitlist.AddNewWaitlist(() =>
        {
            if (userData is { } user)
                ModalManager.Instance?.OpenLevelupModal(Configuration?.GetLevelForXp(user.xp) ?? 1);
        }, WaitlistType.Levelup, LoadingScene.HomeSceneName, 0, 0, true);
    }

    /// <summary>The player's own club request came back without donors: the next one waits the club's request time.</summary>
    public void ResetRequestExpiryTime()
    {
        if (userData is { } user)
            user.requestTimer = Now.GetUtcNow().ToUnixTimeSeconds() + user.clubRequestTimer;
    }

    /// <summary>Fresh tournament timers from a tournament room's join reply.</summary>
    public void UpdateTournTimer(int tournStartTimeLeft, int tournEndTimeLeft, int tournInterval) =>
        userData?.UpdateTournTimer(tournStartTimeLeft, tournEndTimeLeft, tournInterval);

    // ----- the countdowns -----

    /// <summary>
    /// Each frame, after the other components: the user's countdowns. A tournament day's end plans the
    /// notifications again; the end of the advertisement cycle and of the vault offer redraw the
    /// head-up bar; an event's start or end of play recounts its badge; the end of the joined event's
    /// play starts the claim of its result.
    /// </summary>
    protected override void LateUpdate()
    {
        if (userData is not { } user) return;
        var ran = user.UpdateCountdowns(Time.deltaTime);
        if ((ran & CountdownEvents.TournamentRolledOver) != 0) CheckLocalNotifications();
        if ((ran & CountdownEvents.AdCycleEnded) != 0) EventManager.Instance?.TriggerEvent(EventNames.HudUpdate);
        if ((ran & CountdownEvents.VaultOfferEnded) != 0) EventManager.Instance?.TriggerEvent(EventNames.HudUpdate);
        for (int ended = Configuration?.UpdateLbEventCountdowns() ?? 0; ended > 0; ended--)
            EventManager.Instance?.TriggerEvent(EventNames.LbEventHud);
        if ((ran & CountdownEvents.LbEventPlayEnded) != 0)
            StartLbEventClaim(user.lbEventInfo?.time?.bufferTime ?? 0);
    }

    /// <summary>Claims the joined event's result <paramref name="delay"/> seconds from now, then every 2 seconds until it is sent.</summary>
    public void StartLbEventClaim(float delay)
    {
        CancelInvoke(GetLbEventRewards);
        InvokeRepeating(GetLbEventRewards, Math.Max(0, delay), LbEventRewardRetry);
    }

    /// <summary>
    /// Claims the joined event's result ("LR" with its id) once the router has acknowledged the
    /// connection, then stops; until then it is tried again every 2 seconds. Without a joined event
    /// it stops.
    /// </summary>
    public void GetLbEventRewards()
    {
        if (userData?.lbEventId is not { Length: > 0 } eventId)
        {
            CancelInvoke(GetLbEventRewards);
            return;
        }
        if (!isConnected()) return;
        send(new LbEventRewardMessage { RouterHeader = Routes.User, PayloadURI = LbEventRewardMessage.Code, Payload = eventId });
        CancelInvoke(GetLbEventRewards);
    }

    /// <summary>
    /// Plans the local notifications from the user's timers again; with notifications switched off
    /// every one of them is withdrawn instead.
    /// </summary>
    public void CheckLocalNotifications()
    {
        if (userData is not { } user) return;
        var locale = LocaleManager.Instance;
        string Text(string tag) => locale?.GetLocaleString(tag) ?? tag;
        try
        {
            UserNotifications.Apply(PlatformServices.Notifications, AppPlayerPrefs.GetBool(Prefs.Notification, Prefs.NotificationDefault),
                () => UserNotifications.Plan(user, Configuration?.GetSortedLbEvent(), Text, AppInfo.productName));
        }
        catch (Exception e) when (e is ArgumentException or OverflowException or InvalidOperationException)
        {
            // The device refused a plan: the login and the event list go on without it.
            Debug.LogError($"Local notifications not planned: {e.Message}");
        }
    }

    // ----- the sign-out -----

    /// <summary>
    /// The sign-out: each manager's own reset in a fixed order (toasts, the connection, the
    /// configuration, the object pool, the waiting pop-ups, the device, the match, the event bus,
    /// friends, purchases, the league, profiles, quests, assets, chat, the club), then the user state
    /// and the login are forgotten, so the next router acknowledgement asks for the user again.
    /// </summary>
    public void Reload()
    {
        var features = Hooks;
        ToastManager.Existing?.Reload();
        Network.Reload();
        ConfigManager.Existing?.Reload();
        ObjectPool.Reload();
        WaitlistManager.Existing?.Reload();
        DeviceManager.Existing?.Reload();
        GameManager.Existing?.Reload();
        EventManager.Existing?.Reload();
        features.ReloadFriends();
        PurchaseManager.Existing?.Reload();
        features.ReloadLeague();
        features.ReloadProfiles();
        features.ReloadQuests();
        AssetManager.Existing?.Reload();
        features.ReloadChat();
        features.ClearClub();
        CancelInvoke(GetLbEventRewards);
        CancelInvoke(LoginReplyMissing);
        userGetDone = false;
        userData = null;
        DailyBonus = null;
    }

    /// <summary>What the user state hands on: the level-up pop-up and a match start are the manager's own, the rest the features'.</summary>
    sealed class OwnHooks(UserManager owner) : IUserStateHooks
    {
        IUserStateHooks Features => owner.Hooks;

        public void SetQuestData(QuestData? questData) => Features.SetQuestData(questData);

        public void UpdateQuestData(int quest, int progress) => Features.UpdateQuestData(quest, progress);

        public void SetGameBuddy(Dictionary<string, string>? gameBuddy) => Features.SetGameBuddy(gameBuddy);

        public void FetchStatus() => Features.FetchStatus();

        public void LoadFriends() => Features.LoadFriends();

        public void SetLeagueRefresh(int level) => Features.SetLeagueRefresh(level);

        public void LevelUp() => owner.QueueLevelUp();

        public void MatchStarting()
        {
            owner.checkPendingReward = true;
            Features.MatchStarting();
        }

        public void FetchGameChat(string channelCode) => Features.FetchGameChat(channelCode);
    }
}

/// <summary>What became of a login reply: the new user state, or why there is none.</summary>
public sealed record UserGetResult(UserData? User, string? Error)
{
    /// <summary>The reply was applied; otherwise the login may be asked for again.</summary>
    public bool Applied => User is not null;
}
